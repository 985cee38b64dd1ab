namespace Lanternfield.Engine;

/// <summary>
/// Scenes from content files: content/scenes/&lt;name&gt;.scene.json and Tiled levels
/// content/levels/&lt;name&gt;.tmj. The file is read and checked first, then its objects are
/// built in chunks, so a background load spreads over frames. Any error fails the whole scene.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly Runtime runtime;
    private readonly string contentRoot;
    private readonly ContentSettings settings;

    public ContentSceneSource(Runtime runtime, string contentRoot, ContentSettings settings)
    {
        this.runtime = runtime;
        this.contentRoot = Path.GetFullPath(contentRoot);
        this.settings = settings;
    }

    /// <summary>Objects or fields built between two progress steps of a background load.</summary>
    public int ChunkSize { get; set; } = 64;

    public bool Contains(string sceneName) => FileOf(sceneName) != null;

    /// <summary>The scene's file relative to the content folder, or null when it has none.</summary>
    public string? FileOf(string sceneName) => FileIn(contentRoot, sceneName);

    /// <summary>The file of a scene in a content folder, relative to it, or null when it has none.</summary>
    public static string? FileIn(string contentRoot, string sceneName)
    {
        if (!ContentNames.IsSafe(sceneName))
        {
            return null;
        }

        string scene = $"scenes/{sceneName}.scene.json";
        if (File.Exists(Path.Combine(contentRoot, scene)))
        {
            return scene;
        }

        string level = $"levels/{sceneName}.tmj";
        return File.Exists(Path.Combine(contentRoot, level)) ? level : null;
    }

    /// <summary>Every scene and level name present in the content folder.</summary>
    public IEnumerable<string> Names()
    {
        var scenes = Path.Combine(contentRoot, "scenes");
        if (Directory.Exists(scenes))
        {
            foreach (var f in Directory.EnumerateFiles(scenes, "*.scene.json"))
            {
                yield return Path.GetFileName(f)[..^".scene.json".Length];
            }
        }

        var levels = Path.Combine(contentRoot, "levels");
        if (Directory.Exists(levels))
        {
            foreach (var f in Directory.EnumerateFiles(levels, "*.tmj"))
            {
                yield return Path.GetFileNameWithoutExtension(f);
            }
        }
    }

    public IEnumerable<float> Build(string sceneName, SceneBuild build)
    {
        var file = FileOf(sceneName);
        var errors = new ContentErrors(file ?? sceneName);
        var desc = file == null ? null : Read(file, errors);
        if (file == null)
        {
            errors.Add("", "the scene file is gone");
        }

        yield return 0.05f;
        if (desc != null && !errors.Any)
        {
            if (runtime.Services.Get<SoundLibrary>() is { } library)
            {
                RenderSongsAhead(desc, library);
            }

            var builder = new SceneBuilder(runtime, settings, errors);
            foreach (var p in builder.Build(desc, ChunkSize))
            {
                yield return 0.05f + (p * 0.95f);
            }
        }

        foreach (var line in errors.Lines)
        {
            build.Error(line);
        }
    }

    // A song the scene names is rendered on workers from now on, while its objects are built, so
    // the build waits for what is left of it at most, never for all of it.
    internal static void RenderSongsAhead(SceneDescription desc, SoundLibrary library)
    {
        foreach (var root in desc.Roots)
        {
            RenderSongsAhead(root, library);
        }
    }

    private static void RenderSongsAhead(ObjectDescription o, SoundLibrary library)
    {
        foreach (var set in o.Sets)
        {
            RenderSongAhead(set.Value, library);
        }

        foreach (var c in o.Components)
        {
            foreach (var field in c.Fields)
            {
                RenderSongAhead(field.Value, library);
            }
        }

        foreach (var child in o.Children)
        {
            RenderSongsAhead(child, library);
        }
    }

    private static void RenderSongAhead(ContentValue value, SoundLibrary library)
    {
        if (value.Kind == ContentValueKind.String && library.IsMusic(value.Text) && !library.IsRendered(value.Text))
        {
            _ = library.RenderInBackground(value.Text);
        }
    }

    /// <summary>Reads and checks a scene file into its description (no objects are made).</summary>
    public SceneDescription? Read(string file, ContentErrors errors)
    {
        if (ContentReadAhead.Take(contentRoot, file) is { } ready)
        {
            return ready;
        }

        string full = Path.Combine(contentRoot, file);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add("", $"could not be read: {ex.Message}");
            return null;
        }

        return file.EndsWith(".tmj", StringComparison.Ordinal)
            ? TiledMapReader.Read(bytes, full, contentRoot, errors)
            : SceneFileReader.ReadScene(bytes, file, errors);
    }
}
