using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>
/// One run of the game, shared by the window and the headless host: the place where the runtime
/// is built and its services attached (content, input, preferences, trace), and where each frame
/// is stepped. Additions to what a run needs (content loading, ads) go in <see cref="Create"/>.
/// </summary>
internal sealed class GameSession : IDisposable, IInputSink
{
    public const float FixedFrameTime = 1f / 60f;

    private readonly InputRecorder? recorder;
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> signals = new();
    /// <summary>Size of the reference screen that click positions in scripts and recordings are given in.</summary>
    public static readonly System.Numerics.Vector2 ReferenceResolution = new(1280, 720);

    private static int warmedUp;
    private bool readAhead;

    /// <summary>
    /// Readies the reflection tables and the program's code on worker threads, once a process;
    /// a window calls it after its first frame is up, so it never slows the first picture. A
    /// headless run (replays, tests) goes without: it would still be at work, allocating, in the
    /// frames such a run measures.
    /// </summary>
    public static void WarmUpCode()
    {
        if (Interlocked.Exchange(ref warmedUp, 1) == 0)
        {
            _ = CodeWarmUp.Start();
        }
    }

    /// <summary>
    /// A window's first picture is up: now the code is readied and the next level read, work
    /// that would otherwise compete with the window opening for the cores.
    /// </summary>
    public void FirstPictureShown()
    {
        WarmUpCode();
        ReadNextLevelAhead();
    }

    private GameSession(DesktopOptions options, Runtime runtime, string contentRoot, ArtLibrary art, BitmapFont font, InputSystem input, TraceWriter? trace, InputRecorder? recorder)
    {
        Options = options;
        Runtime = runtime;
        ContentRoot = contentRoot;
        Art = art;
        Font = font;
        Input = input;
        Trace = trace;
        this.recorder = recorder;
    }

    public DesktopOptions Options { get; }

    public Runtime Runtime { get; }

    public string ContentRoot { get; }

    public ArtLibrary Art { get; }

    public BitmapFont Font { get; }

    public InputSystem Input { get; }

    public TraceWriter? Trace { get; }

    /// <summary>The figures --stats writes at exit; null without it.</summary>
    public RunStats? Stats { get; private set; }

    /// <summary>Index of the next frame to run, counted from 0 as input scripts count.</summary>
    public int FrameIndex { get; private set; }

    /// <summary>The world as the main camera saw it at the draw step of the last frame (window only).</summary>
    public RenderList RenderList { get; } = new();

    public UIEventSystem UI => UIEventSystem.For(Runtime);

    public AudioMixer Audio => AudioMixer.For(Runtime);

