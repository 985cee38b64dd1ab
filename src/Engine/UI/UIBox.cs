using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>A laid-out rectangle in canvas units (reference pixels), origin at the canvas's bottom-left, y up.</summary>
internal readonly record struct UIBox(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
}
