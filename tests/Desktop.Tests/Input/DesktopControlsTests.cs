/*
 * Checks from a script that the desktop keys and pad buttons reach both play and the panels.
 * Movement is read from the trace of a headless run, which Play starts and returns, while the
 * focus on the pause panel is checked by pixel colour and so needs a run in a window with a
 * screenshot. Every run gets its own new data directory, so nothing saved by one can affect
 * another.
 */
namespace Lanternfield.Desktop.Tests.Input;

/// <summary>The real program with the desktop map's keys and pad buttons, played headless from a script.</summary>
public sealed class DesktopControlsTests
{
    private static List<System.Text.Json.JsonElement> Play(string script, int frames)
    {
        string input = ProgramRunner.TempFile("desktop.txt");
        File.WriteAllText(input, script);
        string trace = ProgramRunner.TempFile("desktop.jsonl");
        var (code, _, err) = ProgramRunner.Run(false, "--headless", "--scene", "Level 1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--fixed-step", "--input", input, "--trace", trace, "--data-dir", Directory.CreateTempSubdirectory("lanternfield-desktop-").FullName);
        Assert.True(code == 0, $"exit {code}: {err}");
        return ProgramRunner.ReadTrace(trace);
    }

    [Theory]
    [InlineData("<Keyboard>/d")]
    [InlineData("<Gamepad>/dpad/right")]
    [InlineData("<Keyboard>/rightArrow")]
    public void A_direction_held_through_the_start_panel_runs_the_moment_play_starts(string control)
    {
        // Pressed long before play begins (frame 120) and never pressed again.
        var lines = Play($"10 press {control}\n", 150);
        // The index in the trace is the frame number. The key goes down at frame 10, yet x must
        // still be 3.0 on the last frame before play, so the hold counts only once play starts.
        int start = lines.FindIndex(l => l.GetProperty("state").GetString() == "Playing");
        Assert.InRange(start, 115, 125);
        Assert.Equal(3.0, lines[start - 1].GetProperty("player").GetProperty("x").GetDouble(), 2);
        Assert.True(lines[start + 1].GetProperty("player").GetProperty("vx").GetDouble() > 0, "running one frame after play starts");
        // About 30 frames remain after the start, and covering two units in them takes a lasting
        // run, not a single nudge.
        Assert.True(lines[^1].GetProperty("player").GetProperty("x").GetDouble() > 5, "still running");
    }

    [WindowTheory]
    [InlineData("<Keyboard>/s")]
    [InlineData("<Gamepad>/leftStick/down")]
    [InlineData("<Gamepad>/dpad/down")]
    public void The_keys_that_drop_in_play_move_the_focus_down_the_pause_panel(string down)
    {
        // Escape pauses; down once focuses resume (the top button), down again restart under it.
        string input = ProgramRunner.TempFile("focus.txt");
        // Each press is released a frame later, so the second down is a new press and not a hold.
        File.WriteAllText(input, $"150 press <Keyboard>/escape\n151 release <Keyboard>/escape\n160 press {down}\n161 release {down}\n165 press {down}\n166 release {down}\n");
        string shot = ProgramRunner.TempFile("focus.png");
        var (code, _, err) = ProgramRunner.Run(true, "--scene", "Level 1", "--frames", "170", "--fixed-step", "--mute", "--ads", "off", "--input", input,
            "--screenshot", shot, "--data-dir", Directory.CreateTempSubdirectory("lanternfield-focus-").FullName);
        Assert.True(code == 0, $"exit {code}: {err}");
        var image = PngCodec.Load(shot);

        // Restart spans x 350..630, y 309..381; the focus frame is 3 px outside it.
        var focus = new Color32(45, 94, 166, 255);
        // Halfway along restart's width and 2 px above its top edge at 309, so inside the frame's
        // 3 px band.
        Assert.Equal(focus, image.GetPixel(490, 307));
        Assert.NotEqual(focus, image.GetPixel(640, 217)); // none round resume
    }
}
