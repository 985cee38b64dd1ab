namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A headless game for menu-flow tests: "MainMenu" (home screen), "Level 1" to "Level N" (each
/// with its managers, a player and a menu with every panel), a story scene and a slow scene whose
/// build reports half done before it is ready. The ad bridge rides in every level and stays; the
/// host activity records the methods asked for. Steps at 1/60 s.
/// </summary>
public sealed class FlowWorld : IDisposable
{
    public FlowWorld(int levels = 8, bool withActivity = true)
    {
        Run = new HeadlessRunner(new RunnerOptions { Seed = 7 });
        Sounds = new Sounds(Run.Runtime);
        if (withActivity)
        {
            Run.Runtime.Services.Add<IHostActivity>(Host);
        }

        Run.AddScene("MainMenu", _ => BuildHome());
        for (int i = 1; i <= levels; i++)
        {
            Run.AddScene("Level " + i, _ => BuildLevel());
        }

        Run.AddScene("story end game", _ => new GameObject("Story"));
        Run.AddScene("Slow", SlowBuild);
    }

    public HeadlessRunner Run { get; }

    public Sounds Sounds { get; }

    public RecordingActivity Host { get; } = new();

    public Action<GameManager>? TuneManager { get; set; }

    public GameManager Manager => GameManager.Instance!;

    public MenuManager Menu => MenuManager.Instance!;

    public ContinuePanel Continue => Menu.SaveMe!.GetComponent<ContinuePanel>()!;

    public AndriodRelay Relay => AndriodRelay.Instance!;

    public string Scene => SceneManager.GetActiveScene().name;

    public GameManager.GameState State => Manager.State;

    /// <summary>Loads a scene at once and runs its first frame.</summary>
    public FlowWorld Open(string scene)
    {
        Assert.True(Run.LoadScene(scene), string.Join("\n", Run.Errors()));
        Run.Step();
        return this;
    }

    /// <summary>Opens a level and waits out the start panel, so play has begun.</summary>
    public FlowWorld Playing(string scene = "Level 1")
    {
        Open(scene);
        Run.StepSeconds(2);
        Assert.Equal(GameManager.GameState.Playing, State);
        return this;
    }

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float seconds) => Run.StepSeconds(seconds);

    /// <summary>Steps until the active scene is <paramref name="name"/>; fails after two seconds.</summary>
    public void StepUntilScene(string name) =>
        Assert.True(Run.StepUntil(() => Scene == name, 120), $"expected scene '{name}' within 120 frames, still in '{Scene}'");

    public bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;

    public int Count(string line) => Run.Log.Lines.Count(l => l.Item2 == line);

    public void Dispose()
    {
        World.RemoveAll(Run);
        Run.Dispose();
    }

    private void BuildHome()
    {
        new GameObject("Sound").AddComponent<SoundManager>();
        var relay = new GameObject("AndriodRelay");
        relay.AddComponent<AndriodRelay>();
        var home = new GameObject("Home").AddComponent<HomeScreen>();
        home.Loading = Panel(home.gameObject, "Loading");
        home.progressText = new GameObject("Progress").AddComponent<Text>();
        home.progressText.transform.SetParent(home.Loading.transform);
        home.slider = new GameObject("Bar").AddComponent<Slider>();
        home.slider.transform.SetParent(home.Loading.transform);
    }

    private void BuildLevel()
    {
        new GameObject("Sound").AddComponent<SoundManager>();
        new GameObject("StartPoint") { tag = "StartPoint" }.transform.position = new Vector3(2, 1, 0);
        new GameObject("Player", typeof(Player));
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        TuneManager?.Invoke(gm);
        new GameObject("LevelManager").AddComponent<LevelManager>();
        var relay = new GameObject("AndriodRelay");
        relay.AddComponent<AndriodRelay>();
        new GameObject("Fader").AddComponent<Image>().gameObject.AddComponent<BlackScreenFader>();

        var canvas = new GameObject("Menu", typeof(Canvas));
        var controller = Panel(canvas, "Controller");
        controller.AddComponent<CanvasGroup>();
        controller.AddComponent<ControllerInput>();
        var menu = canvas.AddComponent<MenuManager>();
        menu.Controller = controller;
        menu.Startmenu = Panel(canvas, "Start");
        menu.GUI = Panel(canvas, "HUD");
        menu.GamePause = Panel(canvas, "Pause");
        menu.AskRe = menu.ReStart = Panel(canvas, "Ask Restart", active: false);
        menu.AskBack = menu.BackMain = Panel(canvas, "Ask Home", active: false);
        menu.Gameover = Panel(canvas, "Game Over");
        menu.Gameover.AddComponent<Menu_Gameover>();
        menu.GameFinish = Panel(canvas, "Level Complete");
        menu.Loading = Panel(canvas, "Loading");
        menu.progressText = new GameObject("Progress").AddComponent<Text>();
        menu.progressText.transform.SetParent(menu.Loading.transform);
        menu.passLevelButton = Panel(canvas, "Pass Level");

        // Inactive while built, so the continue panel first wakes when the flow shows it.
        var saveMe = Panel(canvas, "Continue", active: false);
        var panel = saveMe.AddComponent<ContinuePanel>();
        panel.btnCoin = Panel(saveMe, "Coins").AddComponent<Button>();
        panel.btnVideo = Panel(saveMe, "Video").AddComponent<Button>();
        panel.coinCostText = Panel(saveMe, "Cost").AddComponent<Text>();
        menu.SaveMe = saveMe;
    }

    private static IEnumerable<float> SlowBuild(SceneBuild build)
    {
        yield return 0f;
        yield return 0.5f;
        new GameObject("Slow scene");
    }

    private static GameObject Panel(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        go.AddComponent<RectTransform>();
        go.SetActive(active);
        return go;
    }
}

/// <summary>A host activity that only records the methods asked of it.</summary>
public sealed class RecordingActivity : IHostActivity
{
    public List<string> Calls { get; } = new();

    public int CountOf(string method) => Calls.Count(c => c == method);

    public void Call(string methodName) => Calls.Add(methodName);
}
