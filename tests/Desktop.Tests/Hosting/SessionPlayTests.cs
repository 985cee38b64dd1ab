/*
 * Steers a player through a small pit level inside the test process, noting frame and position at
 * several points, and saves the input as a replay. The real program then plays that replay on the
 * same content, and its trace must give the same positions at the noted frames. The steering must
 * come first, since it decides both the replay and how many frames to run.
 */
using Lanternfield.Desktop.Tests.Tools;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>A route steered in the session and written down plays back, through the real program, to the same run.</summary>
public sealed class SessionPlayTests
{
    [Fact]
    public void A_steered_run_saved_as_a_replay_plays_back_frame_for_frame()
    {
        // The small pit level of the fixtures, jumped where the body says it has reached the edge.
        string content = ReplayVerifyTests.ContentCopy();
        File.Copy(Path.Combine(Path.GetDirectoryName(ReplayVerifyTests.ContentRoot)!, "tests", "Desktop.Tests", "Fixtures", "Pit.tmj"), Path.Combine(content, "levels", "Pit.tmj"));
        File.WriteAllText(Path.Combine(content, "scenes.json"), "{\"scenes\": [\"MainMenu\", \"Pit\"]}");
        string replay = ProgramRunner.TempFile("route.input");
        var steered = new List<(int Frame, double X, double Y)>();
        using (var level = new SessionPlay("Pit", content))
        {
            // FrameIndex is the frame to run next, so one less is the frame that left the player
            // here, and also its line in the trace.
            void Note() => steered.Add((level.Session.FrameIndex - 1, level.Position.X, level.Position.Y));
            foreach (float x in new[] { 4f, 5.5f, 7f, 8.5f, 9.6f })
            {
                Assert.True(level.RunRightTo(x), $"stuck at {level.Position}");
                Note();
            }

            level.JumpAndLand();
            Note();
            Assert.True(level.RunRightTo(18), $"stuck at {level.Position}");
            Note();
            Assert.False(level.Player.isDead, $"fell in the pit at {level.Position}");
            level.Save(replay);
        }

        string trace = ProgramRunner.TempFile("route.jsonl");
        int frames = steered[^1].Frame + 1;
        var (code, _, err) = ProgramRunner.Run(false, "--headless", "--content", content, "--scene", "Pit", "--fixed-step", "--seed", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", replay, "--trace", trace);
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = ProgramRunner.ReadTrace(trace);
        foreach (var (frame, x, y) in steered)
        {
            var p = lines[frame].GetProperty("player");
            // Positions must agree to three decimals at each noted frame, so drift shows at the
            // first point it reaches.
            Assert.Equal(x, p.GetProperty("x").GetDouble(), 3);
            Assert.Equal(y, p.GetProperty("y").GetDouble(), 3);
        }
    }
}
