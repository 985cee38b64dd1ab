namespace Lanternfield.Game;

/// <summary>What an enemy does when it first becomes active.</summary>
public enum STARTACTION
{
    PATROL = 0,

    /// <summary>Stands and keeps turning towards the player.</summary>
    AIMPLAYER = 1,

    /// <summary>Starts as if it had already detected the player.</summary>
    CHASING = 2,
    STAND = 3,
}
