namespace Lanternfield.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Headless_demo_runs_its_frames_and_exits_0_with_a_trace_of_nulls_for_draw_calls()
    {
        string trace = ProgramRunner.TempFile("headless.jsonl");
        var (code, _, err) = ProgramRunner.Run(false, "--headless", "--scene", "Demo", "--frames", "120", "--fixed-step", "--trace", trace);
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = ProgramRunner.ReadTrace(trace);
        Assert.Equal(120, lines.Count);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, lines[^1].GetProperty("drawCalls").ValueKind);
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
        Assert.Equal(200, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("meanFrameUs").GetDouble() > 0);
        Assert.True(root.GetProperty("p99FrameUs").GetDouble() >= root.GetProperty("meanFrameUs").GetDouble() * 0.5);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, root.GetProperty("meanDrawUs").ValueKind);
        Assert.True(root.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        foreach (var gen in new[] { "gen0", "gen1", "gen2" })
        {
            Assert.True(root.GetProperty("gc").GetProperty(gen).GetInt32() >= 0);
        }

        Assert.True(root.GetProperty("sceneLoadMs").GetProperty("Level 1").GetDouble() > 0);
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
        var (code, _, err) = ProgramRunner.Run(false, args.Split(' '));
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + err);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(mention, lines[0]);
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
        var script = InputScript.Parse("# header\n0 press <Keyboard>/space  # jump\n\n2 release <Keyboard>/space\n2 click 640.5 360\n", "in.txt");
        Assert.Equal(
            new[] { (0, InputEventKind.Press, "<Keyboard>/space"), (2, InputEventKind.Release, "<Keyboard>/space"), (2, InputEventKind.Click, "") },
            script.Events.Select(e => (e.Frame, e.Kind, e.Path)).ToArray());
        Assert.Equal(640.5f, script.Events[2].X);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (code, output, _) = ProgramRunner.Run(false, "--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--scene", "--headless", "--frames", "--fixed-step", "--seed", "--data-dir", "--screenshot", "--input", "--record", "--trace", "--window", "--fullscreen", "--mute", "--log" })
        {
            Assert.Contains(option, output);
        }
    }
}
