using System.Collections.Concurrent;

namespace Lanternfield.Engine;

/// <summary>
/// Reads scene and template files into descriptions on worker threads before their load asks for
/// them: the host names the scene a player is about to open (the home screen at start, the next
/// level while the home screen waits for a click), and the load then finds the file, the templates
/// it names and the templates those name already parsed, and its component tables made. Only
/// files are read and descriptions made here: no object, no game code. A file whose reading met a
/// problem is left for the load to read again and report in full. Each description is handed out
/// once, and only while its file is unchanged on disk, so a load never sees an old copy.
/// </summary>
public static class ContentReadAhead
{
    private const string TemplateFolder = "templates";

    private static readonly ConcurrentDictionary<string, Lazy<Entry?>> Files = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading <paramref name="sceneName"/> (a scene file or a Tiled level) and every template
    /// it uses; the task ends when all of it is read. With <paramref name="songs"/>, the songs the
    /// scene names start rendering as soon as its file is read.
    /// </summary>
    public static Task Scene(string contentRoot, string sceneName, SoundLibrary? songs = null)
    {
        string root = Path.GetFullPath(contentRoot);
        return Task.Run(() =>
        {
            if (ContentSceneSource.FileIn(root, sceneName) is not { } file)
            {
                return;
            }

            var pending = new List<Task>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            if (Start(root, file, null, songs) is { } desc)
            {
                Follow(root, desc, seen, pending);
            }

            // Templates name further templates; each round reads the ones just found.
            while (pending.Count > 0)
            {
                var round = pending.ToArray();
                pending.Clear();
                Task.WaitAll(round);
                foreach (var t in round)
                {
                    if (t is Task<SceneDescription?> { Result: { } d })
                    {
                        Follow(root, d, seen, pending);
                    }
                }
            }
        });
    }

    /// <summary>
    /// The description read ahead for <paramref name="file"/> (relative to <paramref name="contentRoot"/>),
    /// waiting for its reading if it is under way; null when it was not read ahead, met a problem or
    /// changed on disk since. It is handed out once.
    /// </summary>
    internal static SceneDescription? Take(string contentRoot, string file)
    {
        if (Files.IsEmpty)
        {
            return null;
        }

        string full = Path.GetFullPath(Path.Combine(contentRoot, file));
        if (!Files.TryRemove(full, out var read) || read.Value is not { } entry)
        {
            return null;
        }

        var info = new FileInfo(full);
        return info.Exists && info.LastWriteTimeUtc == entry.Written && info.Length == entry.Length ? entry.Desc : null;
    }

    /// <summary>Whether a description of <paramref name="file"/> is read ahead, or being read, and not yet handed out.</summary>
    internal static bool Holds(string contentRoot, string file) => Files.ContainsKey(Path.GetFullPath(Path.Combine(contentRoot, file)));

    private static string TemplateFile(string name) => $"{TemplateFolder}/{name}.json";

    // Reads one file now, on this thread, unless it was read ahead already.
    private static SceneDescription? Start(string root, string file, string? templateName, SoundLibrary? songs = null)
    {
        string full = Path.GetFullPath(Path.Combine(root, file));
        var read = new Lazy<Entry?>(
            () =>
            {
                var entry = ReadFile(root, full, file, templateName);
                if (entry != null && songs != null)
                {
                    // Before the description is handed out: the load may change it once it has it.
                    ContentSceneSource.RenderSongsAhead(entry.Desc, songs);
                }

                return entry;
            },
            LazyThreadSafetyMode.ExecutionAndPublication);
        return Files.TryAdd(full, read) ? read.Value?.Desc : null;
    }

    private static void Follow(string root, SceneDescription desc, HashSet<string> seen, List<Task> pending)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var types = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in desc.Roots)
        {
            Collect(o, names, types);
        }

        foreach (var name in names)
        {
            if (seen.Add(name) && ContentNames.IsSafe(name) && File.Exists(Path.Combine(root, TemplateFolder, name + ".json")))
            {
                pending.Add(Task.Run(() => Start(root, TemplateFile(name), name)));
            }
        }

        foreach (var type in types)
        {
            if (seen.Add("#" + type))
            {
                pending.Add(Task.Run(() => WarmUp(type)));
            }
        }
    }

    // Template names are written as an object's template, and also as text in fields and sets
    // (what a spawner copies); any text is looked for, a name that is no template costs a lookup.
    private static void Collect(ObjectDescription o, HashSet<string> names, HashSet<string> types)
    {
        if (o.Template != null)
        {
            names.Add(o.Template);
        }

        foreach (var set in o.Sets)
        {
            CollectText(set.Value, names);
        }

        foreach (var c in o.Components)
        {
            types.Add(c.TypeName);
            foreach (var field in c.Fields)
            {
                CollectText(field.Value, names);
            }
        }

        foreach (var child in o.Children)
        {
            Collect(child, names, types);
        }
    }

    private static void CollectText(ContentValue v, HashSet<string> names)
    {
        switch (v.Kind)
        {
            case ContentValueKind.String when v.Text.Length is > 0 and < 64:
                names.Add(v.Text);
                break;
            case ContentValueKind.List:
                foreach (var item in v.Items)
                {
                    CollectText(item, names);
                }

                break;
            case ContentValueKind.Map:
                foreach (var kv in v.Entries)
                {
                    CollectText(kv.Value, names);
                }

                break;
        }
    }

    private static void WarmUp(string type)
    {
        try
        {
            CodeWarmUp.Component(type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Readying is only ahead of time: the load meets the same class and says what is wrong.
        }
    }

    private static Entry? ReadFile(string root, string full, string file, string? templateName)
    {
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists)
            {
                return null;
            }

            var (written, length) = (info.LastWriteTimeUtc, info.Length);
            byte[] bytes = File.ReadAllBytes(full);
            if (bytes.Length != length)
            {
                return null;
            }

            // The same names the load gives its errors, so a description made here is the one the load would make.
            var errors = new ContentErrors(file);
            var desc = templateName != null
                ? SceneFileReader.ReadTemplate(bytes, errors.File, templateName, errors)
                : file.EndsWith(".tmj", StringComparison.Ordinal)
                    ? TiledMapReader.Read(bytes, full, root, errors)
                    : SceneFileReader.ReadScene(bytes, file, errors);
            return desc != null && !errors.Any ? new Entry(desc, written, length) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong happens again in the load, which reports it as it always does.
            return null;
        }
    }

    private sealed record Entry(SceneDescription Desc, DateTime Written, long Length);
}
