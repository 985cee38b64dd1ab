namespace Lanternfield.Engine;

/// <summary>
/// Checks every scene, level and template of a content folder by building it in a scratch world,
/// and prints each problem on its own line as "file: place: message".
/// </summary>
public static class ContentChecker
{
    /// <summary>0 when the content is clean, 1 when there is any error.</summary>
    /// <param name="prepare">Attaches what content may name beyond the engine's own: the asset registrations of art and audio, as the game does at start.</param>
    public static int Run(string contentRoot, TextWriter output, Action<Runtime>? prepare = null)
    {
        var all = Check(contentRoot, out int files, prepare);
        foreach (var l in ContentErrors.CapPerFile(all))
        {
            output.WriteLine(l);
        }

        output.WriteLine(all.Count == 0
            ? $"Content is valid: {files} files checked in {contentRoot}."
            : $"{all.Count} content error(s) in {contentRoot}.");
        return all.Count == 0 ? 0 : 1;
    }

    /// <summary>Every error line, without repeats, in a stable order (build list, templates, scenes, levels).</summary>
    public static List<string> Check(string contentRoot, out int filesChecked, Action<Runtime>? prepare = null)
    {
        filesChecked = 0;
        var lines = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(IEnumerable<string> more)
        {
            foreach (var l in more)
            {
                if (seen.Add(l))
                {
                    lines.Add(l);
                }
            }
        }

        if (!Directory.Exists(contentRoot))
        {
            Add(new[] { $"{contentRoot}: folder: there is no content folder here" });
            return lines;
        }

        var previous = Runtime.Current;
        using var runtime = new Runtime();
        Runtime.Current = runtime;
        try
        {
            var capture = new CaptureLogSink();
            Log.AddThreadSink(capture);
            AssetSetup.Install(runtime, contentRoot);
            Log.RemoveThreadSink(capture);
            foreach (var (level, message) in capture.Lines)
            {
                if (level == LogLevel.Error)
                {
                    Add(new[] { message });
                }
            }

            prepare?.Invoke(runtime);
            var errors = new List<string>();
            var scenes = ContentSetup.CreateSources(runtime, contentRoot, errors);
            var templates = runtime.Services.Get<ContentTemplateSource>()!;
            templates.LogErrors = false;
            var names = ContentSetup.ReadBuildList(contentRoot, errors);
            filesChecked++;
            Add(errors);
            if (names != null)
            {
                for (int i = 0; i < names.Count; i++)
                {
                    if (!scenes.Contains(names[i]))
                    {
                        Add(new[] { $"{ContentSetup.BuildListFile}: scenes[{i}]: no scene '{names[i]}' (looked for scenes/{names[i]}.scene.json and levels/{names[i]}.tmj){NearestNames.Suggest(names[i], scenes.Names())}" });
                    }
                }
            }

            var sorted = new List<string>(templates.Names());
            sorted.Sort(StringComparer.Ordinal);
            foreach (var t in sorted)
            {
                filesChecked++;
                if (!ContentNames.IsSafe(t))
                {
                    Add(new[] { $"templates/{t}.json: file: the file name cannot be a template name" });
                    continue;
                }

                Guard($"templates/{t}.json", Add, () =>
                {
                    if (runtime.Templates.Load(t) == null)
                    {
                        Add(templates.ErrorsOf(t) ?? new[] { $"templates/{t}.json: file: the template could not be made" });
                    }
                });
            }

            var sceneNames = new List<string>(scenes.Names());
            sceneNames.Sort(StringComparer.Ordinal);
            foreach (var name in sceneNames)
            {
                filesChecked++;
                string file = scenes.FileOf(name) ?? name;
                Guard(file, Add, () =>
                {
                    var build = new SceneBuild(name);
                    using (runtime.BuildInto(build))
                    {
                        foreach (var _ in scenes.Build(name, build))
                        {
                        }
                    }

                    runtime.DiscardBuilt(build.roots);
                    Add(build.Errors);
                });
            }
        }
        finally
        {
            Runtime.Current = previous;
        }

        return lines;
    }

    private static void Guard(string file, Action<IEnumerable<string>> add, Action check)
    {
        try
        {
            check();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault in the loader itself, not in the file; still report it against the file.
            add(new[] { $"{file}: file: could not be checked: {ex.GetType().Name}: {ex.Message}" });
        }
    }
}
