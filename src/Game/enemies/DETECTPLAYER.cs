namespace Lanternfield.Game;

/// <summary>An enemy's reaction once it has detected the player.</summary>
public enum DETECTPLAYER
{
    WalkAndCheckAttack = 0,
    RunAndCheckAttack = 1,

    /// <summary>Rushes at the player's position and is gone 2 s later.</summary>
    RushIntoPlayer = 2,
    Nothing = 3,
}
