using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The faces of one character for conversations.</summary>
public class PlayerImage
{
    /// <summary>The character's number.</summary>
    public int ID = 1;

    public Sprite? Normal;

    public Sprite? Cry;

    public Sprite? Sad;

    public Sprite? Smile;

    public Sprite? Angry;
}
