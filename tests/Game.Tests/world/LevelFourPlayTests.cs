/*
 * Measures how the player moves in the shipped level and whether its first sections can be passed
 * with that movement. Most tests call Play and then hold or release keys while stepping; the spawn
 * test leaves Play out to show that input has no effect before it. LevelPlay reports position,
 * ground contact and the peak of a jump. The last test repeats one scripted run with a fixed seed
 * and compares the two traces as text.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>Play-tests of "Level 4" with the real player template: its numbers and its sections.</summary>
public class LevelFourPlayTests
{
    [Fact]
    public void The_chosen_character_spawns_at_the_start_point_with_its_art_and_stands_still_until_play()
    {
        using var level = new LevelPlay(scene: "Level 4");
        var start = GameObject.FindWithTag("StartPoint")!.transform.position;
        Assert.Single(EngineObject.FindObjectsOfType<Player>());
        Assert.Equal(start.X, level.Position.X, 3);
        // He may stand up to 0.05 below the start point, but not above it.
        Assert.InRange(level.Position.Y, start.Y - 0.05f, start.Y);
        Assert.NotNull(level.Player.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(level.Player.GetComponent<SpriteRenderer>(), level.Player.imageCharacterSprite);

        level.Run.Press(LevelPlay.Right);
        // Half a second with the key held, yet x must not change because play has not begun.
        level.Step(30);
        Assert.Equal(start.X, level.Position.X, 3);
        Assert.True(level.Grounded);
        Assert.DoesNotContain(level.Run.Errors(), e => e != "get static object fail***"); // the ad bridge has no host here
    }

    [Fact]
    public void Running_right_on_flat_ground_covers_five_and_a_half_units_a_second()
    {
        using var level = new LevelPlay(scene: "Level 4").Play();
        level.Run.Press(LevelPlay.Right);
        // These 30 steps let him reach full speed before measuring; the next 60 are one second, so
        // about 5.5 units.
        level.Step(30);
        float x0 = level.Position.X;
        level.Step(60);
        Assert.InRange(level.Position.X - x0, 5.4f, 5.6f);
        Assert.True(level.Grounded);
        Assert.Equal(5.5f, level.Player.velocity.X, 2);
    }

    [Theory]
    [InlineData(40, 2.7f, 3.05f)] // held past the apex: the full jump
    [InlineData(1, 0.8f, 1.3f)] // tapped: the short jump
    public void A_jump_rises_as_high_as_the_jump_numbers_say(int holdFrames, float low, float high)
    {
        using var level = new LevelPlay(scene: "Level 4").Play();
        float y0 = level.Position.Y;
        // Returns the highest point reached. No direction is held, so he comes down where he took
        // off and the height must match y0 again.
        float peak = level.JumpAndLand(holdFrames);
        Assert.InRange(peak - y0, low, high);
        Assert.Equal(y0, level.Position.Y, 2);
    }

    [Fact]
    public void A_run_to_the_right_reaches_and_lights_the_first_checkpoint()
    {
        using var level = new LevelPlay(scene: "Level 4").Play();
        var first = FirstCheckpoint();
        // Half a unit past the flag, so that the body has crossed it.
        Assert.True(level.RunRightTo(first.transform.position.X + 0.5f), $"stuck at {level.Position}");
        level.Step();
        Assert.True(first.isOn);
        Assert.Equal(first.transform.position.X, GameManager.Instance!.currentCheckpoint.X, 1);
        Assert.False(level.Player.isDead);
    }

    [Fact]
    public void The_first_gap_is_cleared_by_a_running_jump_and_the_steps_lead_up_to_the_key()
    {
        using var level = new LevelPlay(scene: "Level 4").Play();
        Assert.True(level.RunRightTo(31.4f), $"stuck at {level.Position}");
        // Right is still held after RunRightTo; the jump and the walk to x 39.5 both depend on it,
        // as nothing presses it again before the release below.
        level.JumpAndLand();
        Assert.True(level.Position.X > 33.5f && level.Position.Y > 2.9f, $"fell at {level.Position}");
        Assert.False(level.Player.isDead);

        // Step 1 (top 5) from the ground, step 2 (top 7) from step 1, the key's step (top 9) from step 2.
        Assert.True(level.StepUntil(() => level.Position.X > 39.5f, 60 * 5));
        level.Run.Release(LevelPlay.Right);
        // Twenty steps without input shed the run, so the jump to step 1 starts with little speed.
        level.Step(20);
        level.Run.Press(LevelPlay.Right);
        level.JumpAndLand();
        Assert.Equal(5f, level.Position.Y, 1);
        Assert.True(level.StepUntil(() => level.Position.X > 45.2f, 60 * 3));
        level.JumpAndLand();
        Assert.True(MathF.Abs(level.Position.Y - 7f) < 0.1f, $"step 2: {level.Position}");
        level.Run.Release(LevelPlay.Right);
        // The key's step is reached by going back to the left: eight steps of run-up, then the
        // jump from height 7 to 9.
        level.Run.Press(LevelPlay.Left);
        level.Step(8);
        level.JumpAndLand();
        Assert.True(MathF.Abs(level.Position.Y - 9f) < 0.1f, $"key step: {level.Position}");
        Assert.DoesNotContain(level.Run.Errors(), e => e != "get static object fail***"); // the ad bridge has no host here
    }

    [Fact]
    public void The_same_input_and_seed_give_the_same_trace_twice()
    {
        // Each call builds and disposes its own level, so state left over from the first run would
        // also show up as a difference.
        Assert.Equal(TraceOfScriptedRun(), TraceOfScriptedRun());
    }

    private static string TraceOfScriptedRun()
    {
        var output = new MemoryStream();
        using (var trace = new TraceWriter(output))
        {
            using var level = new LevelPlay(seed: 42, trace: trace, scene: "Level 4").Play();
            level.Run.Press(LevelPlay.Right);
            level.Step(120);
            level.JumpAndLand();
            level.Step(200);
            level.Run.Release(LevelPlay.Right);
            level.Run.Press(LevelPlay.Left);
            level.JumpAndLand(10);
            level.Step(60);
            // Guards the comparison: two empty traces would be equal as well.
            Assert.Contains("\"player\":{\"x\":", System.Text.Encoding.UTF8.GetString(output.ToArray()));
            Assert.Contains("\"boss\":null", System.Text.Encoding.UTF8.GetString(output.ToArray()));
            // The text is taken before the level and the writer are disposed, so the comparison
            // covers only what reached the stream during the run.
            return System.Text.Encoding.UTF8.GetString(output.ToArray());
        }
    }

    private static CheckpointFlag FirstCheckpoint()
    {
        CheckpointFlag? first = null;
        foreach (var c in EngineObject.FindObjectsOfType<CheckpointFlag>())
        {
            // Keeps the flag with the smallest x, so the order of the search result doesn't
            // matter; on a tie the first one found stays.
            if (first == null || c.transform.position.X < first.transform.position.X)
            {
                first = c;
            }
        }

        // With no flag in the level this is null despite the mark, and the caller would fail on
        // first use.
        return first!;
    }
}
