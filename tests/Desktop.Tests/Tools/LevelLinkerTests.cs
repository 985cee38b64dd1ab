/*
 * Runs LevelLinker.Link on a small map and checks that the game reads the same objects from the
 * linked map as from the plain one. The test builds a scratch content folder with hand-written
 * template files, links the map in memory, then passes both versions through TiledMapReader and
 * compares them object by object. Sets and Describe turn an object's values into text so that they
 * can be compared in one assertion.
 */
using System.Text;
using Lanternfield.Engine;
using Lanternfield.TiledProject;

namespace Lanternfield.Desktop.Tests.Tools;

/// <summary>Linking a level's objects to their object templates leaves every object where the game put it, at the size it had.</summary>
public sealed class LevelLinkerTests
{
    /// <summary>
    /// Each object is a different case: a point with no class but a tag, a plain point, a turned
    /// point, a rectangle, a tilted rectangle, a polyline, and a class that has no template.
    /// </summary>
    private const string Objects = """
        { "id": 1, "name": "Start", "type": "", "x": 8, "y": 40, "point": true, "properties": [{ "name": "tag", "type": "string", "value": "StartPoint" }] },
        { "id": 2, "name": "Box", "type": "Box", "x": 20, "y": 30, "point": true },
        { "id": 3, "name": "Turned", "type": "Box", "x": 50, "y": 30, "point": true, "rotation": 90 },
        { "id": 4, "name": "Zone", "type": "Box", "x": 16, "y": 8, "width": 32, "height": 16 },
        { "id": 5, "name": "Tilted", "type": "Box", "x": 64, "y": 8, "width": 32, "height": 16, "rotation": 30 },
        { "id": 6, "name": "Path", "type": "Box", "x": 0, "y": 48, "polyline": [{ "x": 0, "y": 0 }, { "x": 32, "y": 0 }] },
        { "id": 7, "name": "Odd", "type": "NoSuchTemplate", "x": 1, "y": 1, "point": true }
        """;

    [Fact]
    public void Linked_objects_keep_their_place_size_and_properties_and_unknown_classes_stay_as_they_are()
    {
        string root = Directory.CreateTempSubdirectory("lanternfield-link-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        Directory.CreateDirectory(Path.Combine(root, ProjectGenerator.TemplatesFolder));
        // The keys become the template file names, and the image sizes become the width and height
        // written in them. StartPoint has an empty type, so its tag is what it shares with the
        // "Start" object.
        var placeables = new Dictionary<string, ProjectGenerator.Placeable>
        {
            ["Box"] = new("Box", "Box", new PixelImage(12, 10), [], []),
            [ProjectGenerator.StartPoint] = new(ProjectGenerator.StartPoint, "", new PixelImage(16, 16), [], [("tag", "StartPoint")]),
        };
        foreach (var (name, p) in placeables)
        {
            string type = p.Type.Length > 0 ? $" type=\"{p.Type}\"" : "";
            // Both branches close the object element: one with a properties child and an end tag,
            // the other by self-closing.
            string props = p.Properties.Count > 0 ? "><properties><property name=\"tag\" value=\"StartPoint\"/></properties></object>" : "/>";
            File.WriteAllText(Path.Combine(root, ProjectGenerator.TemplatesFolder, name + ".tx"),
                $"<template><tileset firstgid=\"1\" source=\"../objects.tsj\"/><object name=\"{name}\"{type} gid=\"1\" width=\"{p.Image.Width}\" height=\"{p.Image.Height}\"{props}</template>");
        }

        // With two dollar signs only the doubled braces around Objects are filled in; single
        // braces stay as JSON.
        string map = $$"""
            {
             "type": "map", "orientation": "orthogonal", "infinite": false, "width": 8, "height": 4, "tilewidth": 16, "tileheight": 16, "tilesets": [],
             "layers": [{ "type": "objectgroup", "name": "Things", "objects": [{{Objects}}] }]
            }
            """;
        // Link gives the new bytes, or null when there is nothing to change. A result here
        // therefore means something was linked, and feeding it back must give null.
        byte[] linked = LevelLinker.Link(Encoding.UTF8.GetBytes(map), placeables)!;
        Assert.NotNull(linked);
        Assert.Null(LevelLinker.Link(linked, placeables)); // linking twice changes nothing

        // Both reads use the same file path, so the relative template links resolve alike; the
        // second call overwrites the first map.
        var before = Read(root, map);
        var after = Read(root, Encoding.UTF8.GetString(linked));
        Assert.Equal(before.Count, after.Count);
        // Objects are paired by index, so linking must also keep their order.
        for (int i = 0; i < before.Count; i++)
        {
            var (a, b) = (before[i], after[i]);
            Assert.Equal(a.Name, b.Name);
            Assert.Equal(a.Template, b.Template);
            Assert.Equal(a.Tag, b.Tag);
            // Positions may differ by float rounding, under 0.0001, while names, tags and
            // rotations must match exactly. A missing position on either side throws.
            Assert.True(Vector3.Distance(a.Position!.Value, b.Position!.Value) < 1e-4f, $"{a.Name}: {a.Position} became {b.Position}");
            Assert.Equal(a.Rotation, b.Rotation);
            Assert.Equal(Sets(a), Sets(b)); // sizes, points and properties
        }

        string text = Encoding.UTF8.GetString(linked);
        Assert.Contains("\"template\": \"../tiled/templates/StartPoint.tx\"", text);
        Assert.Contains("NoSuchTemplate", text);
    }

    /// <summary>
    /// Takes the path a level takes into the game: written under levels, then read with the content
    /// root. Any content error fails the test here, before a comparison could hide it, and Single
    /// demands exactly one root named "Things".
    /// </summary>
    private static List<ObjectDescription> Read(string root, string map)
    {
        string path = Path.Combine(root, "levels", "Test.tmj");
        File.WriteAllText(path, map);
        var errors = new ContentErrors("levels/Test.tmj");
        var desc = TiledMapReader.Read(File.ReadAllBytes(path), path, root, errors);
        Assert.False(errors.Any, string.Join("\n", errors.Lines));
        return desc!.Roots.Single(r => r.Name == "Things").Children;
    }

    private static string Sets(ObjectDescription o) => string.Join("; ", o.Sets.Select(s => $"{s.Key}={Describe(s.Value)}"));

    /// <summary>
    /// Lists recurse so that numbers inside them are rounded too: 1.00004 becomes "1", the same
    /// text as an exact 1. The invariant culture keeps the decimal point the same on each machine.
    /// </summary>
    private static string Describe(ContentValue v) => v.Kind switch
    {
        ContentValueKind.List => "[" + string.Join(",", v.Items.Select(Describe)) + "]",
        ContentValueKind.Number => Math.Round(v.Number, 4).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => v.Describe(),
    };
}