    public static GameSession Create(DesktopOptions options, bool drawing)
    {
        string contentRoot = ContentPaths.FindContentRoot(options.ContentDirectory);
        var runtime = new Runtime { RethrowBehaviourErrors = false };
        Runtime.Current = runtime;
        // Saved progress lives in the user's data folder unless the command line moves it.
        string dataDirectory = options.DataDirectory ?? Preferences.DefaultDataDirectory();
        var runnerOptions = new RunnerOptions
        {
            Seed = options.Seed,
            DataDirectory = dataDirectory,
            FrameTime = FixedFrameTime,
            RethrowBehaviourErrors = false,
        };
        if (Preferences.IsInUse(dataDirectory))
        {
            runtime.Dispose();
            throw new UsageException($"another Lanternfield is already using the data folder '{Path.GetFullPath(dataDirectory)}'; close it first, or give this one its own --data-dir");
        }

        EngineSetup.Install(runtime, runnerOptions);
        if (runtime.Services.Get<Preferences>() is { InUseElsewhere: true } prefs)
        {
            runtime.Dispose();
            throw new UsageException($"another Lanternfield is already using the data folder '{prefs.DataDirectory}'; close it first, or give this one its own --data-dir");
        }

        var saved = runtime.Services.Get<Preferences>();

        var input = runtime.Services.Get<InputSystem>();
        if (input == null)
        {
            input = new InputSystem();
            runtime.Services.Add(input);
            var update = input.Update;
            runtime.AddSystem(FrameStage.Input, InputSystem.SystemName, update);
        }

        InputSystem.Current = input;

        // The finish shortcut is a developer's key: players' F and left trigger finish nothing.
        if (!options.Dev)
        {
            input.MuteAction("PlayerControl", "FinishLevelShortcut");
        }

        // Art, font, sounds, the build list, scenes and templates, all checked before anything runs.
        if (!ContentSetup.Install(runtime, contentRoot))
        {
            throw new UsageException($"the content in '{contentRoot}' has errors (listed above); --check-content lists every one");
        }

        // The home screen's song renders while its scene is built; every other song when its scene loads.
        if (options.Scene == null || runtime.Scenes.IndexOf(options.Scene) == 0)
        {
            _ = runtime.Services.Get<SoundLibrary>()?.RenderInBackground(Lanternfield.Game.HomeScreen.MenuMusic);
        }

        var art = runtime.Services.Get<ArtLibrary>() ?? throw new UsageException($"'{contentRoot}' has no art folder");
        var font = runtime.Services.Get<BitmapFont>() ?? throw new UsageException($"'{contentRoot}' has no font folder");
        foreach (string set in TilesetBaker.Sets)
        {
            TilesetLibrary.Of(runtime).Register(TerrainTileset(art, set));
        }
        var ui = UIEventSystem.For(runtime);
        ui.Font = font;

        // The player's options; a replay runs the game as recorded, so without assist.
        var settings = Lanternfield.Game.GameSettings.Of(runtime);
        settings.AssistLocked = options.Script != null || options.RecordFile != null;
        settings.Ads = options.Ads.ToString().ToLowerInvariant();
        if (options.Language != null)
        {
            settings.SetLanguage(options.Language);
        }

        settings.Apply();

        // Dark blue: the engine's yellow vanishes against the cream panels and the buttons' yellow rim.
        ui.FocusColor = new Color(45 / 255f, 94 / 255f, 166 / 255f, 1f);
        AudioMixer.For(runtime).Muted = options.Mute;
        Resize(runtime, options.WindowWidth, options.WindowHeight);

        TraceWriter? trace = null;
        if (options.TraceFile != null)
        {
            try
            {
                trace = new TraceWriter(new FileStream(options.TraceFile, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UsageException($"--trace: cannot write '{options.TraceFile}': {e.Message}");
            }

            runtime.Services.Add(trace);
            trace.Set("drawCalls", (long?)null);
        }

        Lanternfield.Game.GameSetup.Install(runtime);

        DesktopAdHost.Install(runtime, options.Ads);
        var recorder = options.RecordFile != null ? new InputRecorder(options.RecordFile) : null;
        var session = new GameSession(options, runtime, contentRoot, art, font, input, trace, recorder);
        if (saved != null && !OperatingSystem.IsWindows())
        {
            // Closed by the system (logout, kill, Ctrl+C): the last moments of play still reach the disk.
            foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
            {
                session.signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, _ => saved.Flush()));
            }
        }

        if (drawing)
        {
            var list = session.RenderList;
            runtime.AddSystem(FrameStage.Draw, "render.list", () => list.Build(runtime));
        }

        if (options.StatsFile != null)
        {
            var stats = new RunStats(options.StatsFile, options.StatsFrom);
            session.Stats = stats;
            runtime.Scenes.SceneLoaded = stats.SceneLoaded;
        }

        if (!drawing)
        {
            // Without a window the home screen waits only as long as its script says.
            session.ReadNextLevelAhead();
        }

        session.LoadFirstScene();
        Program.FirstSceneReadAhead?.Wait();
        if (options.Watch)
        {
            session.Watch = new ContentWatch(contentRoot, Console.Out, Console.Error);
        }

        return session;
    }

    /// <summary>Tells the world picture and the UI the window's drawable size.</summary>
    public static void Resize(Runtime runtime, int width, int height)
    {
        ScreenView.Of(runtime).Resize(width, height);
        UIEventSystem.For(runtime).SetScreenSize(width, height);
    }

    /// <summary>The terrain tiles in the order of the Tiled tileset: tile id 1 is Tiled's local id 0.</summary>
    public static Tileset TerrainTileset(ArtLibrary art) => TerrainTileset(art, "tiles");

    /// <summary>The tiles of one set (see <see cref="TilesetBaker.Sets"/>), named after the set.</summary>
    public static Tileset TerrainTileset(ArtLibrary art, string set)
    {
        string prefix = set + "/";
        var tiles = new List<Sprite?>();
        foreach (var f in art.Frames)
        {
            if (f.Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                tiles.Add(art.Get(f.Name));
            }
        }

        return new Tileset(set, tiles);
    }

