/*
 * Turns a string into positioned lines in two passes. The first cuts it at '\n' and, with wrapping
 * on, at spaces, adding each line with its measured width and X and Y at 0. The second needs the
 * final line count to find the block's height, then rewrites each entry with its place in the
 * rectangle. The caller owns the list, which is cleared first and refilled.
 */
namespace Lanternfield.Engine;

/// <summary>
/// Breaks a text into lines and places them in a rectangle by its alignment, on whole screen
/// pixels so the pixel font stays crisp. The host draws each line with
/// <see cref="BitmapFont.GetQuads"/> at the item's scale; a word wider than the rectangle keeps
/// its own line and runs over.
/// </summary>
public static class TextLayout
{
    public static void Layout(BitmapFont font, in UIDrawItem item, List<TextLine> lines) =>
        Layout(font, item.Text ?? "", Math.Max(1, (int)item.PixelScale), item.Rect, item.Alignment, item.Wrap, item.LineSpacing, lines);

    public static void Layout(BitmapFont font, string text, int scale, Rect rect, TextAnchor alignment, bool wrap, float lineSpacing, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0;
        // The test is <= so that empty text, or text ending in '\n', still yields a last empty
        // line.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            if (wrap)
            {
                Wrap(font, text, start, end, scale, rect.width, lines);
            }
            else
            {
                lines.Add(new TextLine(start, end - start, 0, 0, Width(font, text, start, end - start, scale)));
            }

            start = end + 1;
        }

        float lineHeight = font.LineHeight * scale * (lineSpacing <= 0 ? 1f : lineSpacing);
        // Spacing counts only between lines. With a font height of 10, scale 2, spacing 1.5 and
        // three lines, the step is 30 and the total 2 * 30 + 20 = 80.
        float total = (lineHeight * (lines.Count - 1)) + (font.LineHeight * scale);
        // The anchor's number is read as row * 3 + column: 5 gives column 2 and row 1, so
        // right-aligned and vertically centred.
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float top = row switch
        {
            0 => rect.y,
            1 => rect.y + ((rect.height - total) * 0.5f),
            _ => rect.yMax - total,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = column switch
            {
                0 => rect.x,
                1 => rect.x + ((rect.width - l.Width) * 0.5f),
                _ => rect.xMax - l.Width,
            };
            lines[i] = l with { X = (int)MathF.Round(x), Y = (int)MathF.Round(top + (lineHeight * i)) };
        }
    }

    /// <summary>
    /// A length below zero occurs when Wrap skips a run of spaces past its scan position; it counts
    /// as 0, since AsSpan would throw.
    /// </summary>
    private static int Width(BitmapFont font, string text, int start, int length, int scale) =>
        length <= 0 ? 0 : font.Measure(text.AsSpan(start, length), scale).Width;

    /// <summary>Greedy breaking at spaces; the spaces at a break are dropped.</summary>
    private static void Wrap(BitmapFont font, string text, int start, int end, int scale, float maxWidth, List<TextLine> lines)
    {
        int lineStart = start;
        int lastFit = -1;
        int i = start;
        while (i <= end)
        {
            if (i == end || text[i] == ' ')
            {
                int w = Width(font, text, lineStart, i - lineStart, scale);
                // Requiring lastFit past lineStart keeps a leading space from producing an empty
                // line, and lets a word that is too wide stay whole.
                if (w > maxWidth && lastFit > lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastFit - lineStart, 0, 0, Width(font, text, lineStart, lastFit - lineStart, scale)));
                    lineStart = lastFit + 1;
                    while (lineStart < end && text[lineStart] == ' ')
                    {
                        lineStart++;
                    }

                    lastFit = -1;
                    // The scan position stays put, so the same word is measured again from the new
                    // line start. With one unit per letter and width 5, "aa bb cc" breaks at 5 and
                    // "cc" is then measured alone.
                    continue;
                }

                lastFit = i;
            }

            i++;
        }

        lines.Add(new TextLine(lineStart, end - lineStart, 0, 0, Width(font, text, lineStart, end - lineStart, scale)));
    }
}
