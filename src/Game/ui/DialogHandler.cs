using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A one-line bubble controller: when it starts it shows its message in a right or left bubble
/// under <see cref="messageContainer"/>; its next press advances the level's conversation and its
/// skip press ends it, and either removes the handler.
/// </summary>
public class DialogHandler : Behaviour
{
    public TextTyper? RightDialog;

    public TextTyper? LeftDialog;

    public AudioClip? nextSound;

    public AudioClip? skipSound;

    /// <summary>Parent of the bubble.</summary>
    public GameObject? messageContainer;

    /// <summary>The bubble is the right one (flips once the message shows).</summary>
    public bool isRightTop;

    public string messages = "";

    [NonSerialized]
    public int currentMessage;

    public AudioClip? soundMessages;

    /// <summary>Sets the line before the handler starts.</summary>
    public void Init(string message, bool isRightTop, AudioClip? soundMessages)
    {
        messages = message ?? "";
        this.isRightTop = isRightTop;
        this.soundMessages = soundMessages;
    }

    public void Next()
    {
        DialogManager.Instance?.Next();
        Destroy(gameObject);
    }

    public void Skip()
    {
        SoundManager.Instance?.PlaySfx(skipSound);
        DialogManager.Instance?.Skip();
        Destroy(gameObject);
    }

    protected override void Start()
    {
        var template = isRightTop ? RightDialog : LeftDialog;
        var parent = messageContainer != null ? messageContainer.transform : transform;
        if (template != null)
        {
            var bubble = Instantiate(template.gameObject, parent).GetComponent<TextTyper>();
            bubble?.Init(messages);
        }

        var sound = SoundManager.Instance;
        sound?.PlaySfx(soundMessages);
        isRightTop = !isRightTop;
        currentMessage = 1;
        sound?.PlaySfx(nextSound);
    }
}
