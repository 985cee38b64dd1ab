using System.Text.Json;

namespace Lanternfield.Desktop.Tests;

/// <summary>
/// The menu flow in the real program under a virtual screen, driven by input scripts: from the home
/// screen into "Level 1", pause, the ads switch, and a screenshot of every panel checked at the
/// places its frame is drawn. Positions are reference pixels of the default 1280 x 720 window,
/// where one reference pixel is one screen pixel.
/// </summary>
public sealed class LevelFlowWindowTests
{
    private const string Escape = "150 press <Keyboard>/escape\n151 release <Keyboard>/escape\n";

    // Run right from the start of play, jump the crate and let go over the first gap (holding on
    // would slide down its far wall): the continue panel opens 2 s after the fall, at about frame
    // 800. The clicks below come after that.
    private const string RunIntoGap = "130 press <Keyboard>/rightArrow\n560 press <Keyboard>/space\n590 release <Keyboard>/space\n"
        + "660 release <Keyboard>/rightArrow\n";

    private const string CloseCardThenVideo = "1010 click 640 460\n1020 click 640 420\n";

    private static readonly Lazy<ArtLibrary> art = new(() => ArtLibrary.Load(ContentPaths.FindContentRoot()));

    [WindowFact]
    public void Clicks_on_the_home_screen_reach_the_start_panel_of_level_one_and_then_play()
    {
        // The start button, the one a click at the middle of the screen's upper half finds, opens
        // the world map; then the "Level 1" tile.
        var (lines, _) = Run("MainMenu", 300, "ads off", "20 click 640 370\n25 click 410 270\n");
        Assert.Equal("MainMenu", lines[19].GetProperty("scene").GetString());

        int opened = lines.FindIndex(l => l.GetProperty("scene").GetString() == "Level 1" && Panels(l) == "Startmenu");
        Assert.True(opened > 20, "the start panel of Level 1 never showed");
        Assert.True(opened < 45, $"Level 1 took until frame {opened} to open");

        // Play begins 2 s after the level opens: the HUD replaces the start panel.
        int playing = lines.FindIndex(opened, l => Panels(l) == "GUI");
        Assert.InRange(playing - opened, 115, 125);
        Assert.Equal(1, lines[playing].GetProperty("timeScale").GetDouble());
        if (lines[^1].TryGetProperty("state", out var state))
        {
            Assert.Equal("Playing", state.GetString());
        }
    }

    [WindowFact]
    public void Escape_pauses_and_escape_again_resumes_with_one_ad_request()
    {
        var (lines, _) = Run("Level 4", 220, "ads off", Escape + "200 press <Keyboard>/escape\n201 release <Keyboard>/escape\n");
        Assert.Equal("GUI", Panels(lines[149]));
        Assert.Equal("GamePause", Panels(lines[150]));
        Assert.Equal(0, lines[150].GetProperty("timeScale").GetDouble());
        Assert.Equal("TableScreenAd", Ads(lines[150]));
        Assert.Equal("GUI", Panels(lines[200]));
        Assert.Equal(1, lines[200].GetProperty("timeScale").GetDouble());
        Assert.Single(lines, l => Ads(l) != null);
    }

    [WindowFact]
    public void In_play_arrows_enter_and_the_south_button_never_press_a_hud_button()
    {
        // Before a panel is up there is nothing to focus: the pause button answers Escape and Start only.
        var (lines, _) = Run("Level 4", 240, "ads off", """
            140 press <Keyboard>/downArrow
            141 release <Keyboard>/downArrow
            150 press <Keyboard>/enter
            151 release <Keyboard>/enter
            160 press <Keyboard>/enter
            161 release <Keyboard>/enter
            170 press <Keyboard>/upArrow
            171 release <Keyboard>/upArrow
            180 press <Gamepad>/buttonSouth
            181 release <Gamepad>/buttonSouth
            190 press <Gamepad>/buttonSouth
            191 release <Gamepad>/buttonSouth
            200 press <Gamepad>/start
            201 release <Gamepad>/start
            """);
        for (int f = 130; f < 200; f++)
        {
            Assert.True(Panels(lines[f]) == "GUI" && lines[f].GetProperty("timeScale").GetDouble() == 1, $"frame {f}: {lines[f]}");
        }

        Assert.Equal("GamePause", Panels(lines[200]));
    }

