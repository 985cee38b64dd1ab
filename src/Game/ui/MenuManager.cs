using System.Collections;
using System.Globalization;
using Lanternfield.Engine;
using static Lanternfield.Game.Panel;

namespace Lanternfield.Game;

/// <summary>
/// The level's menu flow: the panels of a level scene and the moves between them. Opening (start
/// panel) → playing (HUD) → paused (pause panel, time frozen) → playing; playing → dead (HUD
/// hidden, 2 s) → continue panel → playing again or game over → restart or home; playing → won
/// (HUD hidden, 2 s) → level-complete panel or the story scene → next level, restart or home.
/// Every scene change goes through the loading screen with the time scale back at 1. Waits are in
/// game time. Also owns the in-level sound and music toggles, which last for the app run. One per
/// level scene, in <see cref="Instance"/>.
/// </summary>
[Creates(typeof(OptionsMenu))]
public class MenuManager : Behaviour
{
    /// <summary>Name of the home screen's scene.</summary>
    public const string HomeSceneName = "MainMenu";

    /// <summary>A level's scene is this followed by the level number.</summary>
    public const string LevelScenePrefix = "Level ";

    // One per runtime, so worlds side by side (tests) never share it.
    private static MenuManager? instance
    {
        get => RuntimeLocal<MenuManager>.Value;
        set => RuntimeLocal<MenuManager>.Value = value;
    }
    private bool changingScene;

    // Until the opening routine hands over to play, the start panel stays up and the HUD hidden.
    private bool opening = true;
    private int tracedMask = -1;
    private bool wasFocused = true;
    private bool padWasConnected;
    private string? tracedPanels;

    /// <summary>Start panel; its animator has the trigger "play".</summary>
    public GameObject? Startmenu;

    /// <summary>The HUD.</summary>
    public GameObject? GUI;

    public GameObject? Gameover;

    /// <summary>Level-complete panel.</summary>
    public GameObject? GameFinish;

    public GameObject? GamePause;

    /// <summary>The on-screen touch controls.</summary>
    public GameObject? Controller;

    /// <summary>The continue panel.</summary>
    public GameObject? SaveMe;

    /// <summary>Loading screen.</summary>
    public GameObject? Loading;

    public Image? soundImage;
    public Image? musicImage;
    public Sprite? soundImageOn;
    public Sprite? soundImageOff;
    public Sprite? musicImageOn;
    public Sprite? musicImageOff;

    /// <summary>Shown only when the app settings allow it.</summary>
    public GameObject? passLevelButton;

    /// <summary>Closed by <see cref="CloseReStart"/>.</summary>
    public GameObject? ReStart;

    /// <summary>Closed by <see cref="CloseBackMain"/>.</summary>
    public GameObject? BackMain;

    /// <summary>Restart confirmation.</summary>
    public GameObject? AskRe;

    /// <summary>Go-home confirmation.</summary>
    public GameObject? AskBack;

    /// <summary>Load progress bar (may be empty).</summary>
    public Slider? slider;

    /// <summary>Load progress text (may be empty).</summary>
    public Text? progressText;

    public static MenuManager? Instance => instance ? instance : null;

    /// <summary>True once a scene change has begun; further ones are ignored (a double click must not skip a level).</summary>
    public bool IsChangingScene => changingScene;

    // ---- called by other parts ----

    public void TurnController(bool turnOn) => Show(Controller, turnOn);

    /// <summary>The HUD shows only when <paramref name="turnOn"/> and the game manager does not keep it hidden.</summary>
    public void TurnGUI(bool turnOn) => Show(GUI, turnOn && !HideGUI);

    /// <summary>The player failed: the HUD hides and 2 s later the continue panel shows.</summary>
    public void GameOver() => StartCoroutine(GameOverCo(2));

    /// <summary>The level is won: the HUD hides and 2 s later the level-complete panel (or the story scene) follows.</summary>
    public void Gamefinish() => StartCoroutine(GamefinishCo(2));

    /// <summary>False hides the continue panel at once; true shows it after 1 s, with an interstitial.</summary>
    public void OpenSaveMe(bool open)
    {
        if (open)
        {
            StartCoroutine(OpenSaveMeCo());
        }
        else
        {
            Show(SaveMe, false);
        }
    }

    // ---- buttons ----

