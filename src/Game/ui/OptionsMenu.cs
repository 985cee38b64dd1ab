using System.Globalization;
using System.Numerics;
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
public class OptionsMenu : Behaviour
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

    // ---- building ----
    private void Build()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 900;
        gameObject.AddComponent<RectTransform>();

        optionsPanel = Panel("Options", 980, 600, "options.title");
        var body = optionsPanel.transform.Find("Frame")!.gameObject;
        float y = 190;
        const float Row = 52;
        (soundValue, soundSlider) = SliderRow(body, "Sound", "options.sound", y, SoundSlid);
        firstOptionsButton = soundSlider;
        y -= Row;
        (musicValue, musicSlider) = SliderRow(body, "Music", "options.music", y, MusicSlid);
        y -= Row;
        fullscreenValue = ToggleRow(body, "Fullscreen", "options.fullscreen", y, ToggleFullscreen);
        y -= Row;
        scaleValue = StepRow(body, "Window", "options.windowSize", y, ScaleDown, ScaleUp);
        y -= Row;
        languageValue = ToggleRow(body, "Language", "options.language", y, ToggleLanguage);
        y -= Row;
        speedValue = StepRow(body, "Speed", "options.assistSpeed", y, SpeedDown, SpeedUp);
        y -= Row;
        invincibleValue = ToggleRow(body, "Invincible", "options.assistInvincible", y, ToggleInvincible);
        y -= Row;
        frameTimeValue = ToggleRow(body, "Frame Time", "options.frameTime", y, ToggleFrameTime);
        y -= Row + 14;
        TextButton(body, "Controls", new Vector2(-250, y), new Vector2(230, 56), "options.controls", OpenRebind);
        TextButton(body, "Credits", new Vector2(0, y), new Vector2(230, 56), "options.credits", OpenCredits);
        optionsBack = TextButton(body, "Back", new Vector2(250, y), new Vector2(230, 56), "options.back", Close);
        optionsBack.isCancelButton = true;
        optionsPanel.SetActive(false);

        rebindPanel = Panel("Rebind", 980, 680, "options.controlsTitle");
        rebindPanel.AddComponent<CanvasGroup>();
        var rb = rebindPanel.transform.Find("Frame")!.gameObject;
        var deviceButton = TextButton(rb, "Device", new Vector2(0, 230), new Vector2(320, 52), "", SwitchDevice);
        deviceValue = deviceButton.GetComponentInChildren<Text>();
        firstRebindButton = deviceButton;
        int rows = Math.Max(RebindCatalog.Of(ControlNames.Keyboard).Count, RebindCatalog.Of(ControlNames.Gamepad).Count);
        int perColumn = (rows + 1) / 2;
        for (int i = 0; i < rows; i++)
        {
            int row = i;
            float x = i < perColumn ? -235 : 235;
            float ry = 170 - ((i % perColumn) * 46);
            var holder = Child(rb, "Binding " + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, ry), new Vector2(450, 44));
            var name = Label(holder, "Name", new Vector2(-110, 0), new Vector2(220, 40), 24, TextAnchor.MiddleLeft);
            name.color = Ink;
            var b = TextButton(holder, "Key", new Vector2(110, 0), new Vector2(200, 40), "", () => BeginCapture(row));
            bindingRows.Add((b.GetComponentInChildren<Text>()!, default));
        }

        rebindMessage = Label(rb, "Message", new Vector2(0, -200), new Vector2(900, 36), 24, TextAnchor.MiddleCenter);
        rebindMessage.color = Ink;
        TextButton(rb, "Reset", new Vector2(-140, -260), new Vector2(260, 56), "options.reset", ResetBindings);
        rebindBack = TextButton(rb, "Back", new Vector2(140, -260), new Vector2(260, 56), "options.back", CloseRebind);
        rebindBack.isCancelButton = true;
        rebindPanel.SetActive(false);

        creditsPanel = Panel("Credits", 900, 560, "options.creditsTitle");
        var cb = creditsPanel.transform.Find("Frame")!.gameObject;
        var credits = Label(cb, "Text", new Vector2(0, 10), new Vector2(800, 340), 24, TextAnchor.MiddleCenter);
        credits.key = "options.creditsText";

        // Room between the lines: the Chinese glyphs fill their whole line.
        credits.lineSpacing = 1.4f;
        credits.color = Ink;
        var creditsBack = TextButton(cb, "Back", new Vector2(0, -210), new Vector2(260, 56), "options.back", CloseCredits);
        creditsBack.isCancelButton = true;
        creditsPanel.SetActive(false);
    }

    private static readonly Color Ink = new(0.17f, 0.12f, 0.18f, 1);

    private GameObject Panel(string name, float width, float height, string titleKey)
    {
        var blocker = Child(gameObject, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var dim = blocker.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.6f);
        var frame = Child(blocker, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        var image = frame.AddComponent<Image>();
        image.sprite = SpriteNamed("ui/panel");
        image.type = ImageType.Sliced;
        image.color = image.sprite == null ? new Color(0.95f, 0.9f, 0.8f, 1) : Color.white;
        var title = Label(frame, "Title", new Vector2(0, (height / 2) - 45), new Vector2(width - 60, 56), 40, TextAnchor.MiddleCenter);
        title.key = titleKey;
        title.color = Ink;
        return blocker;
    }

    // A slider the pointer drags and the focus steps with left and right, a tenth at a time.
    private (Text Value, Slider Slider) SliderRow(GameObject parent, string name, string key, float y, Action<float> changed)
    {
        RowLabel(parent, name, key, y);
        var track = Child(parent, name + " Slider", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(160, y), new Vector2(332, 28));
        var trackImage = track.AddComponent<Image>();
        trackImage.color = new Color(0.23f, 0.22f, 0.34f, 1);
        var fill = Child(track, "Fill", Vector2.Zero, new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = new Color(0.96f, 0.6f, 0.23f, 1);
        fillImage.raycastTarget = false;
        var handle = Child(track, "Handle", new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(20, 40));
        var handleImage = handle.AddComponent<Image>();
        handleImage.sprite = SpriteNamed("ui/button");
        handleImage.type = ImageType.Sliced;
        handleImage.raycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.targetGraphic = trackImage;
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.handleRect = handle.GetComponent<RectTransform>();
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.SetValueWithoutNotify(1);
        slider.onValueChanged.AddListener(changed);
        var value = Label(parent, name + " Value", new Vector2(412, y), new Vector2(110, 40), 24, TextAnchor.MiddleLeft);
        value.color = Ink;
        return (value, slider);
    }

    private Text StepRow(GameObject parent, string name, string key, float y, Action down, Action up)
    {
        RowLabel(parent, name, key, y);
        TextButton(parent, name + " Down", new Vector2(20, y), new Vector2(52, 44), "", down).GetComponentInChildren<Text>()!.text = "-";
        var value = Label(parent, name + " Value", new Vector2(160, y), new Vector2(220, 40), 24, TextAnchor.MiddleCenter);
        value.color = Ink;
        TextButton(parent, name + " Up", new Vector2(300, y), new Vector2(52, 44), "", up).GetComponentInChildren<Text>()!.text = "+";
        return value;
    }

    private Text ToggleRow(GameObject parent, string name, string key, float y, Action toggle)
    {
        RowLabel(parent, name, key, y);
        var b = TextButton(parent, name + " Switch", new Vector2(160, y), new Vector2(332, 44), "", toggle);
        return b.GetComponentInChildren<Text>()!;
    }

    private static void RowLabel(GameObject parent, string name, string key, float y)
    {
        var label = Label(parent, name + " Label", new Vector2(-250, y), new Vector2(400, 44), 24, TextAnchor.MiddleLeft);
        label.key = key;
        label.color = Ink;
    }

    private static Button TextButton(GameObject parent, string name, Vector2 position, Vector2 size, string key, Action onClick)
    {
        var go = Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var image = go.AddComponent<Image>();
        image.sprite = SpriteNamed("ui/button");
        image.type = ImageType.Sliced;
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var label = Label(go, "Label", Vector2.Zero, new Vector2(size.X - 12, size.Y - 6), 24, TextAnchor.MiddleCenter);
        label.key = key;
        label.color = new Color(0.1f, 0.08f, 0.12f, 1);
        return button;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        UIObjects.Child(parent, name, anchorMin, anchorMax, position, size);

    private static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, int fontSize, TextAnchor alignment)
    {
        var go = Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = alignment;
        text.color = Color.white;
        return text;
    }

    private static Sprite? SpriteNamed(string name) =>
        Runtime.Current?.Services.Get<AssetRegistry>()?.Get<Sprite>(name);
}
