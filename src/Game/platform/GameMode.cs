using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The app settings object: target frame rate, screen resolution, the frame-time overlay, the
/// store-page link and whether levels show their pass-level button. Kept across scene changes from
/// the first scene that has one; a copy met in a later scene (the home screen opened again) removes
/// itself, so settings, overlay and frame-rate requests never pile up. Its presence also tells a
/// level that it was entered through the game's menus.
/// </summary>
public class GameMode : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static GameMode? instance
    {
        get => RuntimeLocal<GameMode>.Value;
        set => RuntimeLocal<GameMode>.Value = value;
    }
    private readonly GUIStyle overlayStyle = new() { textColor = Color.white, alignment = TextAnchor.UpperLeft };
    private string overlayText = "";
    private string resolutionText = "";
    private int shownTenthsMs = -1;
    private int shownFps = -1;
    private Vector2 shownScreen;

    /// <summary>Draw the frame-time overlay.</summary>
    public bool showInfor = true;

    /// <summary>Target frame rate.</summary>
    public int setFPS = 60;

    /// <summary>Force <see cref="screenResolution"/>, full screen, at start. Desktop scenes leave it off so the window stays as the player left it.</summary>
    public bool setScreenResolution = true;

    /// <summary>Width and height in pixels.</summary>
    public Vector2 screenResolution = new(1280, 720);

    /// <summary>Smoothed real frame time in seconds.</summary>
    [NonSerialized]
    public float deltaTime;

    /// <summary>Address of the game's store page.</summary>
    public string androidLink = "";

    /// <summary>Not used by the game.</summary>
    public string iosLink = "";

    /// <summary>Levels show their pass-level button.</summary>
    public bool showPassLevelButton;

    public static GameMode? Instance => instance ? instance : null;

    /// <summary>The rate button: opens the store page; the first time ever it also plays the purchase sound.</summary>
    public void OpenStoreLink()
    {
        OpenURL(androidLink);
        if (!ProgressStore.isOpenRateButton)
        {
            if (SoundManager.Instance is { } sound)
            {
                sound.PlaySfx(sound.soundPurchased);
            }

            ProgressStore.isOpenRateButton = true;
        }
    }

    public void OpenGooglePlayLink() => OpenURL(androidLink);

    /// <summary>Shows or hides the frame-time overlay (the settings switch and the F3 key).</summary>
    public void ToggleInfor()
    {
        showInfor = !showInfor;
        GameSettings.Current?.SetShowFrameTime(showInfor);
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }

        instance = this;
        SceneKeeping.KeepIfAlone(this);
    }

    protected override void Start()
    {
        LeaveParent();

        // The player's choice from the options outlives the scene's default.
        if (GameSettings.Current is { } settings && instance == this)
        {
            showInfor = settings.ShowFrameTime;
        }

        Application.targetFrameRate = setFPS;
        if (setScreenResolution)
        {
            Screen.SetResolution((int)screenResolution.X, (int)screenResolution.Y, true);
        }
    }

    private void LeaveParent()
    {
        if (instance == this)
        {
            SceneKeeping.LeaveTreeAndKeep(this);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnGUI()
    {
        if (!showInfor)
        {
            return;
        }

        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        int w = Screen.width;
        int h = 2 * Screen.height / 100;
        overlayStyle.fontSize = h;
        var resolution = Screen.currentResolution;
        Refresh(new Vector2(resolution.width, resolution.height));
        GUI.Label(new Rect(0, 0, w, h), overlayText, overlayStyle);
        GUI.Label(new Rect(250, 0, w, h), resolutionText, overlayStyle);
    }

    /// <summary>The overlay's two labels; rebuilt only when what they show changes, so steady frames allocate nothing.</summary>
    private void Refresh(Vector2 resolution)
    {
        float ms = deltaTime * 1000f;
        int tenths = (int)MathF.Round(ms * 10f);
        int fps = deltaTime > 0 ? (int)MathF.Round(1f / deltaTime) : 0;
        if (tenths != shownTenthsMs || fps != shownFps)
        {
            shownTenthsMs = tenths;
            shownFps = fps;
            overlayText = deltaTime > 0
                ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, 1f / deltaTime)
                : "0.0 ms";
        }

        if (resolution != shownScreen)
        {
            shownScreen = resolution;
            resolutionText = ((int)resolution.X).ToString(CultureInfo.InvariantCulture) + "x" + ((int)resolution.Y).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("GameMode: no store page address is set; nothing to open.");
            return;
        }

        Application.OpenURL(url);
    }
}
