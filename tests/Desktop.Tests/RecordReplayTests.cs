namespace Lanternfield.Desktop.Tests;

/// <summary>--record writes a replay that --input plays back to the same trace, headless and in a window.</summary>
public sealed class RecordReplayTests
{
    // Into play, a run and a jump, a pause by Escape and a click on the pause panel's resume button.
    private const string Script = "130 press <Keyboard>/rightArrow\n170 press <Keyboard>/space\n190 release <Keyboard>/space\n230 press <Keyboard>/escape\n231 release <Keyboard>/escape\n260 click 640 360\n280 release <Keyboard>/rightArrow\n";

    [Fact]
    public void A_headless_recording_plays_back_to_the_same_trace() => RecordAndReplay(window: false);

    [WindowFact]
    public void A_recording_in_a_window_plays_back_to_the_same_trace() => RecordAndReplay(window: true);

    [WindowFact]
    public void The_same_input_gives_the_same_gameplay_trace_headless_and_in_a_window()
    {
        // The window draws only the last frames (--draw-from), so this costs about as much as headless.
        string input = ProgramRunner.TempFile("parity.input");
        File.WriteAllText(input, Script);
        string headless = ProgramRunner.TempFile("parity-headless.jsonl");
        string window = ProgramRunner.TempFile("parity-window.jsonl");
        string[] common = ["--scene", "Level 1", "--frames", "320", "--fixed-step", "--seed", "1", "--input", input];
        var (code, _, err) = ProgramRunner.Run(false, [.. common, "--headless", "--trace", headless, "--data-dir", ProgramRunner.TempFile("parity-a")]);
        Assert.True(code == 0, $"exit {code}: {err}");
        (code, _, err) = ProgramRunner.Run(true, [.. common, "--mute", "--draw-from", "310", "--trace", window, "--data-dir", ProgramRunner.TempFile("parity-b")]);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal(WithoutDrawCalls(headless), WithoutDrawCalls(window));
    }

    private static void RecordAndReplay(bool window)
    {
        string input = ProgramRunner.TempFile("script.input");
        File.WriteAllText(input, Script);
        string recording = ProgramRunner.TempFile("recorded.input");
        string first = ProgramRunner.TempFile("first.jsonl");
        string second = ProgramRunner.TempFile("second.jsonl");
        string[] common = window ? ["--scene", "Level 1", "--frames", "320", "--mute"] : ["--scene", "Level 1", "--frames", "320", "--headless"];

        // No --fixed-step: the recording brings it.
        var (code, _, err) = ProgramRunner.Run(window, [.. common, "--input", input, "--record", recording, "--trace", first]);
        Assert.True(code == 0, $"exit {code}: {err}");
        (code, _, err) = ProgramRunner.Run(window, [.. common, "--fixed-step", "--input", recording, "--trace", second]);
        Assert.True(code == 0, $"exit {code}: {err}");

        // Draw calls are the host's business: a window may skip drawing a frame while it settles.
        var a = WithoutDrawCalls(first);
        var b = WithoutDrawCalls(second);
        Assert.Equal(320, a.Length);
        Assert.Equal(a, b);
        Assert.Contains("GamePause", a[^1]); // the script reached play and paused it: more than menus were replayed
        Assert.Equal(Script.Split('\n', StringSplitOptions.RemoveEmptyEntries), File.ReadAllLines(recording).Where(l => !l.StartsWith('#')));
    }

    private static string[] WithoutDrawCalls(string trace) =>
        File.ReadAllLines(trace).Select(l => System.Text.RegularExpressions.Regex.Replace(l, "\"drawCalls\":[^,]*,", "")).ToArray();
}
