using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The level's tutorial hint window: shows the hint of one move and freezes the level (time scale
/// 0); it can be closed, by its button or by the jump action, only after
/// <see cref="delayShowClose"/> seconds of real time. A hint asked for while one shows is ignored.
/// One per level, in <see cref="Instance"/> from creation.
/// </summary>
public class ShowTutorialUI : FrozenWindow
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static ShowTutorialUI? instance
    {
        get => RuntimeLocal<ShowTutorialUI>.Value;
        set => RuntimeLocal<ShowTutorialUI>.Value = value;
    }

    /// <summary>The window.</summary>
    public GameObject? containHolder;

    public GameObject? meleeGUI;

    public GameObject? rangeGUI;

    public GameObject? jumpGUI;

    public GameObject? parachuteGUI;

    public static ShowTutorialUI? Instance => instance ? instance : null;

    /// <summary>Opens the window on the hint of <paramref name="type"/> and freezes the level.</summary>
    public void ShowTUT(TUTORIAL_TYPE type)
    {
        if (isShowing)
        {
            return;
        }

        Show(containHolder, true);
        Opened();
        SoundManager.Instance?.PlayTutorialSound();
        Time.timeScale = 0;
        Show(HintOf(type), true);
    }

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void Start() => HideWindow();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        base.OnDestroy();
    }

    private GameObject? HintOf(TUTORIAL_TYPE type) => type switch
    {
        TUTORIAL_TYPE.melee => meleeGUI,
        TUTORIAL_TYPE.range => rangeGUI,
        TUTORIAL_TYPE.jump => jumpGUI,
        TUTORIAL_TYPE.parachute => parachuteGUI,
        _ => null,
    };

    protected override void HideWindow()
    {
        Show(containHolder, false);
        Show(meleeGUI, false);
        Show(rangeGUI, false);
        Show(jumpGUI, false);
        Show(parachuteGUI, false);
        Show(closeTxt, false);
    }
}
