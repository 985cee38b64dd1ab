namespace Lanternfield.Game;

/// <summary>An enemy's reaction when it has lost the player.</summary>
public enum DISMISSDETECTPLAYER
{
    WalkAndPatrol = 0,
    RunAndPatrol = 1,
    Stand = 2,
}
