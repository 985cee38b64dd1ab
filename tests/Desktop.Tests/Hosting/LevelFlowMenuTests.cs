using System.Text.Json;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>The home screen into "Level 1", pausing with Escape, and the arrows in play.</summary>
public sealed class LevelFlowMenuTests : LevelFlowWindowTests
{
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
}
