namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A small level world for simulation tests: a game manager, level timer, input adapter, sound
/// service, a player and an event recorder, run headless at 1/60 s frames. Options are set before
/// <see cref="Load"/>; the scene loads at once and play starts only when a test calls StartGame.
/// </summary>
public sealed class Level : IDisposable
{
    public Level(int seed = 7, string? dataDirectory = null)
    {
        Run = new HeadlessRunner(new RunnerOptions { Seed = seed, DataDirectory = dataDirectory });
        Sounds = new Sounds(Run.Runtime);
    }

    public HeadlessRunner Run { get; }

    public Sounds Sounds { get; }

    public Vector3 PlayerAt { get; set; } = new(0, 0, 0);

    public Vector3? StartPoint { get; set; } = new(2, 1, 0);

    public bool WithPlayer { get; set; } = true;

    public bool WithControllerInput { get; set; } = true;

    /// <summary>Runs inside the scene build, after the standard objects, to add or tune more.</summary>
    public Action? Extra { get; set; }

    public Action<LevelManager>? TuneTimer { get; set; }

    public Action<SoundManager>? TuneSound { get; set; }

    public GameManager Manager => GameManager.Instance!;

    public LevelManager Timer => LevelManager.Instance!;

    public ControllerInput Input => ControllerInput.Instance!;

    public Player Player => Manager.Player!;

    public EventRecorder Events => EngineObject.FindObjectOfType<EventRecorder>()!;

    public GameManager.GameState State => Manager.State;

    public Level Load(string name = "Level 1")
    {
        Run.AddScene(name, _ =>
        {
            var sound = new GameObject("Sound").AddComponent<SoundManager>();
            TuneSound?.Invoke(sound);
            if (StartPoint is { } sp)
            {
                var start = new GameObject("StartPoint") { tag = "StartPoint" };
                start.transform.position = sp;
            }

            if (WithPlayer)
            {
                var player = new GameObject("Player", typeof(Player));
                player.transform.position = PlayerAt;
            }

            new GameObject("GameManager", typeof(GameManager));
            var timer = new GameObject("LevelManager").AddComponent<LevelManager>();
            TuneTimer?.Invoke(timer);
            if (WithControllerInput)
            {
                var overlay = new GameObject("Controller", typeof(CanvasGroup), typeof(ControllerInput));
                var btn = new GameObject("Parachute", typeof(Button));
                overlay.GetComponent<ControllerInput>()!.parachuteBtn = btn.GetComponent<Button>();
            }

            new GameObject("Recorder", typeof(EventRecorder));
            Extra?.Invoke();
        });
        Assert.True(Run.LoadScene(name), string.Join("\n", Run.Errors()));
        Run.Step();
        return this;
    }

    /// <summary>Starts play and runs one frame.</summary>
    public Level Play()
    {
        Manager.StartGame();
        Run.Step();
        return this;
    }

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float seconds) => Run.StepSeconds(seconds);

    public int Count(string line)
    {
        int n = 0;
        foreach (var (_, message) in Run.Log.Lines)
        {
            if (message == line)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Removes every object first, so the game's static singletons (the kept holder too) do not outlive this world.</summary>
    public void Dispose()
    {
        World.RemoveAll(Run);
        Run.Dispose();
    }
}

/// <summary>Records the game events it receives, in order, with the frame of each.</summary>
public sealed class EventRecorder : Behaviour, IListener
{
    public List<string> Received { get; } = new();

    public int CountOf(string name) => Received.Count(r => r == name);

    public void IPlay() => Received.Add(nameof(IPlay));

    public void ISuccess() => Received.Add(nameof(ISuccess));

    public void IPause() => Received.Add(nameof(IPause));

    public void IUnPause() => Received.Add(nameof(IUnPause));

    public void IGameOver() => Received.Add(nameof(IGameOver));

    public void IOnRespawn() => Received.Add(nameof(IOnRespawn));

    public void IOnStopMovingOn() => Received.Add(nameof(IOnStopMovingOn));

    public void IOnStopMovingOff() => Received.Add(nameof(IOnStopMovingOff));
}
