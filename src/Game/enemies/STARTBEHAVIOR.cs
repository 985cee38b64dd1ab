namespace Lanternfield.Game;

/// <summary>How an enemy shows up when it is created.</summary>
public enum STARTBEHAVIOR
{
    NONE = 0,

    /// <summary>Pops upwards at creation.</summary>
    JUMPUP = 1,
}
