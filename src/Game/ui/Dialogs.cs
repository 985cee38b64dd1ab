using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>One line of a conversation between the left and the right speaker.</summary>
public class Dialogs
{
    /// <summary>Portrait shown on the left for this line.</summary>
    public Sprite? leftIcon;

    /// <summary>Portrait shown on the right for this line.</summary>
    public Sprite? rightIcon;

    /// <summary>The left speaker says this line (else the right one).</summary>
    public bool isLeftFirst;

    /// <summary>The line.</summary>
    public string messages = "";

    /// <summary>Played once when the line shows; may be empty.</summary>
    public AudioClip? soundMessages;
}
