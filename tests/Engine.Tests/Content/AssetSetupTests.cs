/*
 * Installs the shipped content into a headless runtime and looks assets up in the registry by type
 * and name together, as "player/run" for a sprite array and "player/idle_0" for a single sprite.
 */
namespace Lanternfield.Engine.Tests.Content;

public class AssetSetupTests
{
    [Theory]
    [InlineData(typeof(Sprite), "player/idle_0")]
    [InlineData(typeof(Sprite[]), "player/run")]
    [InlineData(typeof(AudioClip), "jump")]
    [InlineData(typeof(AudioClip), "musicGame")]
    [InlineData(typeof(BitmapFont), "lanternfield")]
    public void Shipped_assets_are_reachable_by_name_for_content_fields(Type type, string name)
    {
        using var run = new HeadlessRunner();
        Assert.True(AssetSetup.Install(run.Runtime, TestContent.Root), string.Join("\n", run.Errors()));
        var registry = run.Runtime.Services.Get<AssetRegistry>()!;
        Assert.True(registry.TryGet(type, name, out var asset) && asset != null, $"no {type.Name} named '{name}'");
        Assert.IsAssignableFrom(type, asset);
        // Accepts either a false result or a null asset as not found; the check above likewise
        // demands both a true result and a real object.
        Assert.False(registry.TryGet(typeof(Sprite), "no/such_sprite", out var missing) && missing != null);
    }
}
