namespace Lanternfield.Game;

/// <summary>Which attack component an enemy uses.</summary>
public enum ATTACKTYPE
{
    RANGE = 0,
    MELEE = 1,
    THROW = 2,
    CALLMINION = 3,

    /// <summary>Blows itself up; its death is the blast.</summary>
    BOMBER = 4,
    NONE = 5,
}
