using System.Text.Json;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>Screenshots of play: touch controls, the pause focus frame, the loading screen.</summary>
public sealed class LevelFlowScreenTests : LevelFlowWindowTests
{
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
}
