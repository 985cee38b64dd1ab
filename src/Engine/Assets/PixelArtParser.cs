/*
 * Turns text into palettes and frames in one pass over the lines. Parse keeps the current section
 * and at most one open frame: StartFrame opens it, AddRow collects its rows, and FinishFrame has
 * FrameBuilder.Build turn them into pixels at the next blank line, header or end of text.
 * ParsePaletteEntry reads palette lines for both the shared file and an art file. The steps add
 * their problems to one list and parsing carries on, so ThrowIfAny has to run last; a frame list
 * that is returned comes from a file without errors.
 */
using System.Globalization;
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Reads our pixel-art text files (format in content/art/README.md): a palette of one-character
/// colours and named frames drawn as character grids. All problems of a file are collected and
/// thrown together as a <see cref="ContentException"/>, each as "file:line: what is wrong".
/// </summary>
public static class PixelArtParser
{
    /// <summary>
    /// Build tests for this character before it looks at the palette, which is why
    /// ParsePaletteEntry refuses it as a key.
    /// </summary>
    public const char TransparentChar = '.';

    /// <summary>Parses palette lines ("K #1a1c2c optional note"); used for the shared palette file.</summary>
    public static Dictionary<char, Color32> ParsePalette(string text, string fileName)
    {
        var errors = new List<string>();
        // A fresh list is used here, so the exception holds this file's problems only.
        var palette = ParsePalette(text, fileName, errors);
        ThrowIfAny(errors);
        return palette;
    }

    /// <summary>
    /// Parses palette lines, adding each problem to <paramref name="errors"/>; the good entries are
    /// kept, so one bad line does not make every art file that uses the palette wrong as well.
    /// </summary>
    public static Dictionary<char, Color32> ParsePalette(string text, string fileName, List<string> errors)
    {
        var palette = new Dictionary<char, Color32>();
        var lines = SplitLines(text);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            ParsePaletteEntry(line, palette, errors, fileName, i + 1);
        }

