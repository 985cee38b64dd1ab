/*
 * Installs the shipped content into a headless runner and checks that each listed layer name
 * resolves to the number held in the code's constants, because the two are maintained separately
 * and must agree.
 */
namespace Lanternfield.Game.Tests.game;

public sealed class GameLayersTests
{
    [Fact]
    public void The_codes_layer_numbers_are_the_ones_the_content_names()
    {
        using var run = new HeadlessRunner();
        var root = ContentPaths.FindContentRoot();
        // The lookups below mean nothing without installed content, so a failed install stops here
        // with its logged errors.
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        var expected = new (string Name, int Layer)[]
        {
            ("Default", GameLayers.Default), ("Player", GameLayers.Player), ("Enemies", GameLayers.Enemies),
            ("Platform", GameLayers.Platform), ("IgnoreAll", GameLayers.IgnoreAll), ("Wind", GameLayers.Wind),
        };
        foreach (var (name, layer) in expected)
        {
            Assert.True(LayerMask.NameToLayer(name) == layer, $"content/layers.json puts '{name}' on layer {LayerMask.NameToLayer(name)}, the code on {layer}");
        }
    }
}
