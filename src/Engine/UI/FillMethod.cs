namespace Lanternfield.Engine;

public enum FillMethod
{
    /// <summary>Fills from the left (origin 0) or the right (origin 1).</summary>
    Horizontal = 0,

    /// <summary>Fills from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical = 1,

    /// <summary>A sweep around the centre starting at the top, clockwise unless told otherwise.</summary>
    Radial360 = 2,
}
