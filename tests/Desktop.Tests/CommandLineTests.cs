/*
 * Starts the desktop program through ProgramRunner.Run and judges it as a caller would, by its
 * exit code, its error text and the trace or stats file it leaves. Code 0 is a completed run, 2 a
 * refused argument or a data folder in use, and 1 an output file that failed while being written.
 * A test that reads a file takes its path from ProgramRunner.TempFile, passes it as an option and
 * checks the exit code before reading, so a failed run shows its own error text first. The input
 * file tests call InputScript.Parse directly and start no program.
 */
using Lanternfield.Desktop.Tests.Hosting;

namespace Lanternfield.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Headless_run_of_a_level_runs_its_frames_and_exits_0_with_a_trace_of_nulls_for_draw_calls()
    {
        string trace = ProgramRunner.TempFile("headless.jsonl");
        var (code, _, err) = ProgramRunner.Run(false, "--headless", "--content", ShowcaseWindowTests.Content, "--scene", "Showcase", "--frames", "120", "--fixed-step", "--trace", trace);
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = ProgramRunner.ReadTrace(trace);
        Assert.Equal(120, lines.Count);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, lines[^1].GetProperty("drawCalls").ValueKind);
        // The last line's time includes that frame's own step: 120 frames of 1/60 s make 2.0,
        // whereas a time taken before the step would be about 1.983.
        Assert.Equal(2.0, lines[^1].GetProperty("time").GetDouble(), 4);
    }

    [Fact]
    public void Stats_count_frames_from_the_given_one_and_every_scene_load()
    {
        string stats = ProgramRunner.TempFile("stats.json");
        var (code, _, err) = ProgramRunner.Run(false, "--headless", "--scene", "Level 1", "--frames", "300", "--fixed-step", "--stats", stats, "--stats-from", "100", "--data-dir", ProgramRunner.TempFile("data"));
        Assert.True(code == 0, $"exit {code}: {err}");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        var root = doc.RootElement;
        // Frames are numbered from 0, so a 300-frame run counted from frame 100 covers frames 100
        // to 299, which is 200.
        Assert.Equal(200, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("meanFrameUs").GetDouble() > 0);
        // A few very slow frames can pull the mean above the 99th percentile, so the check asks
        // only for half the mean and does not fail on a noisy machine.
        Assert.True(root.GetProperty("p99FrameUs").GetDouble() >= root.GetProperty("meanFrameUs").GetDouble() * 0.5);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, root.GetProperty("meanDrawUs").ValueKind);
        Assert.True(root.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        foreach (var gen in new[] { "gen0", "gen1", "gen2" })
        {
            Assert.True(root.GetProperty("gc").GetProperty(gen).GetInt32() >= 0);
        }

        // The starting level loads before frame 100, so its entry shows that --stats-from narrows
        // the frame figures but not the load times.
        Assert.True(root.GetProperty("sceneLoadMs").GetProperty("Level 1").GetDouble() > 0);
    }

    [Theory]
    [InlineData(false, "Playing")] // a player's F finishes nothing
    [InlineData(true, "Finish")] // a developer's ends the level as the goal does
    public void The_finish_shortcut_works_only_with_dev(bool dev, string state)
    {
        string input = ProgramRunner.TempFile("f.txt");
        // Both presses come before frame 170, where the timer is sampled. The trigger is pressed
        // in both cases too, so without --dev the level has to play on through it as well as
        // through F.
        File.WriteAllText(input, "150 press <Keyboard>/f\n151 release <Keyboard>/f\n160 press <Gamepad>/leftTrigger\n");
        string trace = ProgramRunner.TempFile("f.jsonl");
        // Each case gets a new data folder, so neither saved progress nor the folder lock passes
        // from one to the other; --dev is then the only option that differs.
        var args = new List<string>
        {
            "--headless", "--scene", "Level 1", "--frames", "300", "--fixed-step", "--input", input, "--trace", trace,
            "--data-dir", Directory.CreateTempSubdirectory("lanternfield-dev-").FullName,
        };
        if (dev)
        {
            args.Add("--dev");
        }

        var (code, _, err) = ProgramRunner.Run(false, args.ToArray());
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = ProgramRunner.ReadTrace(trace);
        Assert.Equal(state, lines[^1].GetProperty("state").GetString());
        int timer = lines[170].GetProperty("timer").GetInt32();
        // The two samples are 129 frames apart, a little over two seconds, which gives a running
        // integer timer room to change. Equal values therefore mean a stopped clock, expected with
        // --dev only.
        Assert.Equal(dev, lines[^1].GetProperty("timer").GetInt32() == timer); // the clock stops only at a finish
    }

    [Theory]
    [InlineData("--frames x", "--frames")]
    [InlineData("--window 100", "--window")]
    [InlineData("--log loud", "--log")]
    [InlineData("--headless --screenshot out.png", "--screenshot")]
    [InlineData("--headless --scene Nowhere", "unknown scene 'Nowhere'; known scenes: ")]
    [InlineData("--headless --input /nonexistent/input.txt", "cannot read")]
    [InlineData("--bogus", "--bogus")]
    public void Bad_arguments_give_one_clear_line_and_exit_code_2(string args, string mention)
    {
        // Splitting at spaces makes "--window 100" two arguments, so no value in these cases can
        // itself contain a space.
        var (code, _, err) = ProgramRunner.Run(false, args.Split(' '));
        Assert.Equal(2, code);
        // Dropping empty entries keeps the newline that ends the message from counting as a second
        // line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + err);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(mention, lines[0]);
    }

    [Theory]
    [InlineData("--headless|--data-dir|", "--data-dir needs a value")]
    [InlineData("--headless|--trace|", "--trace needs a value")]
    [InlineData("--headless|--input|", "--input needs a value")]
    [InlineData("--headless|--record|", "--record needs a value")]
    [InlineData("--headless|--content| ", "--content needs a value")]
    [InlineData("--headless|--trace|/tmp", "is a folder")]
    public void Empty_or_unusable_paths_give_one_clear_line_and_exit_code_2(string args, string mention)
    {
        // The bar allows values that a split at spaces would lose. Split keeps empty entries, so
        // "--headless|--trace|" becomes three arguments with an empty last one, and the --content
        // case passes a single space.
        var (code, _, err) = ProgramRunner.Run(false, args.Split('|'));
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(mention, line);
    }

    [Theory]
    [InlineData("--trace")]
    [InlineData("--record")]
    public void A_trace_or_recording_on_a_full_disk_ends_the_run_with_one_line(string option)
    {
        if (!File.Exists("/dev/full"))
        {
            return; // only Linux has a device that is always full
        }

        var (code, _, err) = ProgramRunner.Run(false, "--headless", "--fixed-step", "--frames", "120", option, "/dev/full");
        // The device can be opened but refuses every write, so the failure comes from writing and
        // not from the argument, hence 1 and not 2.
        Assert.Equal(1, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: {option}: could not write '/dev/full'", line);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits()
    {
        string data = Directory.CreateTempSubdirectory("lanternfield-two-").FullName;
        // Started directly because ProgramRunner.Run returns only with an exit code, while this
        // copy has to stay alive beside the second one. The huge frame count keeps it from ending
        // by itself, and the OpenAL Soft null driver lets it run without a sound device.
        var first = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { ProgramRunner.ProgramPath, "--headless", "--frames", "100000000", "--data-dir", data },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["ALSOFT_DRIVERS"] = "null" },
        })!;
        try
        {
            string lockFile = Path.Combine(data, "prefs.lock");
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // Polling for prefs.json lets the second copy start as soon as the first has written
            // to the folder. After 60 seconds the loop simply ends and the assertions below
            // decide, so a failed start cannot hang the test.
            while (!File.Exists(Path.Combine(data, "prefs.json")) && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(50);
            }

            Assert.True(File.Exists(lockFile), "the first copy holds the folder");
            var (code, _, err) = ProgramRunner.Run(false, "--headless", "--frames", "10", "--data-dir", data);
            Assert.Equal(2, code);
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("another Lanternfield is already using the data folder", line);
            // Has to be checked before the finally block, which kills the first copy whatever the
            // outcome.
            Assert.False(first.HasExited, "the second copy left the first one running");
        }
        finally
        {
            // Runs after a failed assertion too, since the process would otherwise outlive the
            // test; waiting makes sure it has gone before the test returns.
            first.Kill();
            first.WaitForExit();
        }
    }

    [Theory]
    [InlineData("10 press <Keyboard>/space\n5 press <Keyboard>/a\n", "in.txt:2: frame 5 comes after frame 10")]
    [InlineData("x press <Keyboard>/space\n", "in.txt:1: 'x' is not a frame number")]
    [InlineData("# fine\n3 hold <Keyboard>/space\n", "in.txt:2: unknown event 'hold'")]
    [InlineData("3 press space\n", "in.txt:1: expected '3 press <Device>/control'")]
    [InlineData("3 click 10\n", "in.txt:1: expected '3 click X Y'")]
    public void Input_file_mistakes_name_the_file_and_line(string text, string message)
    {
        var e = Assert.Throws<UsageException>(() => InputScript.Parse(text, "in.txt"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Input_file_events_come_back_in_frame_order_with_comments_skipped()
    {
        // Five lines give three events, as the header and the blank line yield none and the
        // trailing comment is cut off. Two events may share frame 2; only a step back to a lower
        // frame is refused.
        var script = InputScript.Parse("# header\n0 press <Keyboard>/space  # jump\n\n2 release <Keyboard>/space\n2 click 640.5 360\n", "in.txt");
        Assert.Equal(
            new[] { (0, InputEventKind.Press, "<Keyboard>/space"), (2, InputEventKind.Release, "<Keyboard>/space"), (2, InputEventKind.Click, "") },
            script.Events.Select(e => (e.Frame, e.Kind, e.Path)).ToArray());
        // A click has an empty path and carries its position in X and Y. 640.5 is exact in a
        // float, so no tolerance is needed.
        Assert.Equal(640.5f, script.Events[2].X);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (code, output, _) = ProgramRunner.Run(false, "--help");
        Assert.Equal(0, code);
        // Each name is looked for anywhere in the output, so the wording and order of the help can
        // change without breaking this.
        foreach (var option in new[] { "--scene", "--headless", "--frames", "--fixed-step", "--seed", "--data-dir", "--screenshot", "--input", "--record", "--trace", "--window", "--fullscreen", "--mute", "--log" })
        {
            Assert.Contains(option, output);
        }
    }
}
