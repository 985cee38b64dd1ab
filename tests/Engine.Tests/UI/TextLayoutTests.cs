/*
 * Checks line breaking, alignment and best-fit scaling of bitmap text. Expected sizes are taken
 * from Font.Measure and Font.LineHeight instead of fixed numbers, so they follow the font in the
 * test content. The first two tests call TextLayout directly, while the last goes through a Text
 * component and the draw list.
 */
namespace Lanternfield.Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly BitmapFont Font = BitmapFont.Load(TestContent.Root);

    /// <summary>
    /// Turns each line's start and length back into text, which also shows that the space or
    /// newline at a break belongs to neither line.
    /// </summary>
    private static string[] Lines(string text, List<TextLine> lines) => lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();

    [Fact]
    public void Wrapping_breaks_at_spaces_and_keeps_a_long_word_whole()
    {
        const string text = "tap to start the game\nnow";
        int twoWords = Font.Measure("tap to", 2).Width;
        var lines = new List<TextLine>();
        TextLayout.Layout(Font, text, 2, new Rect(0, 0, twoWords + 1, 400), TextAnchor.UpperLeft, wrap: true, 1f, lines);
        Assert.Equal(new[] { "tap to", "start", "the", "game", "now" }, Lines(text, lines));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i * Font.LineHeight * 2), lines.Select(l => l.Y));

        // The same list is passed in again and must end up with one line, so Layout has to replace
        // its old contents. A word wider than the 10 pixel box runs over instead of being split.
        TextLayout.Layout(Font, "unbreakable", 2, new Rect(0, 0, 10, 100), TextAnchor.UpperLeft, wrap: true, 1f, lines);
        Assert.Equal(new[] { "unbreakable" }, Lines("unbreakable", lines));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    public void Alignment_places_the_block_on_whole_pixels(TextAnchor anchor, int column, int row)
    {
        // The odd sizes make centring land on half a pixel whenever the text's size is even, so
        // rounding matters. The far edges are 100 + 301 = 401 and 50 + 101 = 151.
        var rect = new Rect(100, 50, 301, 101);
        var lines = new List<TextLine>();
        TextLayout.Layout(Font, "095", 3, rect, anchor, wrap: false, 1f, lines);
        var (w, h) = Font.Measure("095", 3);
        var line = lines.Single();
        float x = column switch { 0 => 100, 1 => 100 + ((301 - w) / 2f), _ => 401 - w };
        float y = row switch { 0 => 50, 1 => 50 + ((101 - h) / 2f), _ => 151 - h };
        Assert.Equal(((int)MathF.Round(x), (int)MathF.Round(y)), (line.X, line.Y));
    }

    [Fact]
    public void Best_fit_picks_the_largest_scale_whose_text_fits()
    {
        using var ui = new UIFixture();
        // The component has to draw with the same font that the assertions measure with.
        ui.Events.Font = Font;
        var text = ui.Box("caption", ui.Canvas, 0, 0, 200, 100).AddComponent<Text>();
        text.text = "BOSS FIGHT";
        text.resizeTextForBestFit = true;
        // One to eight line heights correspond to the scales 1 to 8, which is why 8 is accepted
        // even if a larger scale would still fit.
        text.resizeTextMinSize = Font.LineHeight;
        text.resizeTextMaxSize = Font.LineHeight * 8;
        ui.Run.Step();
        int scale = (int)ui.Events.DrawList.Items.Single().PixelScale;
        Assert.True(Font.Measure(text.text, scale).Width <= 200, $"scale {scale} overflows");
        Assert.True(Font.Measure(text.text, scale + 1).Width > 200 || scale == 8, $"scale {scale + 1} would fit too");
    }
}
