/*
 * Runs the program with a real window and judges it by the screenshot it saves and the trace it
 * writes, one line per frame. The world is a picture of 320 x 180 art pixels enlarged by a whole
 * factor, so art pixel (x, y) fills a square block starting at (x * scale, y * scale). Picture
 * checks read the middle of such blocks and compare them with the art itself; movement and click
 * checks pick trace lines by frame number.
 */
namespace Lanternfield.Desktop.Tests;

/// <summary>The demo scene in a real window under a virtual screen: what it draws, how input moves it.</summary>
public sealed class DemoWindowTests
{
    /// <summary>
    /// Loaded on first use and then shared by the test cases, so the tests that only read traces do
    /// not pay for it.
    /// </summary>
    private static readonly Lazy<ArtLibrary> art = new(() => ArtLibrary.Load(ContentPaths.FindContentRoot()));

    [WindowTheory]
    [InlineData(1280, 720, 4)]
    [InlineData(1920, 1080, 6)]
    public void Screenshot_shows_tiles_sprite_line_and_label_in_whole_pixel_blocks(int width, int height, int scale)
    {
        string shot = ProgramRunner.TempFile("demo.png");
        // A single frame is enough, and it catches the walker at its starting place in its first
        // run frame, as the checks below expect.
        var (code, _, err) = ProgramRunner.Run(true, "--scene", "Demo", "--frames", "1", "--fixed-step", "--window", $"{width}x{height}", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {err}");
        var image = PngCodec.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));

        // A ground tile: cell (1, 1) of the map, whose top-left is art pixel (16, 148) of the 320 x 180 picture.
        AssertArtAt(image, scale, art.Value.Get("tiles/ground_mid"), 16, 148);

        // The walker's first run frame, its bottom-centre pivot at world (4, 3) = picture (64, 132).
        var run0 = art.Value.Get("player/run_0");
        // World units are 16 art pixels and the picture's y runs downwards, so (4, 3) becomes (4 *
        // 16, 180 - 3 * 16) = (64, 132). Subtracting the pivot, measured from the sprite's
        // top-left, gives the corner the helper needs.
        AssertArtAt(image, scale, run0, 64 - (int)run0.Pivot.X, 132 - (int)run0.Pivot.Y);

        // The yellow line from (2, 9) to (7, 10) passes world (4.5, 9.5) = picture (72, 28).
        var line = image.GetPixel((72 * scale) + (scale / 2), (28 * scale) + (scale / 2));
        Assert.True(line.R > 240 && line.G > 200 && line.G < 230 && line.B < 70, $"line pixel is {line}");

        // The title label: white pixel-font text at the top-left, 40 reference pixels in.
        int white = 0;
        // The UI is laid out for a width of 1280. At 1920 the factor is 1.5, so the search covers
        // columns 60 to 959 and rows 60 to 131.
        float k = width / 1280f;
        for (int y = (int)(40 * k); y < (int)(88 * k); y++)
        {
            for (int x = (int)(40 * k); x < (int)(640 * k); x++)
            {
                var c = image.GetPixel(x, y);
                white += c.R == 255 && c.G == 255 && c.B == 255 ? 1 : 0;
            }
        }

        Assert.True(white > 200, $"found {white} white label pixels");

