namespace Lanternfield.Engine;

/// <summary>
/// Walks the glyph quads of a text without allocating (use it with foreach). '\n' starts a new line;
/// unknown characters give the font's fallback box; blank glyphs are skipped.
/// </summary>
public ref struct GlyphEnumerator
{
    private readonly BitmapFont font;
    private readonly ReadOnlySpan<char> text;
    private readonly int scale;
    private int index;
    private int penX;
    private int penY;

    internal GlyphEnumerator(BitmapFont font, ReadOnlySpan<char> text, int scale)
    {
        this.font = font;
        this.text = text;
        this.scale = scale;
        index = -1;
        penX = 0;
        penY = 0;
        Current = default;
    }

    public GlyphQuad Current { get; private set; }

    public readonly GlyphEnumerator GetEnumerator() => this;

    public bool MoveNext()
    {
        while (++index < text.Length)
        {
            char c = text[index];
            if (c == '\n')
            {
                penX = 0;
                penY += font.LineHeight * scale;
                continue;
            }

            if (c == '\r')
            {
                continue;
            }

            var g = font.GetGlyphOrFallback(c);
            int x = penX;
            penX += g.Advance * scale;
            if (g.IsBlank)
            {
                continue;
            }

            Current = new GlyphQuad(c, g.Source, x, penY + (g.Top * scale), g.Source.Width * scale, g.Source.Height * scale);
            return true;
        }

        return false;
    }
}
