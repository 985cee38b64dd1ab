using System.Text.Json;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>
/// The menu flow in the real program under a virtual screen, driven by input scripts: from the home
/// screen into "Level 1", pause, the ads switch, and a screenshot of every panel checked at the
/// places its frame is drawn. Positions are reference pixels of the default 1280 x 720 window,
/// where one reference pixel is one screen pixel. The tests sit in a few classes so they run side
/// by side; this base holds their scripts and helpers.
/// </summary>
public abstract class LevelFlowWindowTests
{
    protected const string Escape = "150 press <Keyboard>/escape\n151 release <Keyboard>/escape\n";

    // Run right from the start of play, jump the crate and let go over the first gap (holding on
    // would slide down its far wall): the continue panel opens 2 s after the fall, at about frame
    // 800. The clicks below come after that.
    protected const string RunIntoGap = "130 press <Keyboard>/rightArrow\n560 press <Keyboard>/space\n590 release <Keyboard>/space\n"
        + "660 release <Keyboard>/rightArrow\n";

    protected const string CloseCardThenVideo = "1010 click 640 460\n1020 click 640 420\n";

    protected static readonly Lazy<ArtLibrary> art = new(() => ArtLibrary.Load(ContentPaths.FindContentRoot()));

    protected static (List<JsonElement> Lines, string? Shot) Run(string scene, int frames, string ads, string script, bool screenshot = false)
    {
        string input = ProgramRunner.TempFile("flow.txt");
        File.WriteAllText(input, script);
        string trace = ProgramRunner.TempFile("flow.jsonl");
        string? shot = screenshot ? ProgramRunner.TempFile("flow.png") : null;

        // A fresh save each time: a won level elsewhere must not move the home screen's start button on.
        var args = new List<string>
        {
            "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-step",
            "--input", input, "--trace", trace,
            "--data-dir", Directory.CreateTempSubdirectory("lanternfield-flow-").FullName,
        };
        if (!ads.StartsWith("ads default", StringComparison.Ordinal))
        {
            args.Add("--ads");
            args.Add(ads.Split(' ')[1]);
        }

        if (shot != null)
        {
            args.Add("--screenshot");
            args.Add(shot);
        }

        // Words after the ads switch are more options ("ads off --dev").
        args.AddRange(ads.Split(' ').Skip(2));
        var (code, _, err) = ProgramRunner.Run(true, args.ToArray());
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = ProgramRunner.ReadTrace(trace);
        Assert.Equal(frames, lines.Count);
        return (lines, shot);
    }

    protected static string? Panels(JsonElement line) => line.GetProperty("panels").GetString();

    protected static string? Ads(JsonElement line) => line.GetProperty("ads").GetString();

    protected static Color32 ArtPixel(Sprite s, int x, int y) => s.Texture.GetPixel(s.Rect.X + x, s.Rect.Y + y);

    protected static void AssertPixel(PixelImage image, int x, int y, Color32 want, string what)
    {
        var got = image.GetPixel(x, y);
        Assert.True(got == want, $"{what}: pixel ({x}, {y}) is {got}, expected {want}");
    }

    protected static int Count(PixelImage image, int x, int y, int w, int h, Color32 colour)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                n += image.GetPixel(i, j) == colour ? 1 : 0;
            }
        }

        return n;
    }
}
