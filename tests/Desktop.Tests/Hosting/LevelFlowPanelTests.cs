using System.Text.Json;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>A screenshot of every panel, checked where its frame is drawn.</summary>
public sealed class LevelFlowPanelTests : LevelFlowWindowTests
{
    [WindowTheory]
    [InlineData("start", 60, "off", "", "Startmenu", 560, 200)]
    [InlineData("pause", 170, "off", Escape, "GamePause", 640, 460)]
    [InlineData("restart confirmation", 180, "off", Escape + "170 click 490 345\n", "GamePause,AskRe", 600, 280)]
    [InlineData("home confirmation", 180, "off", Escape + "170 click 790 345\n", "GamePause,AskBack", 600, 280)]
    [InlineData("level complete", 300, "off --dev", "150 press <Keyboard>/f\n151 release <Keyboard>/f\n", "GameFinish", 680, 360)]
    [InlineData("interstitial card", 170, "on", Escape, "GamePause,AdCard", 600, 320)]
    public void Screenshot_of_each_panel_shows_its_frame_in_place(string panel, int frames, string ads, string script, string panels, int width, int height) =>
        ShowsItsFrame(panel, frames, ads, script, panels, width, height);

    /// <summary>A screenshot of <paramref name="panel"/> after <paramref name="frames"/> of <paramref name="script"/>: the trace names <paramref name="panels"/> and its frame is drawn, centred, at its size.</summary>
    internal static void ShowsItsFrame(string panel, int frames, string ads, string script, string panels, int width, int height)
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
}

/// <summary>The panels that come after a fall into the first gap, beside <see cref="LevelFlowPanelTests"/> so they run side by side.</summary>
public sealed class LevelFlowGapPanelTests : LevelFlowWindowTests
{
    [WindowTheory]
    [InlineData("continue", 920, "off", RunIntoGap, "SaveMe", 640, 460)]
    [InlineData("game over", 960, "off", RunIntoGap + "930 click 640 520\n", "Gameover", 600, 300)]
    [InlineData("video card", 1040, "on", RunIntoGap + CloseCardThenVideo, "SaveMe,VideoCard", 600, 320)]
    public void Screenshot_of_each_panel_shows_its_frame_in_place(string panel, int frames, string ads, string script, string panels, int width, int height) =>
        LevelFlowPanelTests.ShowsItsFrame(panel, frames, ads, script, panels, width, height);
}
