namespace Lanternfield.Engine;

public enum ForceMode2D
{
    /// <summary>A force in newtons applied over the next physics step.</summary>
    Force = 0,

    /// <summary>An instant change of momentum (mass × velocity).</summary>
    Impulse = 1,
}
