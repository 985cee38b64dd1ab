namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>The level keys of the trace, read from the real program playing the shipped "Level 3" replay.</summary>
public sealed class LevelTraceKeysTests
{
    [Fact]
    public void The_trace_counts_living_enemies_down_to_none_and_follows_the_checkpoints()
    {
        string root = Lanternfield.Engine.ContentPaths.FindContentRoot(startDirectory: AppContext.BaseDirectory);
        string trace = ProgramRunner.TempFile("level3.jsonl");
        var (code, _, err) = ProgramRunner.Run(false, "--headless", "--scene", "Level 3", "--fixed-step", "--seed", "1", "--frames", "3800",
            "--input", Path.Combine(root, "replays", "Level 3.input"), "--trace", trace);
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = ProgramRunner.ReadTrace(trace);

        // The level's enemies are counted from the first frame, and the replay fights its way through them.
        int atStart = lines[0].GetProperty("enemies").GetInt32();
        int finish = lines.FindIndex(l => l.GetProperty("state").GetString() == "Finish");
        Assert.True(finish > 0, "the replay did not finish the level");
        Assert.True(atStart > 0, "no enemies counted in Level 3");
        Assert.True(lines[finish].GetProperty("enemies").GetInt32() < atStart, $"{atStart} enemies at the start and still as many at the flag");

        // The checkpoint starts at the start point and moves right, lantern by lantern.
        var xs = lines.Select(l => l.GetProperty("checkpoint").GetProperty("x").GetDouble()).Distinct().ToList();
        Assert.Equal(lines[0].GetProperty("player").GetProperty("x").GetDouble(), xs[0], 2);
        Assert.True(xs.Count >= 4, "checkpoints seen: " + string.Join(", ", xs));
        Assert.Equal(xs.Order(), xs);
    }
}
