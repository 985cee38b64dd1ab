namespace Lanternfield.Engine;

/// <summary>A focus move asked for by arrows or a d-pad.</summary>
public enum MoveDirection
{
    Left = 0,
    Up = 1,
    Right = 2,
    Down = 3,
}
