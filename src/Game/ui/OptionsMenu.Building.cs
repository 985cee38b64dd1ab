/*
 * Builds the whole options interface in code: a canvas with three full-screen panels, each a
 * dimmed backdrop around a centred frame. Build runs once, from Awake, and leaves the panels
 * hidden until Open or a button shows one. The row helpers lay out a label and its control, wire
 * the control to a handler and hand back the Text that shows the value. Those Texts are kept in
 * fields, and Refresh fills them from the settings, so nothing here reads a saved value. Refresh
 * and the capture code also rely on the object names and nesting made here.
 */
using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Building: the options, rebind and credits panels made in code, row by row.</summary>
public partial class OptionsMenu
{
    /// <summary>
    /// Must finish before Open goes on, because Open shows optionsPanel and calls Refresh right
    /// after creating the component.
    /// </summary>
    private void Build()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 900;
        gameObject.AddComponent<RectTransform>();

        optionsPanel = Panel("Options", 980, 600, "options.title");
        var body = optionsPanel.transform.Find("Frame")!.gameObject;
        // Offsets run from the frame's centre with up positive. Eight rows, 52 apart, go from 190
        // down to -174, and the wider last step puts the bottom buttons at -240, inside the
        // frame's lower edge at -300.
        float y = 190;
        const float Row = 52;
        (soundValue, soundSlider) = SliderRow(body, "Sound", "options.sound", y, SoundSlid);
        // Show selects this each time the options panel appears, so keyboard and gamepad start on
        // the top row.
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
        // SetRebindInteractable looks for this group on the panel root to freeze all the buttons
        // during a capture; without it, the pressed key could also move the menu.
        rebindPanel.AddComponent<CanvasGroup>();
        var rb = rebindPanel.transform.Find("Frame")!.gameObject;
        var deviceButton = TextButton(rb, "Device", new Vector2(0, 230), new Vector2(320, 52), "", SwitchDevice);
        deviceValue = deviceButton.GetComponentInChildren<Text>();
        firstRebindButton = deviceButton;
        // Enough rows for the longer of the two device lists; Refresh hides the surplus when the
        // shorter one is shown.
        int rows = Math.Max(RebindCatalog.Of(ControlNames.Keyboard).Count, RebindCatalog.Of(ControlNames.Gamepad).Count);
        // Rounds up, so an odd row goes to the left column: 13 rows give 7 left and 6 right, and
        // index 7 starts again at the top of the right column.
        int perColumn = (rows + 1) / 2;
        for (int i = 0; i < rows; i++)
        {
            // A for loop shares one variable among its lambdas, so without this copy every button
            // would pass the final count to BeginCapture, which ignores it.
            int row = i;
            float x = i < perColumn ? -235 : 235;
            float ry = 170 - ((i % perColumn) * 46);
            // Refresh climbs two parents from the key's label to reach this holder, then finds
            // "Name" in it. Changing the nesting or that name breaks hiding and naming the rows.
            var holder = Child(rb, "Binding " + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, ry), new Vector2(450, 44));
            var name = Label(holder, "Name", new Vector2(-110, 0), new Vector2(220, 40), 24, TextAnchor.MiddleLeft);
            name.color = Ink;
            var b = TextButton(holder, "Key", new Vector2(110, 0), new Vector2(200, 40), "", () => BeginCapture(row));
            // The entry is a placeholder until Refresh pairs the row with the binding of the same
            // index for the current device.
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

    /// <summary>
    /// Returns the full-screen backdrop, not the frame, so switching it off hides the dimming too.
    /// Callers reach the content through the child named "Frame".
    /// </summary>
    private GameObject Panel(string name, float width, float height, string titleKey)
    {
        // Anchors from zero to one with no extra size stretch the backdrop over its whole parent.
        var blocker = Child(gameObject, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var dim = blocker.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.6f);
        var frame = Child(blocker, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        var image = frame.AddComponent<Image>();
        image.sprite = SpriteNamed("ui/panel");
        image.type = ImageType.Sliced;
        // White leaves the sprite's own colours unchanged; without the sprite, a plain cream fill
        // keeps the dark text readable.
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
        // Fill and handle start at the full end, matching the initial value of 1 set below.
        var fill = Child(track, "Fill", Vector2.Zero, new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = new Color(0.96f, 0.6f, 0.23f, 1);
        // Neither the fill nor the handle takes the pointer, so a press on them reaches the track,
        // which holds the Slider.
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
        // Set silently: Refresh later puts in the saved volume the same way, so only the player's
        // own moves reach the handler and are saved.
        slider.SetValueWithoutNotify(1);
        slider.onValueChanged.AddListener(changed);
        var value = Label(parent, name + " Value", new Vector2(412, y), new Vector2(110, 40), 24, TextAnchor.MiddleLeft);
        value.color = Ink;
        return (value, slider);
    }

    /// <summary>
    /// The two buttons and the value between them span -6 to 326, the same width as the slider
    /// track and the switch (160 plus or minus 166), so the controls line up.
    /// </summary>
    private Text StepRow(GameObject parent, string name, string key, float y, Action down, Action up)
    {
        RowLabel(parent, name, key, y);
        TextButton(parent, name + " Down", new Vector2(20, y), new Vector2(52, 44), "", down).GetComponentInChildren<Text>()!.text = "-";
        var value = Label(parent, name + " Value", new Vector2(160, y), new Vector2(220, 40), 24, TextAnchor.MiddleCenter);
        value.color = Ink;
        TextButton(parent, name + " Up", new Vector2(300, y), new Vector2(52, 44), "", up).GetComponentInChildren<Text>()!.text = "+";
        return value;
    }

    /// <summary>
    /// The button's own caption doubles as the value display, so the returned Text is what Refresh
    /// sets to on, off or the language name.
    /// </summary>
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

    /// <summary>
    /// Makes a single Text under the button, which callers fetch with GetComponentInChildren to
    /// write captions that change; a second Text added before it would be picked up instead.
    /// </summary>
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

    /// <summary>
    /// Centred on the parent, with position as the offset from its middle. The white is only a
    /// starting colour, which callers replace to suit the light panels.
    /// </summary>
    private static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, int fontSize, TextAnchor alignment)
    {
        var go = Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = alignment;
        text.color = Color.white;
        return text;
    }

    /// <summary>
    /// Gives null when there is no current runtime or no asset registry, so callers must accept an
    /// image without a sprite.
    /// </summary>
    private static Sprite? SpriteNamed(string name) =>
        Runtime.Current?.Services.Get<AssetRegistry>()?.Get<Sprite>(name);
}
