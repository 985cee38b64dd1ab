namespace Lanternfield.Desktop.Tests;

/// <summary>A route steered in the session and written down plays back, through the real program, to the same run.</summary>
public sealed class SessionPlayTests
{
    [Fact]
    public void A_steered_run_saved_as_a_replay_plays_back_frame_for_frame()
    {
        string replay = ProgramRunner.TempFile("route.input");
        var steered = new List<(int Frame, double X, double Y)>();
        using (var level = new SessionPlay("Level 1"))
        {
            // Over the crate (jumped when it blocks the way) and the first gap, noting where the body is after each move.
            void Note() => steered.Add((level.Session.FrameIndex - 1, level.Position.X, level.Position.Y));
            for (float x = 4; x < 31.4f; x += 3)
            {
                Assert.True(level.RunRightTo(x), $"stuck at {level.Position}");
                Note();
            }

            level.JumpAndLand();
            Note();
            Assert.True(level.RunRightTo(40), $"stuck at {level.Position}");
            Note();

            Assert.True(level.Position.X >= 40, $"the route is stuck at {level.Position}");
            level.Save(replay);
        }

        string trace = ProgramRunner.TempFile("route.jsonl");
        int frames = steered[^1].Frame + 1;
        var (code, _, err) = ProgramRunner.Run(false, "--headless", "--scene", "Level 1", "--fixed-step", "--seed", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", replay, "--trace", trace);
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = ProgramRunner.ReadTrace(trace);
        foreach (var (frame, x, y) in steered)
        {
            var p = lines[frame].GetProperty("player");
            Assert.Equal(x, p.GetProperty("x").GetDouble(), 3);
            Assert.Equal(y, p.GetProperty("y").GetDouble(), 3);
        }
    }
}
