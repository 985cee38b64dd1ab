namespace Lanternfield.Engine;

/// <summary>
/// Every sound of the game: effects from content/sound/effects.json and one song or jingle per
/// file in content/sound/music/ (the clip is named after the file). Definitions are checked at
/// load; a clip is rendered on first use and kept. Effects are short and all rendered at start
/// (<see cref="RenderEffects"/>); a song is rendered when a scene that plays it loads, or ahead on
/// another thread (<see cref="RenderInBackground"/>). Safe to use from several threads.
/// </summary>
public sealed class SoundLibrary
{
    public const string EffectsFile = "effects.json";
    public const string MusicFolder = "music";

    private readonly Dictionary<string, SoundEffectDefinition> effects;
    private readonly Dictionary<string, MusicDefinition> music;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip?>> rendered = new(StringComparer.Ordinal);

    private SoundLibrary(Dictionary<string, SoundEffectDefinition> effects, Dictionary<string, MusicDefinition> music, int sampleRate)
    {
        this.effects = effects;
        this.music = music;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>All clip names, effects then music, each in ordinal order.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var list = new List<string>(effects.Keys);
            list.Sort(StringComparer.Ordinal);
            var songs = new List<string>(music.Keys);
            songs.Sort(StringComparer.Ordinal);
            list.AddRange(songs);
            return list;
        }
    }

    public static SoundLibrary Load(string contentRoot, int sampleRate = Synthesizer.DefaultSampleRate)
    {
        string root = Path.Combine(contentRoot, "sound");
        var errors = new List<string>();
        var fx = new Dictionary<string, SoundEffectDefinition>(StringComparer.Ordinal);
        var songs = new Dictionary<string, MusicDefinition>(StringComparer.Ordinal);
        string fxPath = Path.Combine(root, EffectsFile);
        if (File.Exists(fxPath))
        {
            if (ReadText(fxPath, ContentPaths.Relative(contentRoot, fxPath), errors) is { } text)
            {
                fx = SoundDefinitionReader.ReadEffects(text, ContentPaths.Relative(contentRoot, fxPath), errors);
            }
        }
        else
        {
            errors.Add($"{ContentPaths.Relative(contentRoot, fxPath)}: missing");
        }

        string musicRoot = Path.Combine(root, MusicFolder);
        if (Directory.Exists(musicRoot))
        {
            var files = Directory.GetFiles(musicRoot, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (string file in files)
            {
                string name = Path.GetFileNameWithoutExtension(file);
                string rel = ContentPaths.Relative(contentRoot, file);
                if (fx.ContainsKey(name))
                {
                    errors.Add($"{rel}: clip name '{name}' is also an effect in {EffectsFile}");
                    continue;
                }

                var m = ReadText(file, rel, errors) is { } text ? SoundDefinitionReader.ReadMusic(text, rel, errors) : null;
                if (m != null)
                {
                    songs[name] = m;
                }
            }
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new SoundLibrary(fx, songs, sampleRate);
    }

    public bool Contains(string name) => effects.ContainsKey(name) || music.ContainsKey(name);

    /// <summary>Whether the name is a song (rendered when first asked for, which takes a while).</summary>
    public bool IsMusic(string name) => music.ContainsKey(name);

    /// <summary>The clip of that name, rendered on first use (a render under way elsewhere is waited for); null when there is none.</summary>
    public AudioClip? TryGet(string name)
    {
        if (!Contains(name))
        {
            return null;
        }

        return rendered.GetOrAdd(name, n => new Lazy<AudioClip?>(() => Render(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Whether the clip has been rendered already (tests and the loading screen ask).</summary>
    public bool IsRendered(string name) => rendered.TryGetValue(name, out var lazy) && lazy.IsValueCreated;

    /// <summary>Starts rendering a clip on a worker thread, so the scene that needs it does not wait as long; unknown names do nothing.</summary>
    public Task RenderInBackground(string name) =>
        Contains(name) ? Task.Run(() => TryGet(name)) : Task.CompletedTask;

    /// <summary>The clip of that name; an unknown name is a <see cref="ContentException"/> listing the known ones.</summary>
    public AudioClip Get(string name) =>
        TryGet(name) ?? throw new ContentException($"unknown sound '{name}' (known: {string.Join(", ", Names)})");

    /// <summary>Renders every clip now (tools and tests that want them all).</summary>
    public void RenderAll()
    {
        foreach (string name in Names)
        {
            TryGet(name);
        }
    }

    /// <summary>Renders every effect now: they are short, and a level plays them at any moment.</summary>
    public void RenderEffects()
    {
        foreach (string name in effects.Keys)
        {
            TryGet(name);
        }
    }

    private AudioClip? Render(string name)
    {
        if (effects.TryGetValue(name, out var fx))
        {
            return new AudioClip(name, SampleRate, Synthesizer.RenderEffect(fx, SampleRate));
        }

        return music.TryGetValue(name, out var m) ? new AudioClip(name, SampleRate, Synthesizer.RenderMusic(m, SampleRate), m.Loop) : null;
    }

    private static string? ReadText(string path, string shown, List<string> errors)
    {
        try
        {
            return ContentText.Read(path, shown);
        }
        catch (ContentException e)
        {
            errors.AddRange(e.Errors);
            return null;
        }
    }
}
