namespace Lanternfield.Engine;

/// <summary>One character of a <see cref="BitmapFont"/>, in unscaled font pixels.</summary>
public readonly record struct Glyph(char Character, PixelRect Source, int Top, int Advance)
{
    /// <summary>Blank glyphs (space) advance the pen but draw nothing.</summary>
    public bool IsBlank => Source.Width == 0;
}
