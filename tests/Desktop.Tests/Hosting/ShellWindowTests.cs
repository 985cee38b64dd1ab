using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>
/// The desktop shell in the real program under a virtual screen, by keyboard alone: the options
/// from the home screen and the pause panel, a rebound jump and a volume kept across a restart,
/// the quit question, fullscreen at the display's size, and the texts in both languages.
/// </summary>
public sealed class ShellWindowTests
{
    /// <summary>Key taps, one every five frames from <paramref name="from"/>.</summary>
    private static string Taps(int from, params string[] keys)
    {
        var sb = new StringBuilder();
        int f = from;
        foreach (var k in keys)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{f} press <Keyboard>/{k}\n{f + 1} release <Keyboard>/{k}\n");
            f += 5;
        }

        return sb.ToString();
    }

    // From the home screen's first focus (Start): down to Sound, right to Music, right to Options.
    private static readonly string[] ToHomeOptions = { "downArrow", "downArrow", "rightArrow", "rightArrow", "enter" };

    // From the options' first focus (the sound slider) down to the bottom row, left to Controls.
    private static readonly string[] ToControls = { "downArrow", "downArrow", "downArrow", "downArrow", "downArrow", "downArrow", "downArrow", "downArrow", "leftArrow", "leftArrow", "enter" };

    internal static (List<JsonElement> Lines, string? Shot) Run(string scene, int frames, string script, string data, params string[] extra)
    {
        string input = ProgramRunner.TempFile("shell.txt");
        File.WriteAllText(input, script);
        string trace = ProgramRunner.TempFile("shell.jsonl");
        var args = new List<string> { "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--mute", "--input", input, "--trace", trace, "--data-dir", data };
        args.AddRange(extra);
        var (code, _, err) = ProgramRunner.Run(true, args.ToArray());
        Assert.True(code == 0, $"exit {code}: {err}");
        int shot = args.IndexOf("--screenshot");
        return (ProgramRunner.ReadTrace(trace), shot >= 0 ? args[shot + 1] : null);
    }

    internal static string NewData() => Directory.CreateTempSubdirectory("lanternfield-shell-").FullName;

    private static string? Panels(JsonElement line) => line.GetProperty("panels").GetString();

    internal static JsonElement Options(JsonElement line) => line.GetProperty("options");

    [WindowFact]
    public void Options_open_from_the_home_screen_and_from_the_pause_panel_by_keyboard_and_escape_goes_back()
    {
        var (home, _) = Run("MainMenu", 60, Taps(10, ToHomeOptions) + Taps(50, "escape"), NewData());
        Assert.Equal("Options", Panels(home[31]));
        Assert.Null(Panels(home[^1]));

        // Escape pauses; down four times walks resume, restart, sound, options.
        var (level, _) = Run("Level 1", 230, Taps(150, "escape", "downArrow", "downArrow", "downArrow", "downArrow", "enter") + Taps(210, "escape"), NewData());
        Assert.Equal("GamePause", Panels(level[151]));
        Assert.Equal("GamePause,Options", Panels(level[176]));
        Assert.Equal(0, level[176].GetProperty("timeScale").GetDouble());
        Assert.Equal("GamePause", Panels(level[^1]));
    }

    [WindowFact]
    public void Jump_rebound_to_w_in_the_options_jumps_in_play_after_a_restart_and_space_no_longer_does()
    {
        string data = NewData();
        var (options, _) = Run("MainMenu", 110, Taps(10, ToHomeOptions) + Taps(35, ToControls) + Taps(90, "downArrow", "enter", "w"), data);
        Assert.Contains("Rebind", Panels(options[^1]) ?? "", StringComparison.Ordinal);
        Assert.Contains("<Keyboard>/w", File.ReadAllText(Path.Combine(data, "settings.json")), StringComparison.Ordinal);

        var (play, _) = Run("Level 1", 400, "200 press <Keyboard>/w\n230 release <Keyboard>/w\n300 press <Keyboard>/space\n330 release <Keyboard>/space\n", data);
        double standing = play[190].GetProperty("player").GetProperty("y").GetDouble();
        double withW = play.Skip(200).Take(90).Max(l => l.GetProperty("player").GetProperty("y").GetDouble());
        double withSpace = play.Skip(300).Take(90).Max(l => l.GetProperty("player").GetProperty("y").GetDouble());
        Assert.True(withW > standing + 1.5, $"W lifted the player from {standing} to only {withW}");
        Assert.True(withSpace < standing + 0.01, $"Space still jumps ({standing} to {withSpace})");
    }

    [WindowFact]
    public void Volumes_set_in_the_options_are_there_after_a_restart()
    {
        string data = NewData();

        // The sound slider has the focus: left three times, then down to the music slider and left once.
        var (first, _) = Run("MainMenu", 80, Taps(10, ToHomeOptions) + Taps(40, "leftArrow", "leftArrow", "leftArrow", "downArrow", "leftArrow"), data);
        Assert.Equal(0.7, Options(first[^1]).GetProperty("soundVolume").GetDouble(), 3);
        Assert.Equal(0.9, Options(first[^1]).GetProperty("musicVolume").GetDouble(), 3);

        var (again, _) = Run("Level 1", 5, "", data);
        Assert.Equal(0.7, Options(again[0]).GetProperty("soundVolume").GetDouble(), 3);
        Assert.Equal(0.9, Options(again[0]).GetProperty("musicVolume").GetDouble(), 3);
        Assert.Equal("rewarded", Options(again[0]).GetProperty("ads").GetString());
    }

    [WindowFact]
    public void Escape_on_the_home_screen_asks_before_quitting_and_quit_closes_the_game()
    {
        // Escape asks; Escape again stays; Escape asks again and a click on Quit ends the run early.
        var (lines, _) = Run("MainMenu", 300, Taps(10, "escape", "escape", "escape") + "40 click 500 420\n", NewData());
        Assert.Equal("Quit", Panels(lines[11]));
        Assert.Null(Panels(lines[16]));
        Assert.Equal("Quit", Panels(lines[21]));
        Assert.True(lines.Count < 60, $"the game ran on to frame {lines.Count} after Quit");
    }

    [WindowFact]
    public void The_window_size_option_resizes_the_window_at_once_and_the_next_run_opens_at_it()
    {
        string data = NewData();

        // Options, then the window size's minus: 1280 x 720 becomes 960 x 540.
        string shot = ProgramRunner.TempFile("smaller.png");
        Run("MainMenu", 120, "20 click 910 500\n40 click 659 325\n", data, "--screenshot", shot);
        var now = PngCodec.Load(shot);
        Assert.Equal((960, 540), (now.Width, now.Height));

        string next = ProgramRunner.TempFile("next.png");
        Run("Level 1", 30, "", data, "--screenshot", next);
        var later = PngCodec.Load(next);
        Assert.Equal((960, 540), (later.Width, later.Height));
    }

    [WindowFact]
    public void Fullscreen_fills_the_display_at_its_own_size()
    {
        string shot = ProgramRunner.TempFile("full.png");
        Run("Level 1", 60, "", NewData(), "--fullscreen", "--screenshot", shot);
        var image = PngCodec.Load(shot);
        Assert.Equal((1920, 1080), (image.Width, image.Height));

        // The sky reaches the far corner: nothing of the picture is cut off.
        var corner = image.GetPixel(1900, 20);
        Assert.True(corner.R + corner.G + corner.B > 150, $"the top right corner is {corner}");
    }
}