    // On the home screen, the level its start button or the map's newest button opens is read
    // while the player looks at the menu, so its load finds the files parsed and its song made.
    private void ReadNextLevelAhead()
    {
        if (readAhead)
        {
            return;
        }

        readAhead = true;
        var build = Runtime.Scenes.BuildList;
        if (Options.Watch || build.Count == 0 || (Options.Scene != null && Options.Scene != build[0]))
        {
            return;
        }

        int level = Math.Max(1, Lanternfield.Game.ProgressStore.LevelHighest);
        _ = ContentReadAhead.Scene(ContentRoot, Lanternfield.Game.MenuManager.LevelScenePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture), Runtime.Services.Get<SoundLibrary>());
    }

    private void LoadFirstScene()
    {
        var build = Runtime.Scenes.BuildList;
        string? name = Options.Scene ?? (build.Count > 0 ? build[0] : null);
        if (name == null)
        {
            throw new UsageException("there is no scene to start");
        }

        if (Runtime.Scenes.IndexOf(name) >= 0 || Runtime.Scenes.Code.Contains(name))
        {
            if (!Runtime.Scenes.Load(name))
            {
                throw new UsageException($"scene '{name}' failed to load (see the lines above)");
            }

            return;
        }

        throw new UsageException($"unknown scene '{name}'; known scenes: {string.Join(", ", build)}");
    }

    /// <summary>Reloads the running level when its files change (--watch); null when not watching.</summary>
    public ContentWatch? Watch { get; internal set; }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> (1/60 with --fixed-step), with this frame's scripted input.</summary>
    public void RunFrame(float realSeconds)
    {
        Watch?.BeforeFrame(Runtime, FrameIndex);
        Options.Script?.Apply(FrameIndex, this);
        Stats?.BeginFrame(FrameIndex);
        Runtime.Step(Options.FixedStep ? FixedFrameTime : realSeconds);
        Stats?.EndFrame();
        Watch?.AfterFrame();
        FrameIndex++;
    }

    /// <summary>Writes the trace line of the frame just run; draw calls are null where nothing was drawn.</summary>
    public void EndFrame(int? drawCalls)
    {
        if (Trace != null)
        {
            Trace.Set("drawCalls", (long?)drawCalls);
            try
            {
                Trace.WriteFrame(Runtime);
            }
            catch (IOException e)
            {
                throw new OutputFailedException($"--trace: could not write '{Options.TraceFile}': {e.Message}");
            }
        }
    }

    /// <summary>A live event from the devices: applied now (it takes effect in the next frame's input step) and recorded.</summary>
    public void Live(in InputEvent e)
    {
        var stamped = e with { Frame = FrameIndex };
        Apply(in stamped);
    }

    /// <summary>Applies a live or scripted event and records it, so a recording made over a script plays back the same.</summary>
    public void Apply(in InputEvent e)
    {
        recorder?.Write(in e);
        ApplyUnrecorded(in e);
    }

    private void ApplyUnrecorded(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Press:
                Input.Devices.Press(e.Path);
                Navigate(e.Path);
                break;
            case InputEventKind.Release:
                Input.Devices.Release(e.Path);
                break;
            default:
                var ui = UI;
                ui.Click(ui.ReferenceToScreen(new System.Numerics.Vector2(e.X, e.Y), ReferenceResolution));
                break;
        }
    }

    /// <summary>Records a live click (already given to the UI) in reference pixels.</summary>
    public void RecordClick(System.Numerics.Vector2 screen)
    {
        var size = UI.ScreenSize;
        recorder?.Write(new InputEvent(FrameIndex, InputEventKind.Click, "", screen.X * ReferenceResolution.X / size.X, screen.Y * ReferenceResolution.Y / size.Y));
    }

    // Desktop users drive menus with arrows, WASD, d-pad or left stick, Enter, the south button,
    // Escape and Start: the keys that run and drop in play move the focus in menus.
    private void Navigate(string path)
    {
        switch (path)
        {
            case "<Keyboard>/leftArrow" or "<Keyboard>/a" or "<Gamepad>/dpad/left" or "<Gamepad>/leftStick/left":
                UI.Navigate(MoveDirection.Left);
                break;
            case "<Keyboard>/rightArrow" or "<Keyboard>/d" or "<Gamepad>/dpad/right" or "<Gamepad>/leftStick/right":
                UI.Navigate(MoveDirection.Right);
                break;
            case "<Keyboard>/upArrow" or "<Keyboard>/w" or "<Gamepad>/dpad/up" or "<Gamepad>/leftStick/up":
                UI.Navigate(MoveDirection.Up);
                break;
            case "<Keyboard>/downArrow" or "<Keyboard>/s" or "<Gamepad>/dpad/down" or "<Gamepad>/leftStick/down":
                UI.Navigate(MoveDirection.Down);
                break;
            case "<Keyboard>/enter" or "<Keyboard>/numpadEnter" or "<Gamepad>/buttonSouth":
                UI.Submit();
                break;
            case "<Keyboard>/escape" or "<Gamepad>/start":
                UI.Cancel();
                break;
        }
    }

    /// <summary>Writes out what the trace and the recording still hold; an <see cref="OutputFailedException"/> when a file cannot take it.</summary>
    public void Finish()
    {
        recorder?.Flush();
        try
        {
            Trace?.Flush();
        }
        catch (IOException e)
        {
            throw new OutputFailedException($"--trace: could not write '{Options.TraceFile}': {e.Message}");
        }
    }

    public void Dispose()
    {
        foreach (var s in signals)
        {
            s.Dispose();
        }

        Stats?.Write();
        recorder?.Dispose();
        if (Runtime.Current == Runtime)
        {
            Runtime.Current = null;
        }

        Runtime.Dispose();
    }
}
