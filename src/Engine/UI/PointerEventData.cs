using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>What a pointer handler learns: which pointer (0 the mouse, others touches) and where, in screen pixels (origin top-left, y down).</summary>
public sealed class PointerEventData
{
    public int pointerId;

    public Vector2 position;

    /// <summary>The object the pointer went down on, while it is held.</summary>
    public GameObject? pointerPress;
}
