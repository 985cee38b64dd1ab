using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// One textured rectangle to draw into the world picture, already projected: positions in target
/// pixels (x right, y down from the top-left of the 320 x 180 picture). The image is placed with
/// <see cref="Origin"/> (pixels of the unflipped source) on <see cref="Position"/>, scaled, turned
/// clockwise by <see cref="Rotation"/> radians about it and mirrored about it when flipped.
/// </summary>
public struct RenderQuad
{
    /// <summary>Atlas page; null draws a solid rectangle of <see cref="Source"/>'s size (lines without art).</summary>
    public PixelImage? Texture;

    public PixelRect Source;

    public Vector2 Position;

    public Vector2 Origin;

    /// <summary>Target pixels per source pixel, each at least 0.</summary>
    public Vector2 Scale;

    public float Rotation;

    public bool FlipX;

    public bool FlipY;

    public Color Color;

    /// <summary>Index of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public int Layer;
}
