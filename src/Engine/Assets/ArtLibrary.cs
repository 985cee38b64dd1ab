namespace Lanternfield.Engine;

/// <summary>
/// All of the game's pixel art, loaded from content/art at start-up and packed into one atlas.
/// A file's frames are named after the file: frame "run_0" in content/art/player.art is
/// "player/run_0"; in content/art/ui/icons.art it is "ui/icons/run_0".
/// </summary>
public sealed class ArtLibrary
{
    public const string ArtExtension = ".art";
    public const string SharedPaletteFile = "palette.pal";

    private ArtLibrary(SpriteAtlas atlas, IReadOnlyDictionary<char, Color32> palette, IReadOnlyList<PixelArtFrame> frames)
    {
        Atlas = atlas;
        Palette = palette;
        Frames = frames;
    }

    public SpriteAtlas Atlas { get; }

    /// <summary>The shared palette every art file starts from.</summary>
    public IReadOnlyDictionary<char, Color32> Palette { get; }

    /// <summary>The unpacked frames, in file and line order (what the tileset baker reads).</summary>
    public IReadOnlyList<PixelArtFrame> Frames { get; }

    /// <summary>
    /// Loads every *.art file under contentRoot/art (ordinal path order). Every error in every file
    /// is collected and thrown together; nothing is half loaded.
    /// </summary>
    public static ArtLibrary Load(string contentRoot)
    {
        string artRoot = Path.Combine(contentRoot, "art");
        if (!Directory.Exists(artRoot))
        {
            throw new ContentException($"art folder '{artRoot}' does not exist");
        }

        var errors = new List<string>();
        var palette = new Dictionary<char, Color32>();
        string palettePath = Path.Combine(artRoot, SharedPaletteFile);
        if (File.Exists(palettePath))
        {
            try
            {
                palette = PixelArtParser.ParsePalette(ContentText.Read(palettePath, ContentPaths.Relative(contentRoot, palettePath)), ContentPaths.Relative(contentRoot, palettePath), errors);
            }
            catch (ContentException e)
            {
                errors.AddRange(e.Errors);
            }
        }

        var files = Directory.GetFiles(artRoot, "*" + ArtExtension, SearchOption.AllDirectories);
        var relative = new string[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            relative[i] = ContentPaths.Relative(contentRoot, files[i]);
        }

        Array.Sort(relative, files, StringComparer.Ordinal);
        var all = new List<PixelArtFrame>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
        {
            string prefix = ContentPaths.Relative(artRoot, files[i]);
            prefix = prefix[..^ArtExtension.Length];
            try
            {
                foreach (var frame in PixelArtParser.Parse(ContentText.Read(files[i], relative[i]), relative[i], palette))
                {
                    var named = frame with { Name = prefix + "/" + frame.Name };
                    if (seen.TryGetValue(named.Name, out string? first))
                    {
                        errors.Add($"{frame.Source}: sprite '{named.Name}' is already defined at {first}");
                        continue;
                    }

                    seen[named.Name] = frame.Source;
                    all.Add(named);
                }
            }
            catch (ContentException e)
            {
                errors.AddRange(e.Errors);
            }
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new ArtLibrary(AtlasPacker.Pack(all), palette, all);
    }

    public bool TryGet(string name, out Sprite sprite) => Atlas.TryGet(name, out sprite);

    /// <summary>The sprite of that name; an unknown name is a <see cref="ContentException"/> naming it.</summary>
    public Sprite Get(string name)
    {
        if (Atlas.TryGet(name, out var sprite))
        {
            return sprite;
        }

        throw new ContentException($"unknown sprite '{name}' (sprite names are listed in content/art/README.md)");
    }

    /// <summary>
    /// The numbered frames of an animation: "player/run" gives player/run_0, player/run_1, ... up to
    /// the first missing number. Empty when there is no frame 0. Allocates; call at load time.
    /// </summary>
    public Sprite[] GetAnimation(string baseName)
    {
        var list = new List<Sprite>();
        while (Atlas.TryGet(baseName + "_" + list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), out var s))
        {
            list.Add(s);
        }

        return list.ToArray();
    }
}
