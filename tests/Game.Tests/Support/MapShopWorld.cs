namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A home screen built in code: sound service (click, purchase, not-enough-coins clips), ad bridge
/// with a recording host, loading screen, black fader and a world map of
/// <paramref name="pages"/> pages of six level buttons under a strip. <see cref="Tune"/> runs on the
/// map before the scene's objects wake; <see cref="Extra"/> adds objects (shop cards). Levels
/// "Level 1" to "Level 18" are empty scenes. Steps at 1/60 s with seed 7.
/// </summary>
public sealed class MapShopWorld : IDisposable
{
    public MapShopWorld(int pages = 3)
    {
        Run = new HeadlessRunner(new RunnerOptions { Seed = 7 });
        Sounds = new Sounds(Run.Runtime);
        Run.Runtime.Services.Add<IHostActivity>(Host);
        Run.AddScene("MainMenu", _ => BuildHome(pages));
        for (int i = 1; i <= 18; i++)
        {
            Run.AddScene("Level " + i, _ => new GameObject("Level"));
        }
    }

    public HeadlessRunner Run { get; }

    public Sounds Sounds { get; }

    public RecordingActivity Host { get; } = new();

    public Action<MapControllerUI>? Tune { get; set; }

    public Action? Extra { get; set; }

    /// <summary>False leaves the map switched off until a test shows it, as the home screen's Start button does.</summary>
    public bool MapShown { get; set; } = true;

    public MapControllerUI Map { get; private set; } = null!;

    public List<LevelButton> Buttons { get; } = new();

    public string Scene => SceneManager.GetActiveScene().name;

    public int Ads => Host.CountOf("TableScreenAd");

    public MapShopWorld Open()
    {
        Assert.True(Run.LoadScene("MainMenu"), string.Join("\n", Run.Errors()));
        Run.Step();
        return this;
    }

    public void Step(int frames = 1) => Run.Step(frames);

    private static readonly SpriteAtlas Atlas = new();

    /// <summary>A stand-in sprite; tests compare sprites by name.</summary>
    public static Sprite Spr(string name) => new(name, Atlas, 0, new PixelRect(0, 0, 4, 4), new Vector2(2, 2), default);

    public static GameObject Ui(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.transform.SetParent(parent.transform);
        }

        go.AddComponent<RectTransform>();
        go.SetActive(active);
        return go;
    }

    public void Dispose()
    {
        World.RemoveAll(Run);
        Run.Dispose();
    }

    private void BuildHome(int pages)
    {
        var sound = new GameObject("Sound").AddComponent<SoundManager>();
        sound.soundClick = new AudioClip("click", 100, new float[20]);
        sound.soundPurchased = new AudioClip("purchase", 100, new float[20]);
        sound.soundNotEnoughCoin = new AudioClip("notEnoughCoins", 100, new float[20]);
        new GameObject("AndriodRelay").AddComponent<AndriodRelay>();
        var canvas = new GameObject("Canvas", typeof(Canvas));
        var home = canvas.AddComponent<HomeScreen>();
        home.Loading = Ui("Loading", canvas);
        Ui("Fader", canvas).AddComponent<Image>().gameObject.AddComponent<BlackScreenFader>();

        // Built inactive so the map wakes with its fields set, as a scene file would give them.
        var mapObject = Ui("Map", canvas, active: false);
        Map = mapObject.AddComponent<MapControllerUI>();
        var strip = Ui("Strip", mapObject);
        Map.BlockLevel = strip.GetComponent<RectTransform>();
        Map.Dots = new Image?[pages];
        Buttons.Clear();
        for (int p = 0; p < pages; p++)
        {
            var page = Ui("World " + (p + 1), strip);
            Map.Dots[p] = Ui("Dot " + (p + 1), mapObject).AddComponent<Image>();
            for (int i = 0; i < 6; i++)
            {
                var b = Ui("Slot", page);
                b.AddComponent<Image>();
                b.AddComponent<Button>();
                var level = b.AddComponent<LevelButton>();
                level.lockSprite = Spr("lock");
                level.openSprite = Spr("open");
                level.passSprite = Spr("pass");
                level.starOnSprite = Spr("on");
                level.starOffSprite = Spr("off");
                level.numberText = Ui("Number", b).AddComponent<Text>();
                level.bossIcon = Ui("Boss", b, active: false);
                level.lockIcon = Ui("Lock", b);
                level.highlight = Ui("Glow", b, active: false);
                level.starGroup = Ui("Stars", b);
                for (int s = 0; s < 3; s++)
                {
                    level.stars[s] = Ui("Star", level.starGroup).AddComponent<Image>();
                }

                Buttons.Add(level);
            }
        }

        Map.btnNext = Ui("Next", mapObject).AddComponent<Button>();
        Map.btnPre = Ui("Pre", mapObject).AddComponent<Button>();
        Map.howManyBlocks = pages;
        Tune?.Invoke(Map);
        Extra?.Invoke();
        mapObject.SetActive(MapShown);
    }
}
