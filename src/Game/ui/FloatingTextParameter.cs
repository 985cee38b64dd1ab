using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>What one floating text says, where over its owner it appears and in which colour.</summary>
public class FloatingTextParameter
{
    public string message = "MESSAGE";

    /// <summary>Offset from the owner, world units; one unit above it by default.</summary>
    public Vector2 localTextOffset = new(0, 1);

    public Color textColor = new(1, 235f / 255f, 4f / 255f, 1);
}
