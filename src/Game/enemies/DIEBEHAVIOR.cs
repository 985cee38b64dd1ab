namespace Lanternfield.Game;

/// <summary>How an enemy's body leaves the level when it dies.</summary>
public enum DIEBEHAVIOR
{
    /// <summary>Plays its death where it stands.</summary>
    NORMAL = 0,

    /// <summary>Explodes and is removed at once.</summary>
    BLOWUP = 1,

    /// <summary>Pops up and falls through the ground.</summary>
    FALLOUT = 2,
}
