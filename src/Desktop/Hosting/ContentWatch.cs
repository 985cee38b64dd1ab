using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Desktop;

/// <summary>
/// --watch: looks at the content files twice a second of frames and, when a map, template or
/// object template changed on disk, reloads the running level with the player put back where it
/// stood. The whole content folder is checked first: a file that no longer loads leaves the running
/// level as it was and its errors are printed, one per line.
/// </summary>
internal sealed class ContentWatch
{
    /// <summary>Frames between two looks at the files.</summary>
    public const int PollFrames = 30;

    /// <summary>What a level is built from: maps and tilesets, templates, object templates, scene files.</summary>
    private static readonly (string Folder, string Extension)[] Watched =
    {
        ("levels", ".tmj"), ("levels", ".tsj"), ("templates", ".json"), ("tiled/templates", ".tx"), ("scenes", ".json"),
    };

    private readonly string contentRoot;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private Dictionary<string, (DateTime Written, long Length)> seen;
    private (GameManager? Old, System.Numerics.Vector3 At)? restore;

    public ContentWatch(string contentRoot, TextWriter output, TextWriter error)
    {
        this.contentRoot = contentRoot;
        this.output = output;
        this.error = error;
        seen = Snapshot();
    }

    /// <summary>Before a frame: on the polling frames, reloads the level if its files changed.</summary>
    public void BeforeFrame(Runtime runtime, int frame)
    {
        if (frame % PollFrames != 0)
        {
            return;
        }

        var now = Snapshot();
        var changed = now.Where(kv => !seen.TryGetValue(kv.Key, out var old) || old != kv.Value).Select(kv => kv.Key)
            .Concat(seen.Keys.Where(k => !now.ContainsKey(k))).Order(StringComparer.Ordinal).ToList();
        seen = now;
        if (changed.Count > 0)
        {
            Reload(runtime, changed);
        }
    }

    /// <summary>After a frame: puts the player of a reloaded level back where it stood.</summary>
    public void AfterFrame()
    {
        if (restore is not { } r || GameManager.Instance is not { } gm || gm == r.Old || gm.Player is not { } player)
        {
            return;
        }

        player.transform.position = r.At;
        player.velocity = default;
        restore = null;
    }

    private void Reload(Runtime runtime, List<string> changed)
    {
        string? scene = runtime.Scenes.ActiveScene?.name;
        string what = string.Join(", ", changed);
        if (scene == null || runtime.Services.Get<ContentSceneSource>() is not { } source || !source.Contains(scene))
        {
            return;
        }

        List<string> problems;
        using (Log.Quiet())
        {
            problems = ContentChecker.Check(contentRoot, out _);
        }

        if (problems.Count > 0)
        {
            error.WriteLine($"watch: {what} changed, but the content has errors; '{scene}' keeps running as it was:");
            foreach (var p in problems)
            {
                error.WriteLine("error: " + p);
            }

            error.Flush();
            return;
        }

        var gm = GameManager.Instance;
        var at = gm?.Player is { } player ? player.transform.position : (System.Numerics.Vector3?)null;
        runtime.Templates.ForgetBuilt();
        if (!runtime.Scenes.Load(scene))
        {
            error.WriteLine($"watch: '{scene}' could not be reloaded (see the lines above)");
            return;
        }

        restore = at is { } p2 ? (gm, p2) : null;
        AfterFrame();
        output.WriteLine($"watch: reloaded '{scene}' ({what} changed)");
        output.Flush();
    }

    private Dictionary<string, (DateTime, long)> Snapshot()
    {
        var files = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        foreach (var (folder, extension) in Watched)
        {
            string dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var f in Directory.EnumerateFiles(dir, "*" + extension))
            {
                var info = new FileInfo(f);
                files[Path.GetRelativePath(contentRoot, f).Replace('\\', '/')] = (info.LastWriteTimeUtc, info.Length);
            }
        }

        return files;
    }
}
