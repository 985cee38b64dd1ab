using System.Text.Json;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>
/// The home screen's world map and shop in the real program, driven by clicks at reference pixels
/// of the default 1280 x 720 window, each run on fresh saved progress.
/// </summary>
public sealed class MapShopWindowTests
{
    private static List<JsonElement> Run(int frames, string clicks)
    {
        string input = ProgramRunner.TempFile("clicks.txt");
        File.WriteAllText(input, clicks);
        string trace = ProgramRunner.TempFile("trace.jsonl");
        string data = Path.Combine(Path.GetTempPath(), "lanternfield-mapshop-" + Guid.NewGuid().ToString("N"));
        var (code, _, err) = ProgramRunner.Run(true, "--scene", "MainMenu", "--frames", frames.ToString(), "--fixed-step", "--mute", "--ads", "off", "--data-dir", data, "--input", input, "--trace", trace);
        Assert.True(code == 0, $"exit {code}: {err}");
        return ProgramRunner.ReadTrace(trace);
    }

    private static string? Panels(JsonElement line) => line.GetProperty("panels").GetString();

    private static string? Scene(JsonElement line) => line.GetProperty("scene").GetString();

    [WindowFact]
    public void Start_opens_the_map_a_locked_level_stays_shut_and_level_one_plays()
    {
        // Start, then the locked "Level 2" tile, then the open "Level 1" tile.
        var lines = Run(200, "20 click 640 370\n40 click 640 270\n60 click 410 270\n");
        Assert.Null(Panels(lines[19]));
        Assert.Equal("WorldMap", Panels(lines[25]));
        Assert.Equal("WorldMap", Panels(lines[59]));
        Assert.Equal("MainMenu", Scene(lines[59]));

        int opened = lines.FindIndex(l => Scene(l) == "Level 1");
        Assert.True(opened > 60 && opened < 100, $"Level 1 opened at frame {opened}");
        Assert.Equal(1, lines[opened].GetProperty("levelPlaying").GetInt32());
        Assert.Equal(3, lines[^1].GetProperty("player").GetProperty("health").GetInt32());
    }

    [WindowFact]
    public void The_shop_refuses_the_scout_without_the_coins_and_re_equips_the_first_character_with_an_ad()
    {
        // Shop, the scout's buy button (300 coins of the 100 a fresh install has, as in the levels; the middle of three cards), the message's OK,
        // the first card. Opening the shop is an ad moment of its own.
        var lines = Run(90, "20 click 370 590\n40 click 640 455\n60 click 640 430\n70 click 280 320\n");
        Assert.Equal("Shop", Panels(lines[25]));
        Assert.Equal("TableScreenAd", lines.Find(l => Panels(l) == "Shop").GetProperty("ads").GetString());
        Assert.Equal("TableScreenAd", lines[40].GetProperty("ads").GetString());
        Assert.Equal(100, lines[50].GetProperty("coins").GetInt32());
        Assert.Null(lines[60].GetProperty("ads").GetString());
        Assert.Equal("TableScreenAd", lines[70].GetProperty("ads").GetString());
        Assert.Equal(3, lines.Count(l => l.GetProperty("ads").GetString() != null));
    }

    [WindowFact]
    public void The_map_opens_on_page_one_with_six_level_tiles_and_three_dots_the_later_worlds_locked()
    {
        string input = ProgramRunner.TempFile("map.txt");
        File.WriteAllText(input, "20 click 640 370\n");
        string shot = ProgramRunner.TempFile("map.png");
        string data = Path.Combine(Path.GetTempPath(), "lanternfield-map-" + Guid.NewGuid().ToString("N"));
        var (code, _, err) = ProgramRunner.Run(true, "--scene", "MainMenu", "--frames", "60", "--fixed-step", "--mute", "--ads", "off", "--data-dir", data, "--input", input, "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {err}");
        var image = PngCodec.Load(shot);
        // The dark band under the pages, where the dots sit (the pages themselves are drawn land).
        var backdrop = image.GetPixel(40, 700);

        // Six tiles, three a row, each a square of its own on the page's land.
        foreach (var (x, y) in new[] { (410, 210), (640, 210), (870, 210), (410, 440), (640, 440), (870, 440) })
        {
            Assert.True(image.GetPixel(x - 70, y - 20) != backdrop, $"no level tile at ({x}, {y})");
        }

        // Three dots along the bottom: the first lit yellow, the other two carrying a lock.
        var first = image.GetPixel(580, 680);
        Assert.True(first.R > 200 && first.G > 200 && first.B < 80, $"the first page's dot is {first}, not lit");
        foreach (int x in new[] { 640, 700 })
        {
            Assert.True(Differs(image, x, 680, backdrop) > 40, $"no locked dot at x {x}");
        }

        Assert.True(Differs(image, 760, 680, backdrop) == 0, "a fourth dot shows");
    }

    private static int Differs(Lanternfield.Engine.PixelImage image, int cx, int cy, Lanternfield.Engine.Color32 backdrop)
    {
        int n = 0;
        for (int y = cy - 14; y <= cy + 14; y++)
        {
            for (int x = cx - 14; x <= cx + 14; x++)
            {
                if (image.GetPixel(x, y) != backdrop)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
