using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// A named picture on an atlas page. The rect is in page pixels; the pivot is in pixels from the
/// rect's top-left corner and is the point placed at the object's position.
/// </summary>
public sealed class Sprite
{
    /// <summary>Art pixels per world unit: one 16 px tile is one unit.</summary>
    public const float DefaultPixelsPerUnit = 16f;

    public Sprite(string name, SpriteAtlas atlas, int page, PixelRect rect, Vector2 pivot, SpriteBorder border, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Name = name;
        Atlas = atlas;
        Page = page;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public SpriteAtlas Atlas { get; }

    /// <summary>Index into <see cref="SpriteAtlas.Pages"/>.</summary>
    public int Page { get; }

    public PixelImage Texture => Atlas.Pages[Page];

    public PixelRect Rect { get; }

    /// <summary>Pivot in pixels from the top-left of <see cref="Rect"/> (x right, y down).</summary>
    public Vector2 Pivot { get; }

    public SpriteBorder Border { get; }

    public float PixelsPerUnit { get; }

    public int Width => Rect.Width;

    public int Height => Rect.Height;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>
    /// The sprite's bounds in world units relative to the pivot, y up: (left, bottom, right, top).
    /// </summary>
    public Vector4 LocalBounds => new(
        -Pivot.X / PixelsPerUnit,
        -(Rect.Height - Pivot.Y) / PixelsPerUnit,
        (Rect.Width - Pivot.X) / PixelsPerUnit,
        Pivot.Y / PixelsPerUnit);

    public override string ToString() => $"{Name} {Rect.Width}x{Rect.Height} @page{Page}({Rect.X},{Rect.Y})";
}
