/*
 * Tests the parser for the text format that draws sprites as rows of characters. Valid input is
 * checked for colours, sizes, pivots and borders, and for how a file's own palette combines with a
 * shared one. Faulty input must raise a ContentException whose Errors list gives file, line and
 * problem for each fault.
 */
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Engine.Tests.Assets;

public class PixelArtParserTests
{
    /// <summary>
    /// A dot is a transparent pixel and a blank line ends a frame. "dot" sets its pivot and "box"
    /// leaves it out, so both the named and the default pivot are covered.
    /// </summary>
    private const string Good = """
        # a tiny file
        palette
        R #ff0000
        G #00ff0080

        frame dot pivot=bottom
        .R.
        RGR

        frame box border=1
        RRR
        R.R
        RRR
        """;

    [Fact]
    public void Parses_palette_frames_pivots_and_borders()
    {
        var frames = PixelArtParser.Parse(Good, "tiny.art");

        Assert.Equal(new[] { "dot", "box" }, frames.Select(f => f.Name));
        var dot = frames[0];
        Assert.Equal((3, 2), (dot.Image.Width, dot.Image.Height));
        Assert.Equal(Color32.Transparent, dot.Image.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), dot.Image.GetPixel(1, 0));
        // The colour's last two hex digits are alpha: 80 is 128. G had no such pair on the line
        // for R, which is therefore fully opaque.
        Assert.Equal(new Color32(0, 255, 0, 128), dot.Image.GetPixel(1, 1));
        // Y grows downwards, so the bottom of a frame two rows high is 2, and the middle of three
        // columns is 1.5. The box has no pivot option and gets its centre.
        Assert.Equal(new Vector2(1.5f, 2f), dot.Pivot);
        Assert.Equal(new Vector2(1.5f, 1.5f), frames[1].Pivot);
        Assert.Equal(new SpriteBorder(1, 1, 1, 1), frames[1].Border);
    }

    [Fact]
    public void Shared_palette_is_known_and_a_file_may_redefine_it()
    {
        // K exists only in the shared palette and W in both. The file's white has to win over the
        // shared 9, 9, 9.
        var shared = new Dictionary<char, Color32> { ['K'] = new(1, 2, 3, 255), ['W'] = new(9, 9, 9, 255) };
        var frames = PixelArtParser.Parse("palette\nW #ffffff\nframe a\nKW\n", "a.art", shared);

        Assert.Equal(new Color32(1, 2, 3, 255), frames[0].Image.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), frames[0].Image.GetPixel(1, 0));
    }

    [Theory]
    [InlineData("frame a\nRZ\n", "bad.art:2: unknown palette character 'Z' at column 2 of frame 'a'")]
    [InlineData("frame a\nRR\nRRR\n", "bad.art:3: row is 3 pixels wide but frame 'a' started with 2 (ragged rows)")]
    [InlineData("frame\nRR\n", "bad.art:1: 'frame' needs a name")]
    [InlineData("RR\n", "bad.art:1: pixel row outside a frame")]
    [InlineData("frame a\nR\n\nR\n", "bad.art:4: pixel row outside a frame")]
    [InlineData("frame a\nR\nframe a\nR\n", "bad.art:3: frame 'a' is already defined on line 1")]
    [InlineData("frame a\n", "bad.art:1: frame 'a' has no pixel rows")]
    [InlineData("palette\nQ #12345\nframe a\nR\n", "bad.art:2: bad colour '#12345' for 'Q'")]
    [InlineData("palette\n. #000000\nframe a\nR\n", "bad.art:2: '.' cannot be a palette colour")]
    [InlineData("frame a pivot=top\nR\n", "bad.art:1: bad pivot 'top'")]
    [InlineData("frame a border=2\nRR\nRR\n", "bad.art:1: border of frame 'a' is larger than its 2x2 pixels")]
    [InlineData("frame a size=3\nR\n", "bad.art:1: unknown frame option 'size=3'")]
    [InlineData("frame a/b\nR\n", "bad.art:1: frame name 'a/b' may only use letters")]
    [InlineData("# nothing here\n", "bad.art: no frames")]
    public void Errors_name_the_file_line_and_problem(string text, string expected)
    {
        // R is the only known colour, so rows made of R are valid and each text fails for the
        // reason it names.
        var shared = new Dictionary<char, Color32> { ['R'] = new(255, 0, 0, 255) };

        var e = Assert.Throws<ContentException>(() => PixelArtParser.Parse(text, "bad.art", shared));

        Assert.Contains(e.Errors, line => line.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_error_in_a_file_is_reported_at_once()
    {
        // No shared palette is given, so Z and Y are both unknown. Exactly two errors means that
        // the first does not stop the second frame and that neither causes a follow-up error.
        var e = Assert.Throws<ContentException>(() => PixelArtParser.Parse("frame a\nZ\nframe b\nY\n", "bad.art"));

        Assert.Equal(2, e.Errors.Count);
    }
}
