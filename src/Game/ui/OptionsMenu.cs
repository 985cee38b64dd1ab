using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The options, opened from the home screen and the pause panel: sound and music volumes, window
/// (fullscreen and whole-number scale), language, assist (game speed and invincibility), the
/// frame-time overlay, the controls ("Rebind": every action of the rebindable maps, for keyboard
/// and for gamepad, with swap and reset) and the credits. Every row works with the mouse, the
/// arrows and Enter, or the d-pad and the south button; Escape or Start goes back. Changes are saved
/// at once (<see cref="GameSettings"/>). It builds its own panels on a canvas kept across scenes,
/// above the menus and below the ad cards, and works in real time (the pause panel has stopped
/// game time).
/// </summary>
public partial class OptionsMenu : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static OptionsMenu? instance
    {
        get => RuntimeLocal<OptionsMenu>.Value;
        set => RuntimeLocal<OptionsMenu>.Value = value;
    }

    private readonly List<(Text Label, RebindCatalog.Entry Entry)> bindingRows = new();
    private GameObject? optionsPanel;
    private GameObject? rebindPanel;
    private GameObject? creditsPanel;
    private Text? soundValue;
    private Text? musicValue;
    private Slider? soundSlider;
    private Slider? musicSlider;
    private Text? fullscreenValue;
    private Text? scaleValue;
    private Text? languageValue;
    private Text? speedValue;
    private Text? invincibleValue;
    private Text? frameTimeValue;
    private Text? deviceValue;
    private Text? rebindMessage;
    private Selectable? firstOptionsButton;
    private Button? firstRebindButton;
    private Button? optionsBack;
    private Button? rebindBack;
    private string device = ControlNames.Keyboard;
    private RebindCatalog.Entry? capturing;
    private long captureFrom;
    private int builtVersion;

    public static OptionsMenu? Instance => instance ? instance : null;

    /// <summary>True while any of its panels is up.</summary>
    public bool IsOpen => Shown(optionsPanel) || Shown(rebindPanel) || Shown(creditsPanel);

    /// <summary>True while a rebind waits for the next key or button.</summary>
    public bool IsCapturing => capturing != null;

    /// <summary>The panel shown, for the trace ("Options", "Rebind", "Credits"); null when closed.</summary>
    public string? VisiblePanel => Shown(rebindPanel) ? "Rebind" : Shown(creditsPanel) ? "Credits" : Shown(optionsPanel) ? "Options" : null;

    /// <summary>Opens the options, making them on first use.</summary>
    public static OptionsMenu Open()
    {
        var menu = Instance ?? Create();
        menu.Show(menu.optionsPanel);
        menu.Refresh();
        SoundManager.Instance?.Click();
        AdMoment();
        return menu;
    }

    /// <summary>Closes every panel of the options.</summary>
    public void Close()
    {
        capturing = null;
        bool wasOpen = IsOpen;
        Hide(optionsPanel);
        Hide(rebindPanel);
        Hide(creditsPanel);
        if (wasOpen)
        {
            SoundManager.Instance?.Click();
            AdMoment();
        }
    }

    // Opening and closing the home screen's settings are ad moments; the pause panel's options are not.
    private static void AdMoment()
    {
        if (HomeScreen.Instance != null)
        {
            AndriodRelay.Instance?.ShowAd();
        }
    }

    private static OptionsMenu Create()
    {
        var go = new GameObject("OptionsMenu");
        DontDestroyOnLoad(go);
        return go.AddComponent<OptionsMenu>();
    }

    protected override void Awake()
    {
        instance = this;
        Build();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (capturing is { } entry)
        {
            var devices = InputSystem.Current.Devices;
            if (devices.PressCount != captureFrom && devices.LastPressed is { } path)
            {
                captureFrom = devices.PressCount;
                // Escape stays the menus' back key, so it cancels rather than binds.
                if (path.Equals("<Keyboard>/escape", StringComparison.OrdinalIgnoreCase))
                {
                    EndCapture(TextTable.T("options.rebindCancelled"));
                }
                else if (path.StartsWith("<" + entry.Device + ">", StringComparison.OrdinalIgnoreCase))
                {
                    Bind(entry, path);
                }
            }
        }

        if (TextTable.Of(Runtime.RequireCurrent()).Version != builtVersion && IsOpen)
        {
            Refresh();
        }
    }

    // ---- actions of the rows ----
    private static GameSettings Settings => GameSettings.Current ?? GameSettings.Of(Runtime.RequireCurrent());

    private void Step(Action<GameSettings> change)
    {
        SoundManager.Instance?.Click();
        change(Settings);
        Refresh();
    }

    private void SoundSlid(float v)
    {
        float before = Settings.SoundVolume;
        Settings.SetSoundVolume(v);

        // A click at each new tenth, so the player hears the effects volume as it is set.
        if (Settings.SoundVolume != before)
        {
            SoundManager.Instance?.Click();
        }

        Refresh();
    }

    private void MusicSlid(float v)
    {
        Settings.SetMusicVolume(v);
        Refresh();
    }

    private void ToggleFullscreen() => Step(s => s.SetFullscreen(!s.Fullscreen));

    private void ScaleDown() => Step(s => s.SetWindowScale(Math.Max(2, CurrentScale(s) - 1)));

    private void ScaleUp() => Step(s => s.SetWindowScale(Math.Min(MaxScale(), CurrentScale(s) + 1)));

    private void ToggleLanguage() => Step(s => s.SetLanguage(s.Language == GameSettings.English ? GameSettings.Chinese : GameSettings.English));

    private void SpeedDown() => Step(s => s.SetAssistSpeed(s.AssistSpeedChosen - 0.1f));

    private void SpeedUp() => Step(s => s.SetAssistSpeed(s.AssistSpeedChosen + 0.1f));

    private void ToggleInvincible() => Step(s => s.SetAssistInvincible(!s.AssistInvincibleChosen));

    private void ToggleFrameTime() => Step(s => s.SetShowFrameTime(!s.ShowFrameTime));

    private void OpenRebind()
    {
        SoundManager.Instance?.Click();

        // The list opens on the device in the player's hands.
        device = ControlNames.LastDevice;
        Show(rebindPanel);
        Hide(optionsPanel);
        if (rebindMessage != null)
        {
            rebindMessage.text = "";
        }

        Refresh();
        firstRebindButton?.Select();
    }

    private void CloseRebind()
    {
        SoundManager.Instance?.Click();
        capturing = null;
        Hide(rebindPanel);
        Show(optionsPanel);
        Refresh();
    }

    private void OpenCredits()
    {
        SoundManager.Instance?.Click();
        Show(creditsPanel);
        Hide(optionsPanel);
    }

    private void CloseCredits()
    {
        SoundManager.Instance?.Click();
        Hide(creditsPanel);
        Show(optionsPanel);
    }

    private void SwitchDevice()
    {
        SoundManager.Instance?.Click();
        capturing = null;
        device = device == ControlNames.Keyboard ? ControlNames.Gamepad : ControlNames.Keyboard;
        if (rebindMessage != null)
        {
            rebindMessage.text = "";
        }

        Refresh();
    }

    private void ResetBindings()
    {
        SoundManager.Instance?.Click();
        capturing = null;
        Settings.SetBindingOverrides(new Dictionary<string, string>());
        if (rebindMessage != null)
        {
            rebindMessage.text = TextTable.T("options.controlsReset");
        }

        Refresh();
    }

    private void BeginCapture(int row)
    {
        if (row >= bindingRows.Count)
        {
            return;
        }

        SoundManager.Instance?.Click();
        capturing = bindingRows[row].Entry;
        captureFrom = InputSystem.Current.Devices.PressCount;
        bindingRows[row].Label.text = TextTable.T(device == ControlNames.Keyboard ? "options.pressKey" : "options.pressButton");
        if (rebindMessage != null)
        {
            rebindMessage.text = TextTable.T(device == ControlNames.Keyboard ? "options.pressKeyHint" : "options.pressButtonHint");
        }

        SetRebindInteractable(false);
    }

    private void Bind(RebindCatalog.Entry entry, string path)
    {
        var (overrides, change) = RebindCatalog.Rebind(Settings.BindingOverrides, entry, path);
        Settings.SetBindingOverrides(overrides);
        string message = ActionName(entry) + ": " + ControlNames.Display(path);
        if (change.Swapped is { } other && change.SwappedTo != null)
        {
            message += "   " + string.Format(CultureInfo.InvariantCulture, TextTable.T("options.swapped"), ActionName(other), ControlNames.Display(change.SwappedTo));
        }

        EndCapture(message);
    }

    private void EndCapture(string message)
    {
        capturing = null;
        SoundManager.Instance?.Click();
        if (rebindMessage != null)
        {
            rebindMessage.text = message;
        }

        SetRebindInteractable(true);
        Refresh();
    }

    // While a rebind waits, the panel's own buttons stay still, so the key pressed is not also a menu move.
    private void SetRebindInteractable(bool on)
    {
        if (rebindPanel != null && rebindPanel.GetComponent<CanvasGroup>() is { } group)
        {
            group.interactable = on;
        }
    }

    private static string ActionName(RebindCatalog.Entry e)
    {
        string name = TextTable.T("action." + e.Action.Replace(" ", "", StringComparison.Ordinal));
        int second = RebindCatalog.SecondaryIndex(e);
        return second == 0 ? name : name + " (" + (second + 1).ToString(CultureInfo.InvariantCulture) + ")";
    }

    private static int CurrentScale(GameSettings s) => s.WindowScale > 0 ? s.WindowScale : Math.Max(1, Screen.width / 320);

    private static int MaxScale()
    {
        var display = Screen.currentResolution;
        return Math.Max(2, Math.Min(display.width / 320, display.height / 180));
    }

    /// <summary>Shows every value as it stands.</summary>
    private void Refresh()
    {
        var runtime = Runtime.RequireCurrent();
        builtVersion = TextTable.Of(runtime).Version;
        var s = Settings;
        SetText(soundValue, GameSettings.Percent(s.SoundVolume));
        SetText(musicValue, GameSettings.Percent(s.MusicVolume));
        soundSlider?.SetValueWithoutNotify(s.SoundVolume);
        musicSlider?.SetValueWithoutNotify(s.MusicVolume);
        SetText(fullscreenValue, TextTable.T(s.Fullscreen ? "options.on" : "options.off"));
        int scale = CurrentScale(s);
        SetText(scaleValue, (320 * scale).ToString(CultureInfo.InvariantCulture) + " x " + (180 * scale).ToString(CultureInfo.InvariantCulture));
        SetText(languageValue, TextTable.T(s.Language == GameSettings.Chinese ? "options.languageZh" : "options.languageEn"));
        SetText(speedValue, GameSettings.Percent(s.AssistSpeedChosen));
        SetText(invincibleValue, TextTable.T(s.AssistInvincibleChosen ? "options.on" : "options.off"));
        SetText(frameTimeValue, TextTable.T(s.ShowFrameTime ? "options.on" : "options.off"));
        SetText(deviceValue, TextTable.T(device == ControlNames.Keyboard ? "options.keyboard" : "options.gamepad"));
        var entries = RebindCatalog.Of(device);
        var overrides = s.BindingOverrides;
        for (int i = 0; i < bindingRows.Count; i++)
        {
            var row = bindingRows[i];
            bool used = i < entries.Count;
            row.Label.transform.parent!.parent!.gameObject.SetActive(used);
            if (used)
            {
                bindingRows[i] = (row.Label, entries[i]);
                row.Label.text = ControlNames.Display(RebindCatalog.PathOf(entries[i], overrides));
                if (row.Label.transform.parent!.parent!.Find("Name")?.GetComponent<Text>() is { } name)
                {
                    name.text = ActionName(entries[i]);
                }
            }
        }
    }

    private static void SetText(Text? t, string value)
    {
        if (t != null)
        {
            t.text = value;
        }
    }

    private void Show(GameObject? panel)
    {
        if (panel == null)
        {
            return;
        }

        panel.SetActive(true);
        if (panel == optionsPanel)
        {
            firstOptionsButton?.Select();
        }
    }

    private static void Hide(GameObject? panel) => panel?.SetActive(false);

    private static bool Shown(GameObject? panel) => panel != null && panel.activeSelf;
}