        return palette;
    }

    /// <summary>
    /// Parses an art file. <paramref name="sharedPalette"/> entries are known in every file; a file's
    /// own palette may add to them or redefine them.
    /// </summary>
    public static List<PixelArtFrame> Parse(string text, string fileName, IReadOnlyDictionary<char, Color32>? sharedPalette = null)
    {
        var errors = new List<string>();
        // Works on a copy, so colours a file adds or redefines do not leak into the next file that
        // gets the same shared palette.
        var palette = sharedPalette != null ? new Dictionary<char, Color32>(sharedPalette) : new Dictionary<char, Color32>();
        var frames = new List<PixelArtFrame>();
        // Frame name to the line that first defined it, for the duplicate message.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        // Line is an index into errors, not a line of the text: it finds the message to extend
        // once all uses are counted. It stays valid because errors is only ever appended to.
        var unknown = new Dictionary<char, (int Line, int Uses)>();

        string section = "";
        FrameBuilder? frame = null;
        var lines = SplitLines(text);

        // Closes the open frame, if there is one. It is called before anything that can end a
        // frame, and calling it again does no harm because frame is null afterwards.
        void FinishFrame()
        {
            if (frame == null)
            {
                return;
            }

            // A frame that is not Valid is dropped without a message here, as whatever cleared the
            // flag has already reported the reason.
            if (frame.Rows.Count == 0)
            {
                errors.Add($"{fileName}:{frame.Line}: frame '{frame.Name}' has no pixel rows");
            }
            else if (frame.Valid)
            {
                frames.Add(frame.Build(palette, fileName, errors, unknown));
            }

            frame = null;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            // Trimming allows indented rows, but it also means that spaces cannot stand for pixels
            // at either end of a row.
            string line = lines[i].Trim();
            if (line.Length == 0)
            {
                FinishFrame();
                // A blank line ends a frame but not a palette, so palette entries may be spaced
                // out in groups.
                if (section == "frame")
                {
                    section = "";
                }

                continue;
            }

            // Comments are skipped without closing the frame, so they may stand between pixel
            // rows. A row can therefore not begin with '#'.
            if (line[0] == '#')
            {
                continue;
            }

            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Only the bare word is a header. Headers are tested before rows, so a pixel row
            // spelled exactly like one is not read as pixels.
            if (words[0] == "palette" && words.Length == 1)
            {
                // Builds the open frame before the palette changes: a frame sees only the colours
                // declared above its end, and a later redefinition does not recolour it.
                FinishFrame();
                section = "palette";
                continue;
            }

            if (words[0] == "frame")
            {
                FinishFrame();
                section = "frame";
                frame = StartFrame(words, fileName, lineNo, errors, names);
                continue;
            }

            if (section == "palette")
            {
                ParsePaletteEntry(line, palette, errors, fileName, lineNo);
                continue;
            }

            // Pixel rows hold no spaces, so several words outside a palette can only be a mistyped
            // directive.
            if (words.Length > 1)
            {
                errors.Add($"{fileName}:{lineNo}: unknown directive '{words[0]}' (expected 'palette' or 'frame NAME')");
                continue;
            }

            if (frame == null)
            {
                errors.Add($"{fileName}:{lineNo}: pixel row outside a frame (start one with 'frame NAME'; a blank line ends a frame)");
                continue;
            }

            frame.AddRow(line, lineNo, fileName, errors);
        }

        // The last frame often has no blank line after it. It must be built before the counts
        // below are added, since Build fills unknown.
        FinishFrame();
        // One line per unknown character, however often it is used.
        foreach (var (c, (line, uses)) in unknown)
        {
            if (uses > 1)
            {
                errors[line] += $" ({uses} pixels of this file use it)";
            }
        }

        // Only when nothing else was reported: a file whose frames all failed already has its
        // messages. A file with just a palette does end up here.
        if (frames.Count == 0 && errors.Count == 0)
        {
            errors.Add($"{fileName}: no frames (add 'frame NAME' followed by pixel rows)");
        }

        ThrowIfAny(errors);
        return frames;
    }

    /// <summary>
    /// Reads "frame NAME [option...]" into a new builder. It returns null only when the name is
    /// missing; other mistakes are reported and still give a builder, so the rows that follow are
    /// not taken for rows outside a frame.
    /// </summary>
    private static FrameBuilder? StartFrame(string[] words, string fileName, int lineNo, List<string> errors, Dictionary<string, int> names)
    {
        if (words.Length < 2)
        {
            errors.Add($"{fileName}:{lineNo}: 'frame' needs a name, e.g. 'frame idle_0'");
            return null;
        }

        string name = words[1];
        // A bad or repeated name leaves Valid set, so the frame's pixels are still checked and
        // their errors appear in the same run.
        if (!IsValidName(name))
        {
            errors.Add($"{fileName}:{lineNo}: frame name '{name}' may only use letters, digits, '_' and '-'");
        }

        if (names.TryGetValue(name, out int firstLine))
        {
            errors.Add($"{fileName}:{lineNo}: frame '{name}' is already defined on line {firstLine}");
        }
        else
        {
            names[name] = lineNo;
        }

        var builder = new FrameBuilder(name, lineNo);
        for (int w = 2; w < words.Length; w++)
        {
            string option = words[w];
            // Splits at the first '='. An option without one gets an empty value, so a bare
            // "pivot" or "border" fails below as a bad value. A repeated option overwrites the
            // earlier one.
            int eq = option.IndexOf('=');
            string key = eq < 0 ? option : option[..eq];
            string value = eq < 0 ? "" : option[(eq + 1)..];
            switch (key)
            {
                case "pivot":
                    if (value is "center" or "centre")
                    {
                        builder.PivotMode = PivotMode.Centre;
                    }
                    else if (value == "bottom")
                    {
                        // Bottom and centre depend on the frame's size, which is not known until
                        // its rows are read, so only the mode is kept and Build works out the
                        // point.
                        builder.PivotMode = PivotMode.Bottom;
                    }
                    else if (TryParseFloats(value, 2, out var p))
                    {
                        // "pivot=3,7.5" gives the point (3, 7.5); fractions are allowed here.
                        builder.PivotMode = PivotMode.Explicit;
                        builder.Pivot = new Vector2(p[0], p[1]);
                    }
                    else
                    {
                        errors.Add($"{fileName}:{lineNo}: bad pivot '{value}' (use center, bottom or X,Y in pixels)");
                        builder.Valid = false;
                    }

                    break;
                case "border":
                    // One number sets all four sides: "border=2" gives 2, 2, 2, 2. The count must
                    // match exactly, so "2,3,2,3" fails this test and goes on to the next.
                    if (TryParseFloats(value, 1, out var b) && b[0] >= 0 && b[0] == MathF.Floor(b[0]))
                    {
                        builder.Border = new SpriteBorder((int)b[0], (int)b[0], (int)b[0], (int)b[0]);
                    }
                    else if (TryParseFloats(value, 4, out b) && b[0] >= 0 && b[1] >= 0 && b[2] >= 0 && b[3] >= 0)
                    {
                        builder.Border = new SpriteBorder((int)b[0], (int)b[1], (int)b[2], (int)b[3]);
                    }
                    else
                    {
                        errors.Add($"{fileName}:{lineNo}: bad border '{value}' (use N or LEFT,TOP,RIGHT,BOTTOM in whole pixels)");
                        builder.Valid = false;
                    }

                    break;
                default:
                    errors.Add($"{fileName}:{lineNo}: unknown frame option '{option}' (expected pivot=... or border=...)");
                    builder.Valid = false;
                    break;
            }
        }

        return builder;
    }

    /// <summary>
    /// Adds one colour, or reports why it cannot. An existing key is overwritten, which is how a
    /// file redefines a shared colour. Words after the second are ignored.
    /// </summary>
    private static void ParsePaletteEntry(string line, Dictionary<char, Color32> palette, List<string> errors, string fileName, int lineNo)
    {
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Length counts UTF-16 units, so a character made of two, such as an emoji, is refused;
        // Build reads rows one unit at a time.
        if (words.Length < 2 || words[0].Length != 1)
        {
            errors.Add($"{fileName}:{lineNo}: palette entry must be one character and a colour, e.g. 'K #1a1c2c'");
            return;
        }

        char c = words[0][0];
        if (c == TransparentChar || c == '#')
        {
            errors.Add($"{fileName}:{lineNo}: '{c}' cannot be a palette colour ('.' is always transparent, '#' starts comments)");
            return;
        }

        if (!Color32.TryParseHex(words[1], out var colour))
        {
            errors.Add($"{fileName}:{lineNo}: bad colour '{words[1]}' for '{c}' (use #rrggbb or #rrggbbaa)");

            // Still a known character: its uses are not errors of their own.
            palette[c] = new Color32(255, 0, 255, 255);
            return;
        }

        palette[c] = colour;
    }

    /// <summary>
    /// Succeeds only when the text has exactly count numbers separated by commas. On false the
    /// array may be partly filled and should not be used.
    /// </summary>
    private static bool TryParseFloats(string text, int count, out float[] values)
    {
        values = new float[count];
        string[] parts = text.Split(',');
        if (parts.Length != count)
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            // The invariant culture keeps '.' as the decimal point on every machine, and the
            // finite test refuses "NaN" and "Infinity", which TryParse accepts.
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The slash is left out of the allowed characters; ArtLibrary uses it to join the file's path
    /// to the frame name.
    /// </summary>
    private static bool IsValidName(string name)
    {
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                return false;
            }
        }

        return name.Length > 0;
    }

    /// <summary>
    /// Windows line ends are reduced first, so no '\r' is left behind and line numbers are the same
    /// for both styles.
    /// </summary>
    private static string[] SplitLines(string text) => text.Replace("\r\n", "\n").Split('\n');

    private static void ThrowIfAny(List<string> errors)
    {
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }
    }

    private enum PivotMode
    {
        /// <summary>
        /// As the first value this is the default, so a frame without a pivot option is centred.
        /// </summary>
        Centre,
        Bottom,
        Explicit,
    }

    /// <summary>
    /// Collects one frame while its lines are read. Pixels wait until Build because the height is
    /// known only at the end.
    /// </summary>
    private sealed class FrameBuilder
    {
        public FrameBuilder(string name, int line)
        {
            Name = name;
            Line = line;
        }

        public string Name { get; }

        public int Line { get; }

        public List<string> Rows { get; } = new();

        /// <summary>
        /// The text line of each entry in Rows, kept in step with it; comments between rows mean it
        /// cannot be worked out from the frame's first line.
        /// </summary>
        public List<int> RowLines { get; } = new();

        public PivotMode PivotMode { get; set; }

        public Vector2 Pivot { get; set; }

        public SpriteBorder Border { get; set; }

        /// <summary>
        /// Once false, Build is not called. Code that clears it must also add an error, or the
        /// frame would vanish without a word.
        /// </summary>
        public bool Valid { get; set; } = true;

        public void AddRow(string row, int lineNo, string fileName, List<string> errors)
        {
            // The first row sets the width for the whole frame. Build relies on this check, as it
            // reads every row up to that width.
            if (Rows.Count > 0 && row.Length != Rows[0].Length)
            {
                errors.Add($"{fileName}:{lineNo}: row is {row.Length} pixels wide but frame '{Name}' started with {Rows[0].Length} (ragged rows)");
                Valid = false;
            }

            // A ragged row is kept as well, so each one is measured against the first.
            Rows.Add(row);
            RowLines.Add(lineNo);
        }

        /// <summary>
        /// Turns the rows into pixels and needs at least one row, all equally wide. Problems go
        /// into errors and a frame is still returned; Parse throws before anyone receives it.
        /// </summary>
        public PixelArtFrame Build(Dictionary<char, Color32> palette, string fileName, List<string> errors, Dictionary<char, (int Line, int Uses)> unknown)
        {
            int width = Rows[0].Length, height = Rows.Count;
            var image = new PixelImage(width, height);

            // Palette characters are almost always ASCII: a table for those, the dictionary for the rest.
            Span<Color32> ascii = stackalloc Color32[128];
            // Tells a character that is missing from the palette from one whose colour is
            // #00000000.
            Span<bool> inAscii = stackalloc bool[128];
            foreach (var kv in palette)
            {
                if (kv.Key < 128)
                {
                    ascii[kv.Key] = kv.Value;
                    inAscii[kv.Key] = true;
                }
            }

            for (int y = 0; y < height; y++)
            {
                string row = Rows[y];
                for (int x = 0; x < width; x++)
                {
                    char c = row[x];
                    if (c == TransparentChar)
                    {
                        continue;
                    }

                    Color32 colour;
                    if (c < 128 && inAscii[c])
                    {
                        colour = ascii[c];
                    }
                    else if (!palette.TryGetValue(c, out colour))
                    {
                        if (unknown.TryGetValue(c, out var seen))
                        {
                            unknown[c] = (seen.Line, seen.Uses + 1);
                        }
                        else
                        {
                            // The index is taken before the message is added, so it points at that
                            // message. The first use is reported with its place; later ones only
                            // raise the count.
                            unknown[c] = (errors.Count, 1);
                            errors.Add($"{fileName}:{RowLines[y]}: unknown palette character '{c}' at column {x + 1} of frame '{Name}'");
                        }

                        continue;
                    }

                    image.Pixels[x + (y * width)] = colour;
                }
            }

            // Borders may meet but not overlap: with a width of 8, left 4 and right 4 pass, 5 and
            // 4 do not.
            if (Border.Left + Border.Right > width || Border.Top + Border.Bottom > height)
            {
                errors.Add($"{fileName}:{Line}: border of frame '{Name}' is larger than its {width}x{height} pixels");
            }

            // Measured from the top-left, so bottom is y = height. A frame of 8x6 gets (4, 6) for
            // bottom and (4, 3) for centre.
            var pivot = PivotMode switch
            {
                PivotMode.Bottom => new Vector2(width / 2f, height),
                PivotMode.Explicit => Pivot,
                _ => new Vector2(width / 2f, height / 2f),
            };
            return new PixelArtFrame(Name, image, pivot, Border) { Source = $"{fileName}:{Line}" };
        }
    }
}
