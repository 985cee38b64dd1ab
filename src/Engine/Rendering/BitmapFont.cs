/*
 * Turns a text of glyph grids into a packed page of white glyphs plus a table of their rectangles
 * and advances, then uses that table to measure and lay out text. Load reads the file and hands
 * its text to Parse, which works in two stages: it reads every line while gathering errors, and
 * only when there are none does it draw, pack and register the glyphs. Lookups go to an array for
 * codes below 128 and to a dictionary for the rest, with an outlined box standing in for
 * characters the font lacks. Measure and the quads from GetQuads take a whole-number scale over
 * font pixels.
 */
using System.Globalization;
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// A pixel font from a text file of glyph grids (format in content/font/README.md), packed onto one
/// page. Sizes are font pixels; draw at a whole-number scale for crisp text.
/// </summary>
public sealed class BitmapFont
{
    public const char FallbackCharacter = '\uFFFD';

    /// <summary>
    /// Indexed directly by character code, so common text needs no hashing. An unset slot holds a
    /// default Glyph, which is why hasAscii has to say whether the slot was defined.
    /// </summary>
    private readonly Glyph[] ascii = new Glyph[128];
    private readonly bool[] hasAscii = new bool[128];
    private readonly Dictionary<char, Glyph> others = new();
    /// <summary>
    /// Kept out of both tables, so HasGlyph and GlyphCount ignore it; Parse sets it last, once the
    /// page is packed.
    /// </summary>
    private Glyph fallback;

    private BitmapFont(string name, int lineHeight, int baseline)
    {
        Name = name;
        LineHeight = lineHeight;
        Baseline = baseline;
        // A one-pixel placeholder keeps Page non-null until Parse swaps in the packed page.
        Page = new PixelImage(1, 1);
    }

    public string Name { get; }

    /// <summary>Distance between lines, in font pixels.</summary>
    public int LineHeight { get; }

    /// <summary>Baseline below the top of a line, in font pixels.</summary>
    public int Baseline { get; }

    /// <summary>The glyph page: white glyphs on transparent; tint when drawing.</summary>
    public PixelImage Page { get; private set; }

    public int GlyphCount => others.Count + CountAscii();

    /// <summary>Loads contentRoot/font/NAME.font.</summary>
    public static BitmapFont Load(string contentRoot, string name = "lanternfield")
    {
        string path = Path.Combine(contentRoot, "font", name + ".font");
        if (!File.Exists(path))
        {
            throw new ContentException($"font file '{ContentPaths.Relative(contentRoot, path)}' does not exist");
        }

        return Parse(ContentText.Read(path, ContentPaths.Relative(contentRoot, path)), ContentPaths.Relative(contentRoot, path), name);
    }

    /// <summary>
    /// Reports all syntax errors in one ContentException, so reading carries on after a bad line.
    /// The drawing stage may therefore rely on equal row widths and on rowless glyphs having an
    /// advance.
    /// </summary>
    public static BitmapFont Parse(string text, string fileName, string name)
    {
        var errors = new List<string>();
        // A line height of 0 means it was not set and is rejected after the loop; the other
        // settings have usable defaults.
        int lineHeight = 0, baseline = 0, spacing = 1, defaultTop = 0;
        // An Advance of -1 means the glyph line gave none, so it is worked out from the width
        // later.
        var glyphLines = new List<(char Char, int Line, int Top, int Advance, List<string> Rows)>();
        var seen = new Dictionary<char, int>();
        (char Char, int Line, int Top, int Advance, List<string> Rows)? current = null;

        // Closes the open glyph, if any. A blank line, the next glyph line and the end of the text
        // all lead here, and repeated calls do nothing.
        void Finish()
        {
            if (current is { } g)
            {
                if (g.Rows.Count == 0 && g.Advance < 0)
                {
                    errors.Add($"{fileName}:{g.Line}: glyph {Describe(g.Char)} has no rows (a blank glyph needs advance=N)");
                }
                else
                {
                    glyphLines.Add(g);
                }
            }

            current = null;
        }

        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0)
            {
                Finish();
                continue;
            }