        // Crisp scaling: below the UI every scale x scale block of the world is one colour.
        for (int by = 30; by < 180; by++)
        {
            for (int bx = 0; bx < 320; bx++)
            {
                // Each block is compared with its own top-left pixel, so smoothing or a fractional
                // offset shows up as a mixed block. The first row, 30, is reference pixel 120,
                // well below the label's band, which ends at 88.
                var first = image.GetPixel(bx * scale, by * scale);
                for (int j = 0; j < scale; j++)
                {
                    for (int i = 0; i < scale; i++)
                    {
                        var c = image.GetPixel((bx * scale) + i, (by * scale) + j);
                        Assert.True(c == first, $"block ({bx}, {by}) is not uniform at +({i}, {j}): {c} vs {first}");
                    }
                }
            }
        }
    }

    [WindowFact]
    public void Scripted_right_arrow_walks_the_sprite_and_the_trace_shows_it()
    {
        string input = ProgramRunner.TempFile("walk.txt");
        File.WriteAllText(input, "# hold right for 30 frames\n10 press <Keyboard>/rightArrow\n40 release <Keyboard>/rightArrow\n");
        string trace = ProgramRunner.TempFile("walk.jsonl");
        var (code, _, err) = ProgramRunner.Run(true, "--scene", "Demo", "--frames", "60", "--fixed-step", "--input", input, "--trace", trace);
        Assert.True(code == 0, $"exit {code}: {err}");

        var lines = ProgramRunner.ReadTrace(trace);
        Assert.Equal(60, lines.Count);
        Assert.Equal(0, lines[0].GetProperty("frame").GetInt32());
        Assert.Equal("Demo", lines[0].GetProperty("scene").GetString());
        Assert.Equal(1, lines[0].GetProperty("timeScale").GetDouble());
        Assert.InRange(lines[0].GetProperty("drawCalls").GetInt32(), 1, 3);
        Assert.Equal(4.0, lines[9].GetProperty("walkerX").GetDouble(), 4);
        Assert.True(lines[10].GetProperty("walkerX").GetDouble() > 4.0, "the press of frame 10 acts in frame 10");

        // 30 frames at 4 units per second of 1/60 s frames: 2 units.
        Assert.Equal(6.0, lines[39].GetProperty("walkerX").GetDouble(), 3);
        Assert.Equal(6.0, lines[59].GetProperty("walkerX").GetDouble(), 3);
    }

    [WindowTheory]
    [InlineData(1280, 720, 1140, 72, 1)]
    [InlineData(1920, 1080, 1140, 72, 1)]
    [InlineData(1280, 720, 600, 400, 0)]
    public void Scripted_click_on_the_button_runs_its_click(int width, int height, int x, int y, int expected)
    {
        // Click positions are in 1280 x 720 reference units whatever the window size, so (1140,
        // 72) hits the button at both sizes, while (600, 400) misses it.
        string input = ProgramRunner.TempFile("click.txt");
        File.WriteAllText(input, $"5 click {x} {y}\n");
        string trace = ProgramRunner.TempFile("click.jsonl");
        var (code, _, err) = ProgramRunner.Run(true, "--scene", "Demo", "--frames", "10", "--fixed-step", "--window", $"{width}x{height}", "--input", input, "--trace", trace);
        Assert.True(code == 0, $"exit {code}: {err}");

        var lines = ProgramRunner.ReadTrace(trace);
        Assert.Equal(0, lines[4].GetProperty("demoClicks").GetInt32());
        Assert.Equal(expected, lines[9].GetProperty("demoClicks").GetInt32());
    }

    /// <summary>
    /// Compares the sprite's opaque pixels with the screenshot, given the art pixel where its
    /// top-left corner should be. Pixels that are not fully opaque are skipped, as the background
    /// shows through them.
    /// </summary>
    private static void AssertArtAt(PixelImage shot, int scale, Sprite sprite, int left, int top)
    {
        int checkedPixels = 0;
        for (int sy = 0; sy < sprite.Height; sy++)
        {
            for (int sx = 0; sx < sprite.Width; sx++)
            {
                var want = sprite.Texture.GetPixel(sprite.Rect.X + sx, sprite.Rect.Y + sy);
                if (want.A != 255)
                {
                    continue;
                }

                // Samples the middle of the enlarged block: with scale 4, art pixel 16 is read at
                // 16 * 4 + 2 = 66.
                var got = shot.GetPixel(((left + sx) * scale) + (scale / 2), ((top + sy) * scale) + (scale / 2));
                Assert.True(got == want, $"{sprite.Name} pixel ({sx}, {sy}) is {got} on screen, art has {want}");
                checkedPixels++;
            }
        }

        // Without this, a sprite with no opaque pixels would pass with nothing compared.
        Assert.True(checkedPixels > 20, $"{sprite.Name} has only {checkedPixels} opaque pixels to compare");
    }
}
