using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The level's chest reward window. Opening it freezes the level (time scale 0) and pays the
/// reward into the saved progress at once; it can be closed, by its button or by the jump action,
/// only after <see cref="delayShowClose"/> seconds of real time, and closing lets the level run
/// again. One per level, in <see cref="Instance"/> once it has started.
/// </summary>
public class TreasureUI : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static TreasureUI? instance
    {
        get => RuntimeLocal<TreasureUI>.Value;
        set => RuntimeLocal<TreasureUI>.Value = value;
    }
    private Action<InputAction.CallbackContext>? onJump;

    /// <summary>The window.</summary>
    public GameObject? container;

    /// <summary>Coins paid, as "+30".</summary>
    public Text? amountTxt;

    /// <summary>Lives paid, as "+3".</summary>
    public Text? liveTxt;

    /// <summary>The close hint, shown once closing is allowed.</summary>
    public GameObject? closeTxt;

    [NonSerialized]
    public bool isShowing;

    /// <summary>Real seconds before the window may be closed.</summary>
    public float delayShowClose = 1;

    /// <summary>Real time since app start when the window opened, in seconds.</summary>
    [NonSerialized]
    public float timeShowUp;

    [NonSerialized]
    public bool allowClose;

    /// <summary>This window's own copy of the action map, used only for its Jump action.</summary>
    [NonSerialized]
    public GameplayControl? controls;

    public static TreasureUI? Instance => instance ? instance : null;

    /// <summary>Opens the window, freezes the level and pays <paramref name="amount"/> coins and <paramref name="live"/> lives.</summary>
    public void ShowRewarded(int amount, int live)
    {
        Time.timeScale = 0;
        isShowing = true;
        allowClose = false;
        timeShowUp = Time.realtimeSinceStartup;
        SoundManager.Instance?.PlayRewardedSound();
        Show(container, true);
        if (amountTxt != null)
        {
            amountTxt.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        }

        ProgressStore.SavedCoins += amount;
        if (liveTxt != null)
        {
            liveTxt.text = "+" + live.ToString(CultureInfo.InvariantCulture);
        }

        ProgressStore.SaveLives += live;
    }

    /// <summary>The close button and the jump action; refused until closing is allowed.</summary>
    public void Close()
    {
        if (!allowClose)
        {
            return;
        }

        allowClose = false;
        SoundManager.Instance?.Click();
        Time.timeScale = 1;
        isShowing = false;
        Show(container, false);
        Show(closeTxt, false);
    }

    protected override void Awake()
    {
        controls = new GameplayControl();
        onJump = OnJump;
        controls.PlayerControl.Jump.started += onJump;
    }

    protected override void OnEnable() => controls?.PlayerControl.Enable();

    protected override void OnDisable() => controls?.PlayerControl.Disable();

    protected override void Start()
    {
        instance = this;
        Show(container, false);
        Show(closeTxt, false);
    }

    protected override void Update()
    {
        // Real time: the level's own clock is frozen while the window shows.
        if (isShowing && !allowClose && Time.realtimeSinceStartup > timeShowUp + delayShowClose)
        {
            Show(closeTxt, true);
            allowClose = true;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        controls?.Dispose();
    }

    private void OnJump(InputAction.CallbackContext context) => Close();

    private static void Show(GameObject? target, bool show)
    {
        if (target != null)
        {
            target.SetActive(show);
        }
    }
}