            // Skipped without closing the glyph, so a comment may stand between two rows.
            if (line[0] == '#')
            {
                continue;
            }

            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "glyph")
            {
                Finish();
                if (words.Length < 2 || !TryParseChar(words[1], out char c))
                {
                    errors.Add($"{fileName}:{lineNo}: 'glyph' needs one character or U+XXXX, e.g. 'glyph A' or 'glyph U+5173'");
                    continue;
                }

                // The duplicate is still read on, so mistakes in its own rows are reported too.
                if (seen.TryGetValue(c, out int first))
                {
                    errors.Add($"{fileName}:{lineNo}: glyph {Describe(c)} is already defined on line {first}");
                }

                seen[c] = lineNo;
                int top = defaultTop, advance = -1;
                for (int w = 2; w < words.Length; w++)
                {
                    // top may be negative, but a negative advance falls through to the error
                    // because -1 is reserved for "not given".
                    if (words[w].StartsWith("top=", StringComparison.Ordinal) && int.TryParse(words[w].AsSpan(4), NumberStyles.Integer, CultureInfo.InvariantCulture, out int t))
                    {
                        top = t;
                    }
                    else if (words[w].StartsWith("advance=", StringComparison.Ordinal) && int.TryParse(words[w].AsSpan(8), NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) && a >= 0)
                    {
                        advance = a;
                    }
                    else
                    {
                        errors.Add($"{fileName}:{lineNo}: unknown glyph option '{words[w]}' (expected top=N or advance=N)");
                    }
                }

                current = (c, lineNo, top, advance, new List<string>());
                continue;
            }

            // Settings are recognised only while no glyph is open. A top setting affects the glyph
            // lines after it, while the others are used after the loop, so their last value holds
            // for the whole font.
            if (words.Length == 2 && current == null)
            {
                if (!int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < 0)
                {
                    errors.Add($"{fileName}:{lineNo}: '{words[0]}' needs a whole number, got '{words[1]}'");
                    continue;
                }

                switch (words[0])
                {
                    case "line_height": lineHeight = value; break;
                    case "baseline": baseline = value; break;
                    case "spacing": spacing = value; break;
                    case "top": defaultTop = value; break;
                    default: errors.Add($"{fileName}:{lineNo}: unknown setting '{words[0]}' (expected line_height, baseline, spacing or top)"); break;
                }

                continue;
            }

            if (current == null || words.Length > 1)
            {
                errors.Add($"{fileName}:{lineNo}: unexpected line '{line}' (glyph rows follow a 'glyph' line; a blank line ends a glyph)");
                continue;
            }

            var rows = current.Value.Rows;
            // Rows are measured after trimming, and the first row sets the glyph's width.
            if (rows.Count > 0 && rows[0].Length != line.Length)
            {
                errors.Add($"{fileName}:{lineNo}: row is {line.Length} pixels wide but glyph {Describe(current.Value.Char)} started with {rows[0].Length} (ragged rows)");
            }

            foreach (char p in line)
            {
                if (p != 'X' && p != '.')
                {
                    errors.Add($"{fileName}:{lineNo}: '{p}' in glyph {Describe(current.Value.Char)}; rows use 'X' for ink and '.' for empty");
                    // One error per row is enough.
                    break;
                }
            }

            // Added even when faulty, so the glyph is not also reported as having no rows.
            rows.Add(line);
        }

        // The last glyph needs no blank line after it.
        Finish();
        if (lineHeight <= 0)
        {
            errors.Add($"{fileName}: missing 'line_height N' setting before the first glyph");
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        var font = new BitmapFont(name, lineHeight, baseline);
        var frames = new List<PixelArtFrame>();
        var white = new Color32(255, 255, 255, 255);
        foreach (var g in glyphLines)
        {
            // A blank glyph has no picture to pack; its lookup below fails and leaves it an empty
            // rectangle.
            if (g.Rows.Count == 0)
            {
                continue;
            }

            var img = new PixelImage(g.Rows[0].Length, g.Rows.Count);
            for (int y = 0; y < g.Rows.Count; y++)
            {
                for (int x = 0; x < g.Rows[y].Length; x++)
                {
                    if (g.Rows[y][x] == 'X')
                    {
                        img.SetPixel(x, y, white);
                    }
                }
            }

            frames.Add(new PixelArtFrame(Key(g.Char), img, Vector2.Zero, default) { Source = $"{fileName}:{g.Line}" });
        }

        // The fallback box: an outline the size of a capital letter, so missing text is visible.
        int boxW = 5, boxH = Math.Max(3, baseline - defaultTop);
        // With baseline 9 and top 2 the box is 5 by 7. The minimum height of 3 keeps a hollow
        // middle.
        var box = new PixelImage(boxW, boxH);
        for (int y = 0; y < boxH; y++)
        {
            for (int x = 0; x < boxW; x++)
            {
                if (x == 0 || y == 0 || x == boxW - 1 || y == boxH - 1)
                {
                    box.SetPixel(x, y, white);
                }
            }
        }

        // Cannot clash with a glyph's key, since those all start with "U+". It also gives the
        // packer a frame when no glyph has rows.
        frames.Add(new PixelArtFrame("fallback", box, Vector2.Zero, default));
        var atlas = AtlasPacker.Pack(frames, 512, 1);
        font.Page = atlas.Pages[0];
        // A Glyph is given a rectangle but no page, so everything must fit on the first one.
        if (atlas.Pages.Count > 1)
        {
            throw new ContentException($"{fileName}: glyphs do not fit on one 512x512 page");
        }

        foreach (var g in glyphLines)
        {
            var source = atlas.TryGet(Key(g.Char), out var s) ? s.Rect : default;
            // A glyph 5 pixels wide with spacing 1 advances 6; an explicit advance, even 0, is
            // used as it is and gets no spacing added.
            int advance = g.Advance >= 0 ? g.Advance : source.Width + spacing;
            font.Add(new Glyph(g.Char, source, g.Top, advance));
        }

        atlas.TryGet("fallback", out var fb);
        font.fallback = new Glyph(FallbackCharacter, fb.Rect, defaultTop, boxW + spacing);
        return font;
    }

    public bool HasGlyph(char c) => c < 128 ? hasAscii[c] : others.ContainsKey(c);

    public bool TryGetGlyph(char c, out Glyph glyph)
    {
        if (c < 128)
        {
            // For an undefined character this is a default Glyph, to be ignored when the result is
            // false.
            glyph = ascii[c];
            return hasAscii[c];
        }

        return others.TryGetValue(c, out glyph);
    }

    /// <summary>The glyph for c, or the fallback box when the font lacks it.</summary>
    public Glyph GetGlyphOrFallback(char c) => TryGetGlyph(c, out var g) ? g : fallback;

    /// <summary>Size of the text in font pixels (times <paramref name="scale"/>); '\n' starts a new line.</summary>
    public (int Width, int Height) Measure(ReadOnlySpan<char> text, int scale = 1)
    {
        if (text.IsEmpty)
        {
            return (0, 0);
        }

        // Two glyphs 5 wide with advance 6 bring pen to 12 and trailing to 1, so the line is 11
        // wide. A blank glyph sets trailing to 0, so a space at the end of a line counts in full.
        int widest = 0, pen = 0, lines = 1, trailing = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = Math.Max(widest, pen - trailing);
                pen = 0;
                trailing = 0;
                lines++;
                continue;
            }

            // Takes no width, so "\r\n" measures the same as "\n".
            if (c == '\r')
            {
                continue;
            }

            var g = GetGlyphOrFallback(c);
            pen += g.Advance;

            // The spacing after the last glyph of a line is not part of the text's size.
            trailing = g.IsBlank ? 0 : Math.Max(0, g.Advance - g.Source.Width);
        }

        // The last line has no '\n' to close it, so it is compared here.
        widest = Math.Max(widest, pen - trailing);
        return (widest * scale, lines * LineHeight * scale);
    }

    /// <summary>Glyph quads for the text at a whole-number scale; does not allocate.</summary>
    public GlyphEnumerator GetQuads(ReadOnlySpan<char> text, int scale = 1) =>
        new(this, text, Math.Max(1, scale));

    /// <summary>
    /// Names a glyph's frame for the packer and finds it again afterwards; 'A' gives "U+0041".
    /// </summary>
    private static string Key(char c) => "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture);

    /// <summary>
    /// Spaces, control characters and anything beyond ASCII are shown by code, since they could be
    /// unreadable in a message.
    /// </summary>
    private static string Describe(char c) => c > ' ' && c < 127 ? $"'{c}'" : Key(c);

    /// <summary>
    /// A single character stands for itself, even 'U' or a digit. Otherwise "U+5173" is read as
    /// hexadecimal; zero and codes above FFFF are refused, as a char holds 16 bits.
    /// </summary>
    private static bool TryParseChar(string word, out char c)
    {
        c = '\0';
        if (word.Length == 1)
        {
            c = word[0];
            return true;
        }

        if (word.StartsWith("U+", StringComparison.OrdinalIgnoreCase) && int.TryParse(word.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code) && code is > 0 and <= 0xFFFF)
        {
            c = (char)code;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Sets the glyph and its flag together, as the lookups depend on both.
    /// </summary>
    private void Add(Glyph g)
    {
        if (g.Character < 128)
        {
            ascii[g.Character] = g;
            hasAscii[g.Character] = true;
        }
        else
        {
            others[g.Character] = g;
        }
    }

    private int CountAscii()
    {
        int n = 0;
        foreach (bool b in hasAscii)
        {
            n += b ? 1 : 0;
        }

        return n;
    }
}
