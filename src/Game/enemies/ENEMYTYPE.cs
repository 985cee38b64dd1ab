namespace Lanternfield.Game;

/// <summary>The medium an enemy moves in.</summary>
public enum ENEMYTYPE
{
    ONGROUND = 0,

    /// <summary>Swims inside a water zone and stays below its surface.</summary>
    INWATER = 1,

    /// <summary>Flies: no gravity and no collisions.</summary>
    FLY = 2,
}
