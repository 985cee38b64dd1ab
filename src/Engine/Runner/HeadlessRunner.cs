namespace Lanternfield.Engine;

/// <summary>
/// Runs a world without a window at fixed frames, for tests, tools and benchmarks. It makes its
/// runtime current on the calling thread, captures the log, and lets the caller load scenes, step
/// frames and press or release input control paths.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    private readonly Runtime? previous;

    public HeadlessRunner(RunnerOptions? options = null)
    {
        Options = options ?? new RunnerOptions();
        previous = Runtime.Current;
        Runtime = new Runtime { RethrowBehaviourErrors = Options.RethrowBehaviourErrors };
        Runtime.Current = Runtime;
        Log = new CaptureLogSink();
        Engine.Log.AddThreadSink(Log);
        EngineSetup.Install(Runtime, Options);
    }

    public RunnerOptions Options { get; }

    public Runtime Runtime { get; }

    /// <summary>Every line logged on this thread while the runner lives.</summary>
    public CaptureLogSink Log { get; }

    /// <summary>Seconds per frame; 1/60 unless the options say otherwise.</summary>
    public float FrameTime => Options.FrameTime;

    public int Frame => Runtime.Clock.frameCount;

    /// <summary>Registers a scene built by code and adds it to the build list.</summary>
    public HeadlessRunner AddScene(string name, Action<SceneBuild> build)
    {
        Runtime.Scenes.Code.Register(name, build);
        Runtime.Scenes.AddToBuildList(name);
        return this;
    }

    public HeadlessRunner AddScene(string name, Func<SceneBuild, IEnumerable<float>> build)
    {
        Runtime.Scenes.Code.Register(name, build);
        Runtime.Scenes.AddToBuildList(name);
        return this;
    }

    /// <summary>Loads a scene now (outside a frame). False, with the reason in the log, when it cannot.</summary>
    public bool LoadScene(string name) => Runtime.Scenes.Load(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(FrameTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real (unscaled) time passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling((seconds / FrameTime) - 1e-4f));

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/>; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.Step(FrameTime);
        }

        return condition();
    }

    /// <summary>The device-state layer; changes apply in the input step of the next frame.</summary>
    public InputDevices Devices => Runtime.Services.Get<InputSystem>()!.Devices;

    /// <summary>Presses a control path such as "&lt;Keyboard&gt;/space"; it takes effect in the next frame's input step.</summary>
    public void Press(string controlPath) => Devices.Press(controlPath);

    public void Release(string controlPath) => Devices.Release(controlPath);

    /// <summary>The error lines logged so far.</summary>
    public List<string> Errors()
    {
        var list = new List<string>();
        foreach (var (level, message) in Log.Lines)
        {
            if (level == LogLevel.Error)
            {
                list.Add(message);
            }
        }

        return list;
    }

    public void Dispose()
    {
        Engine.Log.RemoveThreadSink(Log);
        Runtime.Dispose();
        Runtime.Current = previous;
    }
}
