/*
 * Runs the real program once on "Level 4" with a scripted run and jump, then checks the trace it
 * leaves. The script's frame numbers and the trace's line indexes count the same frames, so each
 * check reads the line just before, during or after an input. Moving an input therefore means
 * moving the checks that depend on it.
 */
namespace Lanternfield.Desktop.Tests.Hosting;

public class LevelFourWindowTests
{
    [WindowFact]
    public void Level_four_plays_from_the_start_panel_and_the_trace_shows_the_run_and_the_jump()
    {
        // Play begins two seconds (120 frames) after the level opens.
        string input = ProgramRunner.TempFile("level4.txt");
        File.WriteAllText(input, "150 press <Keyboard>/rightArrow\n240 release <Keyboard>/rightArrow\n330 press <Keyboard>/space\n370 release <Keyboard>/space\n");
        string trace = ProgramRunner.TempFile("level4.jsonl");
        string data = Path.Combine(Path.GetTempPath(), "lanternfield-l4-" + Guid.NewGuid().ToString("N"));
        var (code, _, err) = ProgramRunner.Run(true, "--scene", "Level 4", "--frames", "420", "--fixed-step", "--mute", "--data-dir", data, "--input", input, "--trace", trace);
        Assert.True(code == 0, $"exit {code}: {err}");

        var lines = ProgramRunner.ReadTrace(trace);
        Assert.Equal("Menu", lines[0].GetProperty("state").GetString());
        Assert.Equal("Playing", lines[149].GetProperty("state").GetString());
        Assert.Equal(180, lines[0].GetProperty("timer").GetInt32()); // the level's own timer
        Assert.Equal(4, lines[0].GetProperty("levelPlaying").GetInt32());

        // Frame 149 is the last before the right arrow goes down at 150, so this is the player at
        // rest.
        var p0 = lines[149].GetProperty("player");
        Assert.Equal(3.0, p0.GetProperty("x").GetDouble(), 2);
        Assert.True(p0.GetProperty("grounded").GetBoolean());
        Assert.Equal(3, p0.GetProperty("health").GetInt32());
        Assert.False(p0.GetProperty("isDead").GetBoolean());

        // A second of full speed: 5.5 units (stopping short of the blocks the jump below would hit).
        double x1 = lines[180].GetProperty("player").GetProperty("x").GetDouble();
        // Sixty frames at 60 a second make one second; starting at 180 leaves 30 frames after the
        // press to reach full speed.
        double x2 = lines[240].GetProperty("player").GetProperty("x").GetDouble();
        Assert.InRange(x2 - x1, 5.4, 5.6);
        Assert.Equal(5.5, lines[220].GetProperty("player").GetProperty("vx").GetDouble(), 1);

        double ground = lines[329].GetProperty("player").GetProperty("y").GetDouble();
        double peak = ground;
        // The peak is the highest y from the press at 330 to the last line, 419, which must also
        // find the player back on the ground.
        for (int i = 330; i < 420; i++)
        {
            peak = Math.Max(peak, lines[i].GetProperty("player").GetProperty("y").GetDouble());
        }

        Assert.InRange(peak - ground, 2.7, 3.05);
        Assert.True(lines[419].GetProperty("player").GetProperty("grounded").GetBoolean());
    }
}