    /// <summary>Pauses a running level or resumes a paused one.</summary>
    public void Pause()
    {
        Click();
        var sound = SoundManager.Instance;
        if (Time.timeScale != 0)
        {
            Show(GamePause, true);
            Show(GUI, false);
            Time.timeScale = 0;
            sound?.PauseMusic(true);
            ShowAd();
        }
        else if (GamePause == null || GamePause.activeSelf)
        {
            Show(GamePause, false);
            Show(GUI, !HideGUI && !opening);
            Time.timeScale = 1;
            sound?.PauseMusic(false);
        }
        else
        {
            // Time was stopped by another window (a chest's reward, a tutorial hint, the continue
            // offer); un-pausing here would run the game under that window.
            return;
        }

        // Last, so no held direction survives the toggle.
        ControllerInput.Instance?.StopMove();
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

    public void NextLevel()
    {
        if (!BeginSceneChange())
        {
            return;
        }

        Time.timeScale = 1;
        Click();
        ProgressStore.levelPlaying += 1;
        Show(Loading, true);
        StartCoroutine(LoadCo(LevelScenePrefix + ProgressStore.levelPlaying.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Loads the active level again; also what the game-over panel's try-again runs.</summary>
    public void RestartGame()
    {
        if (!BeginSceneChange())
        {
            return;
        }

        Time.timeScale = 1;
        Click();
        Show(Loading, true);
        StartCoroutine(LoadCo(SceneManager.GetActiveScene().name));
    }

    public void HomeScene()
    {
        if (!BeginSceneChange())
        {
            return;
        }

        Click();
        Time.timeScale = 1;
        Show(Loading, true);
        StartCoroutine(LoadCo(HomeSceneName));
    }

    public void AskRestart()
    {
        Show(AskRe, true);
        ShowAd();
    }

    public void AskBackMain()
    {
        Show(AskBack, true);
        ShowAd();
    }

    public void CloseReStart() => Show(ReStart, false);

    public void CloseBackMain() => Show(BackMain, false);

    public void GetMoney() => ProgressStore.SavedCoins += 100;

    public void OpenStoreLink() => GameMode.Instance?.OpenStoreLink();

    /// <summary>The level is won at once.</summary>
    public void ForceFinishLevel() => GameManager.Instance?.GameFinish(0);

    /// <summary>Shows or hides the frame-time overlay of the app settings.</summary>
    public void ToggleFrameTime() => GameMode.Instance?.ToggleInfor();

    /// <summary>
    /// Pauses a running level when the player steps away: the window lost the focus, or the gamepad
    /// was unplugged. Only during play itself (not the opening, a death, a win or another window that
    /// stopped time), so it never stacks a pause on something else.
    /// </summary>
    public bool PauseWhenAway()
    {
        bool focused = Application.isFocused;
        bool pad = InputSystem.Current.Devices.GamepadConnected;
        bool away = (wasFocused && !focused) || (padWasConnected && !pad);
        wasFocused = focused;
        padWasConnected = pad;
        if (!away || Time.timeScale == 0 || GameManager.Instance is not { State: GameManager.GameState.Playing }
            || (GamePause != null && GamePause.activeSelf))
        {
            return false;
        }

        Pause();
        return true;
    }

    protected override void Update() => PauseWhenAway();

    /// <summary>The pause panel's options button.</summary>
    public void OpenOptions() => OptionsMenu.Open();

    // ---- moments ----

    protected override void Awake()
    {
        instance = this;

        // Started straight from the command line or a level button: the scene names the level.
        if (LevelNumberOf(SceneManager.GetActiveScene().name) is int level)
        {
            ProgressStore.levelPlaying = level;
        }
    }

    protected override void Start()
    {
        Show(Startmenu, true);
        Show(GUI, false);
        Show(Gameover, false);
        Show(GameFinish, false);
        // A pause pressed on the level's very first frames came before this: keep its panel, so the
        // frozen opening can be resumed from it rather than waiting on stopped time for ever.
        Show(GamePause, Time.timeScale == 0 && GamePause != null && GamePause.activeSelf);
        Show(SaveMe, false);
        Show(Loading, false);
        StartCoroutine(OpeningCo(2));

        ShowToggles();
        if (SoundManager.Instance is { } sound)
        {
            if (!ProgressStore.isSound)
            {
                sound.SoundVolume = 0;
            }

            if (!ProgressStore.isMusic)
            {
                sound.MusicVolume = 0;
            }
        }

        Show(passLevelButton, GameMode.Instance is { showPassLevelButton: true });
        wasFocused = Application.isFocused;
        padWasConnected = InputSystem.Current.Devices.GamepadConnected;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // ---- routines ----

    private IEnumerator OpeningCo(float time)
    {
        yield return WaitForSeconds.Of(time - 0.5f);
        if (Startmenu != null && Startmenu.GetComponent<Animator>() is { } anim)
        {
            anim.SetTrigger("play");
        }

        yield return WaitForSeconds.Of(0.5f);
        opening = false;
        Show(Startmenu, false);
        Show(GUI, !HideGUI);
        if (GameManager.Instance is { } gm)
        {
            gm.StartGame();
        }
        else
        {
            Log.Warning("MenuManager: there is no GameManager in the scene; play cannot start.");
        }
    }

    private IEnumerator GameOverCo(float time)
    {
        Show(GUI, false);
        yield return WaitForSeconds.Of(time);
        Show(SaveMe, true);
    }

    private IEnumerator OpenSaveMeCo()
    {
        yield return WaitForSeconds.Of(1);
        Show(SaveMe, true);
        ShowAd();
    }

    private IEnumerator GamefinishCo(float time)
    {
        Show(GUI, false);
        yield return WaitForSeconds.Of(time);
        var gm = GameManager.Instance;
        if (gm != null && gm.forceLoadScene)
        {
            if (BlackScreenFader.Instance is { } fader)
            {
                fader.Show(2, Color.black);
            }

            yield return WaitForSeconds.Of(2);
            if (BeginSceneChange())
            {
                yield return LoadCo(gm.sceneName);
            }

            yield break;
        }

        Show(GameFinish, true);
        if (SoundManager.Instance is { } sound)
        {
            // Full volume unless the player switched music off; the game manager muted the game
            // music a moment ago, and the finish music must be heard.
            sound.MusicVolume = ProgressStore.isMusic ? 1 : 0;
            sound.PauseMusic(false);
            sound.PlayFinishMusic();
        }
    }

    private IEnumerator LoadCo(string sceneName) => SceneLoading.LoadCo(sceneName, slider, progressText, LoadFailed);

    private void LoadFailed()
    {
        // Back to the panel the player came from, so the game is never stuck behind a loading screen.
        changingScene = false;
        Show(Loading, false);
    }

    // ---- helpers ----

    /// <summary>"Level 12" is level 12; other names are no level.</summary>
    public static int? LevelNumberOf(string sceneName)
    {
        if (sceneName.StartsWith(LevelScenePrefix, StringComparison.Ordinal)
            && int.TryParse(sceneName.AsSpan(LevelScenePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n > 0)
        {
            return n;
        }

        return null;
    }

    /// <summary>The names of the panels shown now, comma-separated (for the per-frame trace); null when none.</summary>
    public string? VisiblePanels()
    {
        int mask = 0;
        for (int i = 0; i < PanelNames.Length; i++)
        {
            if (PanelAt(i) is { } p && p && p.activeInHierarchy)
            {
                mask |= 1 << i;
            }
        }

        if (mask != tracedMask)
        {
            tracedMask = mask;
            var names = new List<string>();
            for (int i = 0; i < PanelNames.Length; i++)
            {
                if ((mask & (1 << i)) != 0)
                {
                    names.Add(PanelNames[i]);
                }
            }

            tracedPanels = names.Count == 0 ? null : string.Join(",", names);
        }

        return tracedPanels;
    }

    private static readonly string[] PanelNames = { "Startmenu", "GUI", "GamePause", "AskRe", "AskBack", "SaveMe", "Gameover", "GameFinish", "Loading" };

    private GameObject? PanelAt(int i) => i switch
    {
        0 => Startmenu,
        1 => GUI,
        2 => GamePause,
        3 => AskRe,
        4 => AskBack,
        5 => SaveMe,
        6 => Gameover,
        7 => GameFinish,
        _ => Loading,
    };

    private bool BeginSceneChange()
    {
        if (changingScene)
        {
            return false;
        }

        changingScene = true;
        return true;
    }

    private static bool HideGUI => GameManager.Instance is { hideGUI: true };

    /// <summary>Shows the sound and music switches as they stand (the options may have changed them).</summary>
    public void RefreshToggles() => ShowToggles();

    private void ShowToggles() => Panel.ShowSoundSwitches(soundImage, soundImageOn, soundImageOff, musicImage, musicImageOn, musicImageOff);

    private static void Click() => SoundManager.Instance?.Click();

    private static void ShowAd()
    {
        if (AndriodRelay.Instance is { } relay)
        {
            relay.ShowAd();
        }
    }
}
