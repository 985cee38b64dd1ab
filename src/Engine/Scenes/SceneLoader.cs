namespace Lanternfield.Engine;

/// <summary>
/// Loads scenes of the build list by name or index, at once or in the background, from the
/// registered sources. Only one scene is active at a time; objects kept across scene changes stay.
/// </summary>
public sealed class SceneLoader
{
    private readonly Runtime runtime;
    private readonly List<ISceneSource> sources = new();
    private readonly List<string> buildList = new();
    private AsyncOperation? background;
    private string? pendingImmediate;

    internal SceneLoader(Runtime runtime)
    {
        this.runtime = runtime;
        Code = new CodeSceneSource();
        sources.Add(Code);
    }

    /// <summary>Scenes registered in code; searched first.</summary>
    public CodeSceneSource Code { get; }

    /// <summary>Scene names in build order; the index of a name is its build index.</summary>
    public IReadOnlyList<string> BuildList => buildList;

    public Scene? ActiveScene { get; private set; }

    /// <summary>The load in progress, if any.</summary>
    public AsyncOperation? Loading => background;

    /// <summary>Called after a scene activates, with its name and the milliseconds of real time its build and activation took (a background load counts only its own chunks).</summary>
    public Action<string, double>? SceneLoaded { get; set; }

    private long backgroundTicks;

    public void AddSource(ISceneSource source) => sources.Add(source);

    public void SetBuildList(IEnumerable<string> names)
    {
        buildList.Clear();
        buildList.AddRange(names);
    }

    /// <summary>Adds a name to the end of the build list unless it is there already.</summary>
    public void AddToBuildList(string name)
    {
        if (!buildList.Contains(name))
        {
            buildList.Add(name);
        }
    }

    public int IndexOf(string name) => buildList.IndexOf(name);

    /// <summary>
    /// Loads a scene completely. Outside a frame it happens now; from inside a frame it happens at
    /// the removal step of that frame, so the frame's moments finish in the old scene.
    /// </summary>
    public bool Load(string name)
    {
        if (!Check(name, out _))
        {
            return false;
        }

        if (runtime.InFrame)
        {
            pendingImmediate = name;
            return true;
        }

        return LoadNow(name);
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error($"There is no scene with build index {buildIndex}; the build list has {buildList.Count} scenes: {string.Join(", ", buildList)}.");
            return false;
        }

        return Load(buildList[buildIndex]);
    }

    /// <summary>Starts building a scene over the next frames; it activates when built (progress 0.9).</summary>
    public AsyncOperation LoadAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!Check(name, out var source))
        {
            op.failed = true;
            op.isDone = true;
            op.Errors = new[] { $"unknown scene '{name}'" };
            return op;
        }

        if (background != null)
        {
            Log.Warning($"Scene '{background.SceneName}' was still loading when '{name}' was asked for; the newer request wins.");
            Discard(background);
        }

        op.buildIndex = buildList.IndexOf(name);
        op.build = new SceneBuild(name);
        op.builder = BuildIterator(source!, name, op.build).GetEnumerator();
        background = op;
        backgroundTicks = 0;
        return op;
    }

    public AsyncOperation LoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error($"There is no scene with build index {buildIndex}; the build list has {buildList.Count} scenes.");
            return new AsyncOperation("#" + buildIndex) { failed = true, isDone = true };
        }

        return LoadAsync(buildList[buildIndex]);
    }

    /// <summary>One chunk of the background build; called once per frame in the removal step.</summary>
    internal void StepBackground()
    {
        if (pendingImmediate != null)
        {
            var name = pendingImmediate;
            pendingImmediate = null;
            LoadNow(name);
        }

        var op = background;
        if (op == null)
        {
            return;
        }

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!op.ready)
        {
            bool more;
            using (runtime.BuildInto(op.build!))
            {
                more = op.builder!.MoveNext();
            }

            backgroundTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            if (more)
            {
                op.progress = Math.Clamp(op.builder.Current, 0f, 1f) * 0.9f;
                return;
            }

            op.builder.Dispose();
            if (op.build!.HasErrors)
            {
                Fail(op);
                return;
            }

            op.ready = true;
            op.progress = 0.9f;
            return; // activates on a later frame, so 0.9 is seen at least once
        }

        if (op.allowSceneActivation)
        {
            background = null;
            Activate(op.SceneName, op.buildIndex, op.build!);
            backgroundTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            SceneLoaded?.Invoke(op.SceneName, backgroundTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            op.progress = 1f;
            op.isDone = true;
        }
    }

    private bool LoadNow(string name)
    {
        if (!Check(name, out var source))
        {
            return false;
        }

        if (background != null)
        {
            Discard(background);
            background = null;
        }

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var build = new SceneBuild(name);
        using (runtime.BuildInto(build))
        {
            foreach (var _ in BuildIterator(source!, name, build))
            {
            }
        }

        if (build.HasErrors)
        {
            Report(name, build);
            runtime.DiscardBuilt(build.roots);
            return false;
        }

        Activate(name, buildList.IndexOf(name), build);
        SceneLoaded?.Invoke(name, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return true;
    }

    private IEnumerable<float> BuildIterator(ISceneSource source, string name, SceneBuild build)
    {
        // A source that throws is a broken source, not a broken game: report it as a build error.
        var e = source.Build(name, build).GetEnumerator();
        while (true)
        {
            float p;
            try
            {
                if (!e.MoveNext())
                {
                    break;
                }

                p = e.Current;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                build.Error($"{name}: the scene could not be built: {ex.Message}");
                break;
            }

            yield return p;
        }

        e.Dispose();
    }

    private void Activate(string name, int buildIndex, SceneBuild build)
    {
        // A scene change is a moment the player expects progress to be on disk.
        runtime.Services.Get<Preferences>()?.Flush();
        var old = ActiveScene;
        if (old != null)
        {
            old.isLoaded = false;
            runtime.UnloadScene(old);
        }

        var scene = new Scene(name, buildIndex) { isLoaded = true };
        ActiveScene = scene;
        runtime.ActivateBuilt(scene, build.roots);
        Log.Info($"Scene '{name}' is active.");
    }

    private void Fail(AsyncOperation op)
    {
        background = null;
        Report(op.SceneName, op.build!);
        runtime.DiscardBuilt(op.build!.roots);
        op.failed = true;
        op.Errors = op.build.Errors;
        op.isDone = true;
    }

    private void Discard(AsyncOperation op)
    {
        if (op.build != null)
        {
            runtime.DiscardBuilt(op.build.roots);
        }

        op.builder?.Dispose();
        op.failed = true;
        op.isDone = true;
    }

    private static void Report(string name, SceneBuild build)
    {
        Log.Error($"Scene '{name}' was not loaded: {build.Errors.Count} error(s).");
        foreach (var e in build.Errors)
        {
            Log.Error(e);
        }
    }

    private bool Check(string name, out ISceneSource? source)
    {
        source = null;
        foreach (var s in sources)
        {
            if (s.Contains(name))
            {
                source = s;
                break;
            }
        }

        if (source != null && (buildList.Count == 0 || buildList.Contains(name) || source == Code))
        {
            return true;
        }

        string known = buildList.Count > 0 ? string.Join(", ", buildList) : "(the build list is empty)";
        Log.Error(source == null
            ? $"There is no scene named '{name}'. Known scenes: {known}."
            : $"Scene '{name}' is not in the build list. Known scenes: {known}.");
        source = null;
        return false;
    }
}