    [WindowFact]
    public void With_ads_on_a_rewarded_video_card_counts_down_and_then_the_run_goes_on()
    {
        // The continue panel opens with an interstitial card (closable after 2 s); then the video.
        var (lines, _) = Run("Level 4", 1470, "ads on", RunIntoGap + CloseCardThenVideo);
        int offer = lines.FindIndex(l => Panels(l) == "SaveMe,AdCard");
        Assert.True(offer > 0 && offer < 1000, $"the continue panel did not open with its interstitial card in time ({offer}): has Level 4's first gap moved?");
        Assert.Equal("TableScreenAd", Ads(lines[offer]));
        Assert.Equal("SaveMe", Panels(lines[1010]));
        Assert.Equal("VideoAd", Ads(lines[1020]));
        Assert.Equal("SaveMe,VideoCard", Panels(lines[1020]));
        Assert.Equal(0, lines[1310].GetProperty("timeScale").GetDouble());

        // 5 s of the card, then the continue: time runs again and the HUD is back 1.5 s later.
        int resumed = lines.FindIndex(1020, l => l.GetProperty("timeScale").GetDouble() == 1);
        Assert.InRange(resumed, 1315, 1325);
        Assert.Null(Panels(lines[resumed]));
        Assert.Equal("GUI", Panels(lines[resumed + 92]));
    }

    [WindowFact]
    public void By_default_a_death_a_pause_and_a_win_show_no_card_but_a_continue_by_video_shows_its_card_and_pays()
    {
        // Into the gap, the video continue, then a pause and its resume, then the finish key.
        var (lines, _) = Run("Level 4", 1700, "ads default --dev", RunIntoGap + "1000 click 640 420\n"
            + "1450 press <Keyboard>/escape\n1451 release <Keyboard>/escape\n1460 press <Keyboard>/escape\n1461 release <Keyboard>/escape\n"
            + "1480 press <Keyboard>/f\n1481 release <Keyboard>/f\n");
        int offer = lines.FindIndex(l => Panels(l) == "SaveMe");
        Assert.True(offer > 0 && offer < 1000, $"the continue panel did not open in time ({offer}): has Level 1's first gap moved?");
        Assert.Equal("TableScreenAd", Ads(lines[offer]));
        Assert.Equal("SaveMe,VideoCard", Panels(lines[1000]));
        int resumed = lines.FindIndex(1000, l => l.GetProperty("timeScale").GetDouble() == 1);
        Assert.InRange(resumed, 1295, 1305);
        Assert.Equal("GamePause", Panels(lines[1450]));
        Assert.Equal("TableScreenAd", Ads(lines[1450]));
        Assert.Equal("GameFinish", Panels(lines[^1]));
        var cards = lines.FindAll(l => Panels(l)?.Contains("Card", StringComparison.Ordinal) == true);
        Assert.True(cards.TrueForAll(l => Panels(l) == "SaveMe,VideoCard"), "only the video shows a card: " + string.Join(" ", cards.ConvertAll(l => Panels(l))));
    }

    [WindowFact]
    public void With_ads_off_the_requests_are_traced_but_no_card_shows_and_a_video_never_pays()
    {
        var (lines, _) = Run("Level 4", 1350, "ads off", RunIntoGap + "1000 click 640 420\n");
        Assert.Equal("VideoAd", Ads(lines[1000]));
        Assert.DoesNotContain(lines, l => Panels(l)?.Contains("Card", StringComparison.Ordinal) == true);
        Assert.Equal("SaveMe", Panels(lines[^1]));
        Assert.Equal(0, lines[^1].GetProperty("timeScale").GetDouble());
    }

    /// <summary>A panel's frame: its box's size (centred on the screen) and the panels the trace must name.</summary>
    [WindowTheory]
    [InlineData("start", 60, "off", "", "Startmenu", 560, 200)]
    [InlineData("pause", 170, "off", Escape, "GamePause", 640, 460)]
    [InlineData("restart confirmation", 180, "off", Escape + "170 click 490 345\n", "GamePause,AskRe", 600, 280)]
    [InlineData("home confirmation", 180, "off", Escape + "170 click 790 345\n", "GamePause,AskBack", 600, 280)]
    [InlineData("continue", 920, "off", RunIntoGap, "SaveMe", 640, 460)]
    [InlineData("game over", 960, "off", RunIntoGap + "930 click 640 520\n", "Gameover", 600, 300)]
    [InlineData("level complete", 300, "off --dev", "150 press <Keyboard>/f\n151 release <Keyboard>/f\n", "GameFinish", 680, 360)]
    [InlineData("interstitial card", 170, "on", Escape, "GamePause,AdCard", 600, 320)]
    [InlineData("video card", 1040, "on", RunIntoGap + CloseCardThenVideo, "SaveMe,VideoCard", 600, 320)]
    public void Screenshot_of_each_panel_shows_its_frame_in_place(string panel, int frames, string ads, string script, string panels, int width, int height)
    {
        var (lines, shot) = Run("Level 4", frames, "ads " + ads, script, screenshot: true);
        Assert.True(Panels(lines[^1]) == panels, $"{panel}: the trace shows {Panels(lines[^1])}");
        var image = PngCodec.Load(shot!);
        var frame = art.Value.Get("ui/panel");
        int left = 640 - (width / 2), top = 360 - (height / 2);

        // Across the left edge at mid height: outline, rim, inner edge, then the cream face.
        int mid = frame.Height / 2;
        AssertPixel(image, left, 360, ArtPixel(frame, 0, mid), panel + " outline");
        AssertPixel(image, left + 2, 360, ArtPixel(frame, 2, mid), panel + " inner edge");
        AssertPixel(image, left + 10, 360, ArtPixel(frame, 10, mid), panel + " face");

        // The top edge, and the right edge, so the box has its full size.
        AssertPixel(image, 640, top + 2, ArtPixel(frame, frame.Width / 2, 2), panel + " top edge");
        AssertPixel(image, left + width - 1, 360, ArtPixel(frame, frame.Width - 1, mid), panel + " right outline");
    }

