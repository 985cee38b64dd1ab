namespace Lanternfield.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    Normal = 0,

    /// <summary>Real time: menus that animate while the game is paused.</summary>
    UnscaledTime = 1,
}
