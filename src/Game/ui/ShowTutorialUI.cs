using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The level's tutorial hint window: shows the hint of one move and freezes the level (time scale
/// 0); it can be closed, by its button or by the jump action, only after
/// <see cref="delayShowClose"/> seconds of real time. A hint asked for while one shows is ignored.
/// One per level, in <see cref="Instance"/> from creation.
/// </summary>
public class ShowTutorialUI : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static ShowTutorialUI? instance
    {
        get => RuntimeLocal<ShowTutorialUI>.Value;
        set => RuntimeLocal<ShowTutorialUI>.Value = value;
    }
    private Action<InputAction.CallbackContext>? onJump;

    /// <summary>The window.</summary>
    public GameObject? containHolder;

    public GameObject? meleeGUI;

    public GameObject? rangeGUI;

    public GameObject? jumpGUI;

    public GameObject? parachuteGUI;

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

    public static ShowTutorialUI? Instance => instance ? instance : null;

    /// <summary>Opens the window on the hint of <paramref name="type"/> and freezes the level.</summary>
    public void ShowTUT(TUTORIAL_TYPE type)
    {
        if (isShowing)
        {
            return;
        }

        Show(containHolder, true);
        isShowing = true;
        allowClose = false;
        timeShowUp = Time.realtimeSinceStartup;
        SoundManager.Instance?.PlayTutorialSound();
        Time.timeScale = 0;
        Show(HintOf(type), true);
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
        HideAll();
    }

    protected override void Awake()
    {
        instance = this;
        controls = new GameplayControl();
        onJump = OnJump;
        controls.PlayerControl.Jump.started += onJump;
    }

    protected override void OnEnable() => controls?.PlayerControl.Enable();

    protected override void OnDisable() => controls?.PlayerControl.Disable();

    protected override void Start() => HideAll();

    protected override void Update()
    {
        // Real time: the level's own clock is frozen while the hint shows.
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

    private GameObject? HintOf(TUTORIAL_TYPE type) => type switch
    {
        TUTORIAL_TYPE.melee => meleeGUI,
        TUTORIAL_TYPE.range => rangeGUI,
        TUTORIAL_TYPE.jump => jumpGUI,
        TUTORIAL_TYPE.parachute => parachuteGUI,
        _ => null,
    };

    private void HideAll()
    {
        Show(containHolder, false);
        Show(meleeGUI, false);
        Show(rangeGUI, false);
        Show(jumpGUI, false);
        Show(parachuteGUI, false);
        Show(closeTxt, false);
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