    /// <summary>
    /// A fresh start shows no touch controls; a mouse press in play brings them, and the next key
    /// press hides them again. The pause button is there throughout.
    /// </summary>
    [WindowTheory]
    [InlineData("keyboard play", "130 press <Keyboard>/rightArrow\n150 release <Keyboard>/rightArrow\n", false)]
    [InlineData("a mouse press in play", "130 press <Keyboard>/rightArrow\n150 release <Keyboard>/rightArrow\n170 click 640 300\n", true)]
    [InlineData("a key after the mouse", "150 click 640 300\n170 press <Keyboard>/j\n171 release <Keyboard>/j\n", false)]
    public void Screenshot_of_play_shows_the_touch_controls_only_after_the_mouse_is_used(string how, string script, bool shown)
    {
        var (lines, shot) = Run("Level 4", 200, "ads off", script, screenshot: true);
        Assert.Equal("GUI", Panels(lines[^1]));
        Assert.Equal(shown, lines[^1].GetProperty("hud").GetProperty("touchControls").GetBoolean());
        var image = PngCodec.Load(shot!);
        var button = art.Value.Get("ui/button");

        // The pause button: 80 x 80 with its centre 60 px from the right and 200 px from the top.
        AssertPixel(image, 1180, 200, ArtPixel(button, 0, 8), "pause button outline");
        AssertPixel(image, 1184, 200, ArtPixel(button, 4, 8), "pause button face");

        // The touch controls: each arrow icon is drawn in cream in its 120 x 120 button.
        var cream = ArtPixel(art.Value.Get("ui/arrow_up"), 5, 6);
        foreach (var (name, cx) in new[] { ("left", 100), ("right", 250), ("jump", 1180) })
        {
            int count = Count(image, cx - 48, 620 - 48, 96, 96, cream);
            Assert.True(shown ? count > 500 : count < 20, $"{how}: the {name} touch button shows {count} cream pixels");
        }
    }

    [WindowFact]
    public void Screenshot_of_the_pause_panel_shows_the_focus_frame_where_the_arrows_put_it()
    {
        // Down once focuses resume (the top button), down again the restart button under it.
        string script = Escape + "160 press <Keyboard>/downArrow\n161 release <Keyboard>/downArrow\n"
            + "165 press <Keyboard>/downArrow\n166 release <Keyboard>/downArrow\n";
        var (_, shot) = Run("Level 4", 170, "ads off", script, screenshot: true);
        var image = PngCodec.Load(shot!);

        // Restart spans x 350..630, y 309..381; the frame is 3 px outside it.
        var focus = new Color32(45, 94, 166, 255);
        AssertPixel(image, 490, 307, focus, "focus frame above restart");
        AssertPixel(image, 348, 345, focus, "focus frame left of restart");
        Assert.NotEqual(focus, image.GetPixel(640, 217)); // none round resume
    }

    [WindowFact]
    public void Screenshot_of_the_loading_screen_shows_its_caption_and_bar()
    {
        // Pause, ask to restart, confirm: the run ends on the frame the loading screen shows.
        var (lines, shot) = Run("Level 4", 201, "ads off", Escape + "170 click 490 345\n200 click 490 430\n", screenshot: true);
        Assert.Contains("Loading", Panels(lines[^1]) ?? "", StringComparison.Ordinal);
        var image = PngCodec.Load(shot!);
        AssertPixel(image, 20, 20, new Color32(0x1A, 0x14, 0x24, 255), "loading backdrop");
        AssertPixel(image, 345, 400, new Color32(0x3B, 0x38, 0x57, 255), "progress bar track");
        int white = Count(image, 340, 290, 600, 60, new Color32(255, 255, 255, 255));
        Assert.True(white > 300, $"the caption has {white} white pixels");
    }

    private static (List<JsonElement> Lines, string? Shot) Run(string scene, int frames, string ads, string script, bool screenshot = false)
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

    private static string? Panels(JsonElement line) => line.GetProperty("panels").GetString();

    private static string? Ads(JsonElement line) => line.GetProperty("ads").GetString();

    private static Color32 ArtPixel(Sprite s, int x, int y) => s.Texture.GetPixel(s.Rect.X + x, s.Rect.Y + y);

    private static void AssertPixel(PixelImage image, int x, int y, Color32 want, string what)
    {
        var got = image.GetPixel(x, y);
        Assert.True(got == want, $"{what}: pixel ({x}, {y}) is {got}, expected {want}");
    }

    private static int Count(PixelImage image, int x, int y, int w, int h, Color32 colour)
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
