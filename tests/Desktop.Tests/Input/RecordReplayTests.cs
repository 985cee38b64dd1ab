namespace Lanternfield.Desktop.Tests.Input;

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
        string[] common = ["--scene", "Level 4", "--frames", "320", "--fixed-step", "--seed", "1", "--input", input];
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
        string[] common = window ? ["--scene", "Level 4", "--frames", "320", "--mute"] : ["--scene", "Level 4", "--frames", "320", "--headless"];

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

/// <summary>Live keys typed into the real window (xdotool under xvfb) are recorded and play back headless to the same trace.</summary>
public sealed class LiveRecordingTests
{
    private static readonly string? XdotoolMissing = File.Exists("/usr/bin/xdotool") ? null : "xdotool is not installed (Debian package xdotool)";

    [LiveInputFact]
    public void Keys_typed_into_the_window_are_recorded_and_replay_headless_to_the_same_trace()
    {
        string recording = ProgramRunner.TempFile("live.input");
        string live = ProgramRunner.TempFile("live.jsonl");
        string replayed = ProgramRunner.TempFile("replayed.jsonl");
        string data = Directory.CreateTempSubdirectory("lanternfield-live-").FullName;
        string script = ProgramRunner.TempFile("live.sh");

        // The keys go in once the window is up; a key the window missed (it had no focus yet, on a
        // busy machine) is typed again until the recording, written event by event, shows it.
        File.WriteAllText(script, $$"""
            dotnet '{{ProgramRunner.ProgramPath}}' --scene 'Level 1' --mute --frames 1500 --record '{{recording}}' --trace '{{live}}' --data-dir '{{data}}' &
            PID=$!
            WID=$(xdotool search --sync --name '^Lanternfield$' | head -1)
            sleep 3
            type() {
              for try in 1 2 3 4 5 6 7 8 9 10; do
                xdotool windowfocus --sync "$WID" 2>/dev/null
                xdotool $1 $2
                sleep 0.5
                grep -q "$3" '{{recording}}' && return
                if [ "$1" = keydown ]; then xdotool keyup $2; else xdotool keydown $2; fi
              done
            }
            type keydown Right 'press <Keyboard>/rightArrow'
            sleep 1
            type keydown space 'press <Keyboard>/space'
            type keyup space 'release <Keyboard>/space'
            type keyup Right 'release <Keyboard>/rightArrow'
            wait $PID
            """);
        var psi = new System.Diagnostics.ProcessStartInfo("xvfb-run", ["-a", "-s", ProgramRunner.ScreenArguments, "bash", script]) { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using (var p = System.Diagnostics.Process.Start(psi)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the window run did not end");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
        }

        var events = File.ReadAllLines(recording).Where(l => !l.StartsWith('#')).ToList();
        Assert.True(events.Exists(e => e.EndsWith("press <Keyboard>/space", StringComparison.Ordinal)) && events.Exists(e => e.EndsWith("release <Keyboard>/rightArrow", StringComparison.Ordinal)), "recorded:\n" + string.Join("\n", events));

        var (code, _, error) = ProgramRunner.Run(false, "--headless", "--scene", "Level 1", "--fixed-step", "--frames", "1500", "--input", recording, "--trace", replayed);
        Assert.True(code == 0, $"exit {code}: {error}");
        static string[] Lines(string f) => File.ReadAllLines(f).Select(l => System.Text.RegularExpressions.Regex.Replace(l, "\"drawCalls\":[^,]*,", "")).ToArray();
        Assert.Equal(Lines(live), Lines(replayed));
    }

    /// <summary>A window test that also needs xdotool to type into the window.</summary>
    private sealed class LiveInputFactAttribute : FactAttribute
    {
        public LiveInputFactAttribute()
        {
            if ((ProgramRunner.NoScreenReason ?? XdotoolMissing) is { } reason)
            {
                Skip = reason;
            }
        }
    }
}
