/*
 * Tests the shipped bitmap font and the parser of its text format. Measuring and drawing are
 * checked against the glyphs' own widths and advances, so the numbers follow the font file instead
 * of being fixed here. The remaining tests check that text layout allocates nothing and that
 * faults in a font file are reported with their line.
 */
using Lanternfield.Engine;

namespace Lanternfield.Engine.Tests.Assets;

public class BitmapFontTests
{
    /// <summary>
    /// Loaded once and shared by the tests of this class. If loading fails, each test that touches
    /// it fails with a type initializer error.
    /// </summary>
    private static readonly BitmapFont Font = BitmapFont.Load(TestContent.Root);

    [Fact]
    public void Has_every_printable_ascii_character_and_the_cjk_glyphs_the_ui_uses()
    {
        // Gaps are collected first so that one run lists all missing characters.
        var missing = new List<string>();
        // Both ends are included, which makes 95 characters, from code 32 to 126.
        for (char c = ' '; c <= '~'; c++)
        {
            if (!Font.HasGlyph(c))
            {
                missing.Add($"'{c}'");
            }
        }

        foreach (char c in "关卡已装备开始游戏")
        {
            if (!Font.HasGlyph(c))
            {
                missing.Add(c.ToString());
            }
        }

        Assert.True(missing.Count == 0, "missing glyphs: " + string.Join(" ", missing));
    }

    [Fact]
    public void Measure_adds_advances_drops_the_last_spacing_and_counts_lines()
    {
        Font.TryGetGlyph('A', out var a);
        Font.TryGetGlyph('i', out var i);

        // Empty text has no height either; it does not count as one blank line.
        Assert.Equal((0, 0), Font.Measure(""));
        Assert.Equal((a.Source.Width, Font.LineHeight), Font.Measure("A"));
        // Each character adds its advance, but the last one on a line adds only its drawn width,
        // so no spacing trails at the end.
        Assert.Equal((a.Advance + i.Source.Width, Font.LineHeight), Font.Measure("Ai"));
        // The width is that of the widest line, here the first, and the height counts both lines.
        Assert.Equal((a.Advance + i.Source.Width, Font.LineHeight * 2), Font.Measure("Ai\nA"));
        Assert.Equal(((a.Advance + i.Source.Width) * 3, Font.LineHeight * 3), Font.Measure("Ai", 3));
    }

    [Fact]
    public void Quads_follow_the_pen_at_whole_number_scale_and_unknown_characters_draw_a_box()
    {
        var quads = new List<GlyphQuad>();
        // The text mixes a space, a character the font lacks and a line break, so the number of
        // quads differs from the number of characters.
        foreach (var q in Font.GetQuads("A \u263aB\nC", 2))
        {
            quads.Add(q);
        }

        Font.TryGetGlyph('A', out var a);
        Font.TryGetGlyph(' ', out var space);
        var box = Font.GetGlyphOrFallback('\u263a');

        Assert.Equal(4, quads.Count); // A, box, B, C; the space draws nothing
        Assert.Equal(new GlyphQuad('A', a.Source, 0, a.Top * 2, a.Source.Width * 2, a.Source.Height * 2), quads[0]);
        // The space has no quad but still moves the pen, so the box starts after both advances,
        // each doubled by the scale.
        Assert.Equal((a.Advance + space.Advance) * 2, quads[1].X);
        Assert.True(box.Source.Width > 0, "fallback box must be visible");
        Assert.Equal(box.Source, quads[1].Source);
        // A line break puts the pen back to the left edge.
        Assert.Equal(0, quads[3].X);
        Assert.True(quads[3].Y >= Font.LineHeight * 2, "C should be on the second line");
    }

    [Fact]
    public void Glyph_enumeration_does_not_allocate()
    {
        const string text = "Coins: 1250 关卡";
        int sum = 0;
        // A first pass outside the measurement, so that one-time costs of the first enumeration
        // are not counted.
        foreach (var q in Font.GetQuads(text, 3))
        {
            sum += q.X;
        }

        // Counts this thread's allocations only, so other tests running at the same time do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 100; n++)
        {
            foreach (var q in Font.GetQuads(text, 3))
            {
                sum += q.X;
            }

            sum += Font.Measure(text).Width;
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Uses the sum, so the loops have a result that matters, and shows that quads were really
        // produced.
        Assert.True(sum > 0);
    }

    [Theory]
    [InlineData("glyph A\nX.\n", "f.font: missing 'line_height N'")]
    [InlineData("line_height 9\nglyph A\nXY\n", "f.font:3: 'Y' in glyph 'A'")]
    [InlineData("line_height 9\nglyph A\nXX\nX\n", "f.font:4: row is 1 pixels wide but glyph 'A' started with 2")]
    [InlineData("line_height 9\nglyph A\nX\n\nglyph A\nX\n", "f.font:5: glyph 'A' is already defined on line 2")]
    [InlineData("line_height 9\nglyph AB\nX\n", "f.font:2: 'glyph' needs one character")]
    [InlineData("line_height 9\nglyph U+0020\n", "f.font:2: glyph U+0020 has no rows")]
    [InlineData("line_heigth 9\n", "f.font:1: unknown setting 'line_heigth'")]
    public void Font_file_errors_name_the_line(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => BitmapFont.Parse(text, "f.font", "f"));

        // Only the start of a message is compared, and other errors may stand beside it: the
        // misspelt setting also leaves the file without a line_height.
        Assert.Contains(e.Errors, line => line.StartsWith(expected, StringComparison.Ordinal));
    }
}
