namespace Lanternfield.Game;

/// <summary>The move a tutorial hint explains.</summary>
public enum TUTORIAL_TYPE
{
    melee = 0,
    range = 1,
    jump = 2,
    parachute = 3,
}
