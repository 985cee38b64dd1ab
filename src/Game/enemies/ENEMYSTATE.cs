namespace Lanternfield.Game;

/// <summary>What an enemy is doing right now.</summary>
public enum ENEMYSTATE
{
    IDLE = 0,
    ATTACK = 1,
    RUSHINTOPLAYER = 2,
    WALK = 3,
    RUN = 4,
    HIT = 5,

    /// <summary>Final: damage and effect damage are ignored from here on.</summary>
    DEATH = 6,
}
