using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A window that stops the level while it shows (the chest's reward, the tutorial hint): it can be
/// closed, by its button or by the jump action, only after <see cref="delayShowClose"/> seconds of
/// real time, when its close hint appears; closing lets the level run again.
/// </summary>
public abstract class FrozenWindow : Behaviour
{
    private Action<InputAction.CallbackContext>? onJump;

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
        HideWindow();
    }

    /// <summary>Hides the window and everything on it, the close hint included.</summary>
    protected abstract void HideWindow();

    /// <summary>Marks the window open from now: closing waits <see cref="delayShowClose"/> real seconds.</summary>
    protected void Opened()
    {
        isShowing = true;
        allowClose = false;
        timeShowUp = Time.realtimeSinceStartup;
    }

    protected override void Awake()
    {
        controls = new GameplayControl();
        onJump = OnJump;
        controls.PlayerControl.Jump.started += onJump;
    }

    protected override void OnEnable() => controls?.PlayerControl.Enable();

    protected override void OnDisable() => controls?.PlayerControl.Disable();

    protected override void Update()
    {
        // Real time: the level's own clock is frozen while the window shows.
        if (isShowing && !allowClose && Time.realtimeSinceStartup > timeShowUp + delayShowClose)
        {
            Show(closeTxt, true);
            allowClose = true;
        }
    }

    protected override void OnDestroy() => controls?.Dispose();

    private void OnJump(InputAction.CallbackContext context) => Close();

    protected static void Show(GameObject? target, bool show) => Panel.Show(target, show);
}