/// <summary>The texts in both languages, beside <see cref="ShellWindowTests"/> so they run side by side.</summary>
public sealed class ShellLanguageWindowTests
{
    [WindowTheory]
    [InlineData("Level 1", 60, "", 560, 300, 160, 80)]
    [InlineData("Level 1", 200, "", 550, 14, 180, 48)]
    [InlineData("MainMenu", 40, "20 click 370 590\n", 340, 20, 600, 60)]
    public void Start_panel_hud_and_shop_read_differently_in_english_and_chinese(string scene, int frames, string script, int x, int y, int w, int h)
    {
        var pictures = new Dictionary<string, PixelImage>();
        foreach (var lang in new[] { "en", "zh" })
        {
            string shot = ProgramRunner.TempFile($"lang-{lang}.png");
            var (lines, _) = ShellWindowTests.Run(scene, frames, script, ShellWindowTests.NewData(), "--lang", lang, "--screenshot", shot);
            Assert.Equal(lang, ShellWindowTests.Options(lines[^1]).GetProperty("lang").GetString());
            pictures[lang] = PngCodec.Load(shot);
        }

        int differ = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                differ += pictures["en"].GetPixel(i, j) != pictures["zh"].GetPixel(i, j) ? 1 : 0;
            }
        }

        Assert.True(differ > 200, $"{scene} at frame {frames}: only {differ} pixels differ between the languages");
    }
}
