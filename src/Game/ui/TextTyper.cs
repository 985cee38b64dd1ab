using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Types a message into the UI text on its object one letter at a time: each letter, then a pause
/// of <see cref="letterPause"/> seconds of game time (one frame more when both type sounds are set).
/// Used by the story comic's captions and the dialog bubbles. When it starts it types what
/// <see cref="Init"/> gave it, else the text already in its label.
/// </summary>
public class TextTyper : Behaviour
{
    private Coroutine? typing;
    private bool queued;
    private bool started;
    private string[] shown = Array.Empty<string>();
    private WaitForSeconds? pause;
    private float pauseFor = -1;

    /// <summary>Seconds of game time after each letter.</summary>
    public float letterPause = 0.01f;

    /// <summary>Only tested for presence, together with <see cref="typeSound2"/>.</summary>
    public AudioClip? typeSound1;

    public AudioClip? typeSound2;

    /// <summary>The label being filled; the one on this object unless set.</summary>
    public Text? text;

    /// <summary>The message being typed.</summary>
    [NonSerialized]
    public string message = "";

    /// <summary>The message given by <see cref="Init"/> before the typer started.</summary>
    [NonSerialized]
    public string textComp = "";

    /// <summary>True while letters are still being added.</summary>
    public bool IsTyping => typing != null && !typing.IsFinished;

    /// <summary>Sets the message to type once the typer starts.</summary>
    public void Init(string text) => textComp = text ?? "";

    /// <summary>Clears the label and types <paramref name="message"/> from the first letter.</summary>
    public void Reset(string message)
    {
        text ??= GetComponent<Text>();
        Begin(message);
    }

    protected override void OnEnable()
    {
        if (queued && started)
        {
            Begin(message);
        }
    }

    protected override void Start()
    {
        started = true;
        text ??= GetComponent<Text>();

        // Reset came first (the caption box was shown and given its line in the same frame); that
        // typing is the one to keep, or the label would get both.
        if (typing != null)
        {
            return;
        }

        Begin(queued ? message : textComp.Length > 0 ? textComp : text?.text ?? "");
    }

    private void Begin(string next)
    {
        // A new line replaces the one being typed; two typings into one label would mix letters.
        if (typing != null)
        {
            StopCoroutine(typing);
        }

        message = next ?? "";
        if (text != null)
        {
            text.text = "";
        }

        // Every prefix is made now, so the letters cost no allocation while they appear.
        shown = new string[message.Length];
        for (int i = 0; i < message.Length; i++)
        {
            shown[i] = message.Substring(0, i + 1);
        }

        // Given its line while hidden: typing starts with the typer.
        queued = !gameObject.activeInHierarchy;
        typing = queued ? null : StartCoroutine(TypeText());
    }

    private IEnumerator TypeText()
    {
        for (int i = 0; i < shown.Length; i++)
        {
            if (text != null)
            {
                text.text = shown[i];
            }

            if (typeSound1 != null && typeSound2 != null)
            {
                yield return null;
            }

            yield return Pause();
        }

        Log.Info("Done");
    }

    private WaitForSeconds Pause()
    {
        if (pause == null || pauseFor != letterPause)
        {
            pauseFor = letterPause;
            pause = new WaitForSeconds(letterPause);
        }

        return pause;
    }
}
