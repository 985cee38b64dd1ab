namespace Lanternfield.Engine;

/// <summary>
/// Where to draw one glyph: <see cref="Source"/> on the font page, to a destination rectangle in
/// screen pixels relative to the text's top-left corner (already multiplied by the scale).
/// </summary>
public readonly record struct GlyphQuad(char Character, PixelRect Source, int X, int Y, int Width, int Height);
