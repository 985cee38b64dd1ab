using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The home screen: loads a scene by name behind its loading screen, starts the highest unlocked
/// level, and holds the sound and music toggles (which last for the app run). On its start the
/// first-run defaults are stored once ever.
/// </summary>
[Creates(typeof(OptionsMenu))]
public class HomeScreen : Behaviour
{
    /// <summary>The home screen's song; the desktop host renders it ahead while the first scene loads.</summary>
    public const string MenuMusic = "musicMenu";

    // One per runtime, so worlds side by side (tests) never share it.
    private static HomeScreen? instance
    {
        get => RuntimeLocal<HomeScreen>.Value;
        set => RuntimeLocal<HomeScreen>.Value = value;
    }
    private bool loading;
    private bool mapWasShown;
    private bool shopWasShown;

    /// <summary>Loading screen, hidden until a scene is asked for.</summary>
    public GameObject? Loading;

    /// <summary>Load progress bar (may be empty).</summary>
    public Slider? slider;

    /// <summary>Load progress text (may be empty).</summary>
    public Text? progressText;

    public Image? soundImage;
    public Image? musicImage;
    public Sprite? soundImageOn;
    public Sprite? soundImageOff;
    public Sprite? musicImageOn;
    public Sprite? musicImageOff;

    /// <summary>The world map panel, for the trace (may be empty).</summary>
    public GameObject? WorldMap;

    /// <summary>The shop panel, for the trace (may be empty).</summary>
    public GameObject? Shop;

    /// <summary>The quit question, shown by the Quit button and by Escape when nothing else is open (may be empty).</summary>
    public GameObject? QuitPanel;

    /// <summary>The rate button, hidden where no store page address is set (may be empty).</summary>
    public GameObject? RateButton;

    /// <summary>Music of the home screen (the sound library's "musicMenu" when not set).</summary>
    public AudioClip? music;

    public static HomeScreen? Instance => instance ? instance : null;

    /// <summary>True once a scene is being loaded; further requests are ignored.</summary>
    public bool IsLoading => loading;

    /// <summary>Loads <paramref name="sceneName"/> behind the loading screen.</summary>
    public void LoadScene(string sceneName)
    {
        if (loading)
        {
            return;
        }

        loading = true;
        Time.timeScale = 1;
        SoundManager.Instance?.Click();
        if (Loading != null)
        {
            Loading.SetActive(true);
        }

        StartCoroutine(SceneLoading.LoadCo(sceneName, slider, progressText, LoadFailed));
    }

    /// <summary>The start button: the highest unlocked level, at most the last level there is.</summary>
    public void StartGame()
    {
        int level = Math.Clamp(ProgressStore.LevelHighest, 1, ProgressStore.totalLevels);
        ProgressStore.levelPlaying = level;
        LoadScene(MenuManager.LevelScenePrefix + level.ToString(CultureInfo.InvariantCulture));
    }

    public void TurnSound()
    {
        SoundManager.FlipSound();
        ShowToggles();
    }

    public void TurnMusic()
    {
        SoundManager.FlipMusic();
        ShowToggles();
    }

    /// <summary>Shows or hides the frame-time overlay of the app settings.</summary>
    public void ToggleFrameTime() => GameMode.Instance?.ToggleInfor();

    /// <summary>The options button.</summary>
    public void OpenOptions() => OptionsMenu.Open();

    /// <summary>The Quit button, and Escape on the home screen: asks first.</summary>
    public void AskQuit()
    {
        SoundManager.Instance?.Click();
        if (QuitPanel == null)
        {
            Quit();
            return;
        }

        QuitPanel.SetActive(true);
    }

    public void CloseQuit()
    {
        SoundManager.Instance?.Click();
        if (QuitPanel != null)
        {
            QuitPanel.SetActive(false);
        }
    }

    /// <summary>The quit question's yes: closes the game.</summary>
    public void Quit() => Application.Quit();

    /// <summary>The rate button.</summary>
    public void OpenStoreLink() => GameMode.Instance?.OpenStoreLink();

    /// <summary>The names of the panels shown now (for the per-frame trace); null when none.</summary>
    public string? VisiblePanels() =>
        Shown(Loading) ? "Loading" : Shown(QuitPanel) ? "Quit" : Shown(WorldMap) ? "WorldMap" : Shown(Shop) ? "Shop" : null;

    protected override void Awake() => instance = this;

    // The home screen's ad moments: the world choice opening, and the shop opening or closing.
    protected override void Update()
    {
        bool map = Shown(WorldMap);
        bool shop = Shown(Shop);
        if ((map && !mapWasShown) || shop != shopWasShown)
        {
            AndriodRelay.Instance?.ShowAd();
        }

        mapWasShown = map;
        shopWasShown = shop;
    }

    protected override void Start()
    {
        ProgressStore.ApplyFirstRunDefaults();
        ProgressStore.isFirstOpenMainMenu = false;
        if (Loading != null)
        {
            Loading.SetActive(false);
        }

        ShowToggles();
        if (QuitPanel != null)
        {
            QuitPanel.SetActive(false);
        }

        // A desktop build has no store page to rate the game on.
        if (RateButton != null && string.IsNullOrWhiteSpace(GameMode.Instance?.androidLink))
        {
            RateButton.SetActive(false);
        }

        mapWasShown = Shown(WorldMap);
        shopWasShown = Shown(Shop);
        if (SoundManager.Instance is { } sound)
        {
            sound.SoundVolume = ProgressStore.isSound ? 1 : 0;
            sound.MusicVolume = ProgressStore.isMusic ? sound.musicsGameVolume : 0;
            music ??= Runtime.Current?.Services.Get<SoundLibrary>()?.TryGet(MenuMusic);
            sound.PlayMusic(music, loop: true);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void LoadFailed()
    {
        loading = false;
        if (Loading != null)
        {
            Loading.SetActive(false);
        }
    }

    private static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;

    /// <summary>Shows the sound and music switches as they stand (the options may have changed them).</summary>
    public void RefreshToggles() => ShowToggles();

    private void ShowToggles() => Panel.ShowSoundSwitches(soundImage, soundImageOn, soundImageOff, musicImage, musicImageOn, musicImageOff);
}
