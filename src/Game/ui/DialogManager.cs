using Lanternfield.Engine;
using static Lanternfield.Game.Panel;

namespace Lanternfield.Game;

/// <summary>
/// Runs the level's conversations: each line is typed in a speech bubble on its speaker's side,
/// with that speaker's portrait lit and the other tinted <see cref="colorNoTalk"/>. The next
/// button shows the following line; after the last one, or on skip, the conversation ends: the
/// trigger that started it gets its controls back, play resumes and the level may be won.
/// Idle (panel hidden) or working; a conversation asked for while one runs is refused. One per
/// level, in <see cref="Instance"/> once it has started.
/// </summary>
public class DialogManager : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static DialogManager? instance
    {
        get => RuntimeLocal<DialogManager>.Value;
        set => RuntimeLocal<DialogManager>.Value = value;
    }

    /// <summary>The dialog panel, hidden when idle.</summary>
    public GameObject? Panel;

    /// <summary>Parent of the speech bubble.</summary>
    public GameObject? Container;

    public Image? leftIconImage;

    public Image? rightIconImage;

    /// <summary>Tint of the silent speaker's portrait.</summary>
    public Color colorNoTalk = Color.white;

    /// <summary>The running conversation.</summary>
    [NonSerialized]
    public Dialogs[] dialogs = Array.Empty<Dialogs>();

    /// <summary>Index of the next line to show.</summary>
    [NonSerialized]
    public int currentDialog;

    [NonSerialized]
    public bool isWorking;

    /// <summary>The object that started the conversation.</summary>
    [NonSerialized]
    public GameObject? talkingGuy;

    /// <summary>Hide <see cref="talkingGuy"/> when the conversation ends (else show it).</summary>
    [NonSerialized]
    public bool disableWhenDone = true;

    /// <summary>Win the level when the conversation ends.</summary>
    [NonSerialized]
    public bool isFinishLevel;

    /// <summary>The trigger told when the conversation ends.</summary>
    [NonSerialized]
    public DialogTrigger? currentTrigger;

    /// <summary>Speech bubble template for lines of the right speaker.</summary>
    public TextTyper? RightDialog;

    /// <summary>Speech bubble template for lines of the left speaker.</summary>
    public TextTyper? LeftDialog;

    /// <summary>The bubble on screen.</summary>
    [NonSerialized]
    public TextTyper? currentDialogue;

    [NonSerialized]
    private int lineCount;

    public static DialogManager? Instance => instance ? instance : null;

    /// <summary>
    /// Starts a conversation unless one is running. <paramref name="hideIconImage"/> is kept for
    /// callers that hide the small face icons; it changes nothing here.
    /// </summary>
    public void StartDialog(Dialogs[] dialogs, GameObject? obj, bool disableWhenDone, bool isFinishLevel, bool hideIconImage, DialogTrigger? trigger)
    {
        Log.Info("StartDialog");
        if (isWorking)
        {
            return;
        }

        _ = hideIconImage;
        Show(Panel, true);
        this.dialogs = dialogs ?? Array.Empty<Dialogs>();
        lineCount = this.dialogs.Length;
        currentDialog = 0;
        talkingGuy = obj;
        this.disableWhenDone = disableWhenDone;
        this.isFinishLevel = isFinishLevel;
        currentTrigger = trigger;

        // Working before the first line: an empty conversation ends inside it and must stay ended.
        isWorking = true;
        Next();
    }

    /// <summary>The next button: shows the next line, or ends the conversation after the last one.</summary>
    public void Next()
    {
        if (!isWorking)
        {
            return;
        }

        if (currentDialog >= lineCount || currentDialog >= dialogs.Length)
        {
            Skip();
            return;
        }

        var line = dialogs[currentDialog];
        currentDialog += 1;
        if (line == null)
        {
            Next();
            return;
        }

        var dim = colorNoTalk;
        if (line.isLeftFirst)
        {
            ShowBubble(LeftDialog, line);
            Tint(rightIconImage, dim);
            Tint(leftIconImage, Color.white);
        }
        else
        {
            ShowBubble(RightDialog, line);
            Tint(rightIconImage, Color.white);
            Tint(leftIconImage, dim);
        }

        if (leftIconImage != null)
        {
            leftIconImage.sprite = line.leftIcon;
        }

        if (rightIconImage != null)
        {
            rightIconImage.sprite = line.rightIcon;
        }
    }

    /// <summary>The skip button, and how every conversation ends.</summary>
    public void Skip()
    {
        if (!isWorking)
        {
            return;
        }

        Log.Info("Finish Dialog");
        isWorking = false;
        currentDialog = 0;
        var trigger = currentTrigger;
        currentTrigger = null;
        if (trigger)
        {
            trigger!.FinishDialog();
        }

        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.State = GameManager.GameState.Playing;
        }

        if (talkingGuy)
        {
            talkingGuy!.SetActive(!disableWhenDone);
        }

        if (isFinishLevel)
        {
            BlackScreenFader.Instance?.Show(1, Color.black);
            if (gm != null)
            {
                gm.GameFinish(0);
            }
            else
            {
                Log.Warning("DialogManager: there is no GameManager in the scene; the level cannot be won.");
            }
        }

        Show(Panel, false);
    }

    protected override void Start()
    {
        instance = this;
        if (!isWorking)
        {
            Show(Panel, false);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void ShowBubble(TextTyper? template, Dialogs line)
    {
        if (currentDialogue)
        {
            Destroy(currentDialogue!.gameObject);
        }

        currentDialogue = null;
        if (template == null || Container == null)
        {
            Log.Warning("DialogManager: the speech bubble templates or the Container are not set; the line cannot show.");
            return;
        }

        var copy = Instantiate(template.gameObject, Container.transform);
        currentDialogue = copy.GetComponent<TextTyper>();
        currentDialogue?.Init(TextTable.TextOf(line.messages));
        SoundManager.Instance?.PlaySfx(line.soundMessages);
    }

    private static void Tint(Image? image, Color color)
    {
        if (image != null)
        {
            image.color = color;
        }
    }
}
