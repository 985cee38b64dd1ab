using Lanternfield.Desktop.Tests.Tools;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>
/// The program in a real window under a virtual screen, on small fixture levels: Showcase (a fixed
/// camera over tiles, a sprite, a coin and a canvas with a title and a button that hides it) and
/// Pit (the shipped level template and player): what it draws, how input reaches it.
/// </summary>
public sealed class ShowcaseWindowTests
{
    private static readonly Lazy<ArtLibrary> art = new(() => ArtLibrary.Load(ContentPaths.FindContentRoot()));
    private static readonly Lazy<string> content = new(() =>
    {
        string to = ProgramRunner.ContentCopy("lanternfield-showcase-");
        string fixtures = Path.Combine(Path.GetDirectoryName(ReplayVerifyTests.ContentRoot)!, "tests", "Desktop.Tests", "Fixtures");
        File.Copy(Path.Combine(fixtures, "Showcase.tmj"), Path.Combine(to, "levels", "Showcase.tmj"));
        File.Copy(Path.Combine(fixtures, "Showcase.json"), Path.Combine(to, "templates", "Showcase.json"));
        File.Copy(Path.Combine(fixtures, "Pit.tmj"), Path.Combine(to, "levels", "Pit.tmj"));
        File.WriteAllText(Path.Combine(to, "scenes.json"), "{\"scenes\": [\"MainMenu\", \"Showcase\", \"Pit\"]}");
        return to;
    });

    /// <summary>A copy of the shipped content with the fixture levels "Showcase" and "Pit" added.</summary>
    internal static string Content => content.Value;

    [WindowTheory]
    [InlineData(1280, 720, 4)]
    [InlineData(1920, 1080, 6)]
    public void Screenshot_shows_tiles_sprite_and_label_in_whole_pixel_blocks(int width, int height, int scale)
    {
        string shot = ProgramRunner.TempFile("showcase.png");
        var (code, _, err) = ProgramRunner.Run(true, "--content", Content, "--scene", "Showcase", "--frames", "1", "--fixed-step", "--window", $"{width}x{height}", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {err}");
        var image = PngCodec.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));

        // A ground tile: cell (1, 1) of the map, whose top-left is art pixel (16, 148) of the 320 x 180 picture.
        AssertArtAt(image, scale, art.Value.Get("tiles/ground_mid"), 16, 148);

        // The runner's first run frame, its bottom-centre pivot at world (4, 3) = picture (64, 132).
        var run0 = art.Value.Get("player/run_0");
        AssertArtAt(image, scale, run0, 64 - (int)run0.Pivot.X, 132 - (int)run0.Pivot.Y);

        // The title label: white pixel-font text at the top-left, 40 reference pixels in.
        Assert.True(TitlePixels(image) > 200, $"found {TitlePixels(image)} white label pixels");

        // Crisp scaling: below the UI every scale x scale block of the world is one colour.
        for (int by = 30; by < 180; by++)
        {
            for (int bx = 0; bx < 320; bx++)
            {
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
    public void Scripted_right_arrow_runs_the_player_and_the_trace_shows_it()
    {
        // Play begins at frame 120, once the start panel has gone.
        string input = ProgramRunner.TempFile("walk.txt");
        File.WriteAllText(input, "# hold right for 30 frames\n130 press <Keyboard>/rightArrow\n160 release <Keyboard>/rightArrow\n");
        string trace = ProgramRunner.TempFile("walk.jsonl");
        var (code, _, err) = ProgramRunner.Run(true, "--content", Content, "--scene", "Pit", "--frames", "190", "--fixed-step", "--draw-from", "0", "--seed", "1", "--data-dir", ProgramRunner.TempFile("data"), "--input", input, "--trace", trace);
        Assert.True(code == 0, $"exit {code}: {err}");

        var lines = ProgramRunner.ReadTrace(trace);
        Assert.Equal(190, lines.Count);
        Assert.Equal(0, lines[0].GetProperty("frame").GetInt32());
        Assert.Equal("Pit", lines[0].GetProperty("scene").GetString());
        Assert.True(lines[0].GetProperty("drawCalls").GetInt32() >= 1);
        double X(int frame) => lines[frame].GetProperty("player").GetProperty("x").GetDouble();
        Assert.Equal("Playing", lines[129].GetProperty("state").GetString());
        Assert.Equal(X(0), X(129), 4);
        Assert.True(X(130) > X(129), "the press of frame 130 acts in frame 130");

        // Half a second at 5.5 units per second, less the start: over two units; little more once let go.
        Assert.InRange(X(159) - X(129), 2.0, 2.75);
        Assert.InRange(X(189) - X(159), 0, 0.5);
    }

    [WindowTheory]
    [InlineData(1280, 720, 1140, 72, false)]
    [InlineData(1920, 1080, 1140, 72, false)]
    [InlineData(1280, 720, 600, 400, true)]
    public void Scripted_click_on_the_button_runs_its_click(int width, int height, int x, int y, bool titleLeft)
    {
        // The button hides the title: a click on it leaves no title pixels, a click beside it all of them.
        string input = ProgramRunner.TempFile("click.txt");
        File.WriteAllText(input, $"5 click {x} {y}\n");
        string shot = ProgramRunner.TempFile("click.png");
        var (code, _, err) = ProgramRunner.Run(true, "--content", Content, "--scene", "Showcase", "--frames", "10", "--fixed-step", "--window", $"{width}x{height}", "--input", input, "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {err}");

        int white = TitlePixels(PngCodec.Load(shot));
        Assert.True(titleLeft ? white > 200 : white == 0, $"found {white} white label pixels");
    }

    // White pixels where the title sits (40 to 640 across, 40 to 88 down, in 1280 x 720 reference pixels).
    private static int TitlePixels(PixelImage image)
    {
        int white = 0;
        float k = image.Width / 1280f;
        for (int y = (int)(40 * k); y < (int)(88 * k); y++)
        {
            for (int x = (int)(40 * k); x < (int)(640 * k); x++)
            {
                var c = image.GetPixel(x, y);
                white += c.R == 255 && c.G == 255 && c.B == 255 ? 1 : 0;
            }
        }

        return white;
    }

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

                var got = shot.GetPixel(((left + sx) * scale) + (scale / 2), ((top + sy) * scale) + (scale / 2));
                Assert.True(got == want, $"{sprite.Name} pixel ({sx}, {sy}) is {got} on screen, art has {want}");
                checkedPixels++;
            }
        }

        Assert.True(checkedPixels > 20, $"{sprite.Name} has only {checkedPixels} opaque pixels to compare");
    }
}
