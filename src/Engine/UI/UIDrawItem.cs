namespace Lanternfield.Engine;

/// <summary>
/// One thing the host draws for the UI this frame, in screen pixels (origin top-left, y down).
/// Items come in draw order: later ones on top.
/// </summary>
public readonly struct UIDrawItem
{
    public UIDrawKind Kind { get; init; }

    /// <summary>Where to draw: for images already shrunk by preserve-aspect and cut by a horizontal or vertical fill.</summary>
    public Rect Rect { get; init; }

    /// <summary>Colour with the groups' alpha multiplied in (straight alpha).</summary>
    public Color Color { get; init; }

    /// <summary>Null draws a plain block of <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>The part of the sprite to draw, as fractions of its rectangle (x, y from its top-left; width, height); (0, 0, 1, 1) is all of it.</summary>
    public Rect SpriteFraction { get; init; }

    /// <summary>True when the sprite has a border and should be drawn nine-sliced, its border scaled by <see cref="PixelScale"/>.</summary>
    public bool Sliced { get; init; }

    /// <summary>A radial fill the host still has to cut: the shown fraction, clockwise from the top (1 when there is none).</summary>
    public float RadialFill { get; init; }

    public bool RadialClockwise { get; init; }

    /// <summary>Screen pixels per art or font pixel: the canvas scale for sprites, a whole number for text.</summary>
    public float PixelScale { get; init; }

    public string? Text { get; init; }

    public TextAnchor Alignment { get; init; }

    public bool Wrap { get; init; }

    /// <summary>Space between lines as a multiple of the font's line height.</summary>
    public float LineSpacing { get; init; }

    /// <summary>The widget that made the item (null for GUI labels).</summary>
    public Graphic? Source { get; init; }
}
