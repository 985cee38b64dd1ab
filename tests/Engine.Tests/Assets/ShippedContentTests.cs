/*
 * Loads the repository's real art and sound through the engine's own loaders, so a bad or missing
 * content file fails here before a game starts. Two lazily loaded libraries are shared by the
 * read-only checks; tests of loading itself, such as the repeat load and the render of every
 * sound, make a library of their own. The tileset test bakes again in memory and compares the
 * result with the files on disk. The last two tests build temporary folders to exercise root
 * lookup and error reporting, and delete them in a finally block.
 */
using Lanternfield.Engine;

namespace Lanternfield.Engine.Tests.Assets;

/// <summary>Everything in content/art, content/font and content/sound loads, and the baked tileset is current.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// Animation names without a frame number: "player/idle" names the whole strip, while
    /// "player/idle_0" is a single sprite in it.
    /// </summary>
    public static readonly TheoryData<string> RequiredSprites = new()
    {
        "player/idle", "player/run", "player/jump", "player/fall", "player/wallslide", "player/glide",
        "player/hurt", "player/dead", "player/melee", "player/throw", "items/coin", "items/checkpoint_on",
        "items/goal", "items/spring", "enemies/walker", "enemies/bird", "fx/dust", "fx/spark", "fx/explosion",
    };

    /// <summary>
    /// The prefix carries meaning: a name that starts with "music" must be a looping clip, and the
    /// others must not loop.
    /// </summary>
    public static readonly TheoryData<string> RequiredClips = new()
    {
        "jump", "land", "coin", "hurt", "hit", "shot", "explosion", "click", "purchase", "alarm",
        "notEnoughCoins", "tutorial", "levelStart", "levelComplete", "gameOver", "chestReward",
        "musicMenu", "musicGame", "musicBoss", "musicFinish",
    };

    /// <summary>
    /// Static because xUnit makes a new class instance for each test case, which would otherwise
    /// reload the art every time. Lazy also keeps an exception from a failed load, so one broken
    /// art file fails each test that reads this value with the same error.
    /// </summary>
    private static readonly Lazy<ArtLibrary> Art = new(() => ArtLibrary.Load(TestContent.Root));
    private static readonly Lazy<SoundLibrary> Sounds = new(() => SoundLibrary.Load(TestContent.Root));

    [Theory]
    [MemberData(nameof(RequiredSprites))]
    public void Animations_have_two_to_six_frames(string animation)
    {
        int frames = Art.Value.GetAnimation(animation).Length;

        Assert.InRange(frames, 2, 6);
    }

    [Fact]
    public void Named_sprites_exist_with_their_declared_borders()
    {
        string[] names =
        {
            "tiles/ground_top", "tiles/ground_mid", "tiles/platform_mid", "tiles/wall", "tiles/sky", "tiles/spikes",
            "hud/heart", "hud/coin", "hud/bullet", "hud/lock", "items/key", "items/heart", "items/star", "items/scroll",
            "items/magnet", "items/speed", "items/bullet_pack", "items/bullet", "items/block", "items/block_used",
            "items/chest_closed", "items/chest_open", "ui/button", "ui/button_pressed", "ui/panel", "ui/arrow_left",
            "ui/arrow_right", "ui/pause",
        };
        // Gathers the missing names before asserting, so one failure lists them all instead of
        // stopping at the first.
        var missing = names.Where(n => !Art.Value.TryGet(n, out _)).ToList();

        Assert.True(missing.Count == 0, "missing sprites: " + string.Join(", ", missing));
        Assert.Equal(new SpriteBorder(4, 4, 4, 4), Art.Value.Get("ui/button").Border);
        // Sixteen pixels wide and 1 unit in size means 16 pixels to a world unit for this tile.
        Assert.Equal(16, Art.Value.Get("tiles/ground_top").Width);
        Assert.Equal(1f, Art.Value.Get("tiles/ground_top").Size.X);
    }

    [Fact]
    public void Characters_stand_on_a_bottom_centre_pivot()
    {
        var idle = Art.Value.Get("player/idle_0");

        // The pivot is in pixels with y counted down from the top, so y equal to the height is the
        // bottom edge, where the feet are.
        Assert.Equal(new System.Numerics.Vector2(idle.Width / 2f, idle.Height), idle.Pivot);
    }

    [Fact]
    public void Loading_the_art_twice_gives_the_same_atlas()
    {
        var again = ArtLibrary.Load(TestContent.Root);

        Assert.Equal(Art.Value.Atlas.Pages.Count, again.Atlas.Pages.Count);
        for (int i = 0; i < again.Atlas.Pages.Count; i++)
        {
            // Page order and packing must repeat exactly, not just the set of sprites. The count
            // is compared first so that the index stays valid in both atlases.
            Assert.True(Art.Value.Atlas.Pages[i].PixelsEqual(again.Atlas.Pages[i]));
        }
    }

    [Theory]
    [InlineData("tiles")]
    [InlineData("cave")]
    public void Baked_tileset_image_and_tsj_match_what_the_bake_tool_makes_now(string set)
    {
        var (image, tileset) = TilesetBaker.Bake(Art.Value, set);
        string pngPath = Path.Combine(TestContent.Root, TilesetBaker.ImagePathOf(set));
        string tsjPath = Path.Combine(TestContent.Root, TilesetBaker.TilesetPathOf(set));
        const string hint = "run: dotnet run --project tools/Bake";

        Assert.True(File.Exists(pngPath), $"{pngPath} is missing; {hint}");
        // The image is compared by decoded pixels, so a different PNG compression of the same
        // picture still passes; the tileset below is compared as text, where even a line ending
        // counts.
        Assert.True(PngCodec.Load(pngPath).PixelsEqual(image), $"{TilesetBaker.ImagePathOf(set)} is stale; {hint}");
        Assert.True(File.ReadAllText(tsjPath) == tileset, $"{TilesetBaker.TilesetPathOf(set)} is stale; {hint}");
        Assert.Contains($"\"value\": \"{set}/ground_top\"", tileset);
        Assert.Contains($"\"name\": \"{set}\"", tileset);
    }

    [Theory]
    [MemberData(nameof(RequiredClips))]
    public void Every_named_clip_renders_to_sound(string name)
    {
        var clip = Sounds.Value.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.03f, 60f);
        // At least one sample must rise above 0.05, which catches a clip that has the right length
        // but renders as silence.
        Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.05f);
        Assert.Equal(name.StartsWith("music", StringComparison.Ordinal), clip.Loop);
        // Two bytes for each 16-bit sample, with no header added.
        Assert.Equal(clip.Samples.Length * 2, clip.ToPcm16().Length);
    }

    [Fact]
    public void Every_shipped_sound_loads_and_renders()
    {
        var library = SoundLibrary.Load(TestContent.Root);
        library.RenderAll();

        Assert.All(library.Names, n => Assert.NotNull(library.TryGet(n)));
        Assert.Null(library.TryGet("nope"));
        // TryGet answers null for an unknown name, while Get throws and lists the known names in
        // its message.
        Assert.Contains("known: ", Assert.Throws<ContentException>(() => library.Get("nope")).Message);
    }

    [Fact]
    public void Content_root_is_found_from_the_test_folder_and_can_be_overridden()
    {
        Assert.True(File.Exists(Path.Combine(TestContent.Root, "..", ContentPaths.SolutionFileName)));
        string temp = Directory.CreateTempSubdirectory().FullName;
        try
        {
            // A folder passed in is returned as it is, even when empty; one that does not exist
            // throws instead of falling back to a search.
            Assert.Equal(temp, ContentPaths.FindContentRoot(temp));
            Assert.Throws<ContentException>(() => ContentPaths.FindContentRoot(Path.Combine(temp, "missing")));
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }

    [Fact]
    public void A_broken_art_folder_reports_every_file_and_loads_nothing()
    {
        string temp = Directory.CreateTempSubdirectory().FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(temp, "art", "sub"));
            File.WriteAllText(Path.Combine(temp, "art", "a.art"), "palette\nR #ff0000\nframe x\nRQ\n");
            File.WriteAllText(Path.Combine(temp, "art", "sub", "b.art"), "frame y\nR\nRR\n");

            var e = Assert.Throws<ContentException>(() => ArtLibrary.Load(temp));

            Assert.Contains(e.Errors, l => l.StartsWith("art/a.art:4: unknown palette character 'Q'", StringComparison.Ordinal));
            Assert.Contains(e.Errors, l => l.StartsWith("art/sub/b.art:3: row is 2 pixels wide", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }
}
