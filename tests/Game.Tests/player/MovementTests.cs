/*
 * Checks the player's running, jumping, wall, parachute and level-limit behaviour by stepping a
 * small test world and reading back position and velocity. A test describes a PlayerWorld, where
 * Tune adjusts player fields and Extra adds objects, then calls Load, usually Play, and after that
 * alternates commands with Step, because a command moves the body only as frames pass. Sixty steps
 * make one second. BlockStandIn and StandOnLog count the callbacks they receive.
 * HeldDirectionTests sends its directions through ControllerInput instead of straight to the
 * player.
 */
namespace Lanternfield.Game.Tests.player;

public class MovementTests
{
    [Theory]
    [InlineData(false, 3.0f)] // held: the full height
    [InlineData(true, 1.0f)] // released at once: capped at the short jump speed
    public void Jump_height_follows_how_long_jump_is_held(bool tap, float expected)
    {
        using var w = new PlayerWorld().Load().Play();
        Assert.True(w.Mover.below, "settled on the floor");
        // Taken before the jump, as the rise is measured from the feet on the floor and not from y
        // 0.
        float start = w.Feet;
        w.Player.Jump();
        if (tap)
        {
            // Released in the same frame as the jump, before a step, so the cap applies from the
            // start and the rise is the smallest one possible.
            w.Player.JumpOff();
        }

        float rise = w.PeakUntilLanded() - start;
        Assert.True(MathF.Abs(rise - expected) < 0.2f, $"expected a rise of about {expected}, got {rise}");
    }

    [Fact]
    public void Derived_jump_values_come_from_height_and_time()
    {
        using var w = new PlayerWorld().Load();
        // The three values fit together: a held jump rises 15² / (2 × 37.5) = 3 units and tops out
        // after 15 / 37.5 = 0.4 s, while a released one rises 75 / (2 × 37.5) = 1 unit. These are
        // the heights the jump test measures.
        Assert.Equal(-37.5f, w.Player.gravity, 3);
        Assert.Equal(15f, w.Player.maxJumpVelocity, 3);
        Assert.Equal(MathF.Sqrt(75), w.Player.minJumpVelocity, 3);
    }

    [Theory]
    [InlineData(1, "ground", false)]
    [InlineData(2, "ground", true)]
    [InlineData(2, "ledge", false)] // walking off a ledge grants no air jump
    [InlineData(2, "spring", true)] // a spring push grants them back
    public void Air_jumps(int max, string from, bool airJumps)
    {
        using var w = new PlayerWorld { Tune = p => p.numberOfJumpMax = max }.Load().Play();
        switch (from)
        {
            case "ground":
                w.Player.Jump();
                break;
            case "ledge":
                w.Player.transform.position = new Vector3(0, 6, 0); // in the air, as after walking off
                break;
            case "spring":
                w.Player.SetForce(new Vector2(0, 12), true);
                break;
        }

        // Twenty frames take 12.5 off the vertical speed: the ground jump is still rising at about
        // 2.5, the spring push has just turned to fall, and the drop from y 6 has covered about 2
        // units. In each case the body is still in the air when the second jump is tried.
        w.Step(20);
        Assert.False(w.Mover.below);
        float vy = w.Player.velocity.Y;
        w.Player.Jump();
        if (airJumps)
        {
            // Jump sets the velocity at once, so it is compared before the next step lets gravity
            // change it. An air jump starts at the short jump speed, not the full one.
            Assert.Equal(w.Player.minJumpVelocity, w.Player.velocity.Y);
        }
        else
        {
            Assert.Equal(vy, w.Player.velocity.Y);
        }

        // Only one air jump with two jumps.
        w.Step(2);
        // Two frames of gravity move the speed away from minJumpVelocity, so a jump wrongly
        // granted here would show as a changed value.
        float after = w.Player.velocity.Y;
        w.Player.Jump();
        Assert.Equal(after, w.Player.velocity.Y);
    }

    /// <summary>Puts the player in the air against the right-hand wall, facing it and falling.</summary>
    private static PlayerWorld OnWall()
    {
        var w = new PlayerWorld
        {
            PlayerStart = new Vector2(9.55f, 8),
            Tune = p =>
            {
                // Set here so that the wall jump test can name exact speeds. The X parts are
                // positive sizes; off this right-hand wall they come out negative, as −7.5 and
                // −18.
                p.wallJumpClimb = new Vector2(7.5f, 16);
                p.wallLeap = new Vector2(18, 17);
            },
        }.Load().Play(1);
        w.Player.MoveRight();
        w.Step(30);
        Assert.True(w.Player.wallSliding, "sliding after pushing into the wall");
        return w;
    }

    [Theory]
    [InlineData(1, 0.15f)] // pushing towards the wall
    [InlineData(-1, 0.3f)] // pushing away
    public void Wall_slide_speed_depends_on_the_push(int push, float limit)
    {
        using var w = OnWall();
        if (push < 0)
        {
            // Turning away is ignored while sliding, so only the command changes.
            w.Player.input = new Vector2(-1, 0);
        }

        // The limit is checked on every frame, not just the last, with a small margin for
        // rounding. Even at 0.3 units a second the slide covers only 0.1 units in 20 frames, so
        // the wall does not run out.
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            Assert.True(w.Player.wallSliding, $"frame {i}: still sliding");
            Assert.True(w.Player.velocity.Y >= -limit - 1e-4f, $"frame {i}: fall speed {w.Player.velocity.Y} beyond {limit}");
        }
    }

    [Fact]
    public void With_no_command_the_player_lets_go_after_the_stick_time_and_turns_away()
    {
        using var w = OnWall();
        w.Player.StopMove();
        int frames = 0;
        // The count of 60 ends the loop if the player never lets go; the range check below then
        // fails at 1 s.
        while (w.Player.wallSliding && frames < 60)
        {
            // With no command the slide limit is 0.5, looser than both limits that apply under a
            // push.
            Assert.True(w.Player.velocity.Y >= -0.5f - 1e-4f);
            w.Step();
            frames++;
        }

        // Equals 12 to 18 frames of sticking before the release.
        Assert.InRange(frames / 60f, 0.2f, 0.3f);
        Assert.False(w.Player.isFacingRight);
        // Five more frames show that the player does not catch the same wall again after letting
        // go.
        w.Step(5);
        Assert.False(w.Player.wallSliding);
    }

    [Theory]
    [InlineData(true, -7.5f, 16f, true)] // pushing towards the wall climbs
    [InlineData(false, -18f, 17f, false)] // otherwise a leap that turns away
    public void Wall_jump_climbs_or_leaps(bool pushing, float vx, float vy, bool facingRight)
    {
        using var w = OnWall();
        if (!pushing)
        {
            // Cleared directly and followed by the jump with no step between, so the stick time
            // cannot run out first.
            w.Player.input = Vector2.Zero;
        }

        w.Player.Jump();
        Assert.Equal((vx, vy), (w.Player.velocity.X, w.Player.velocity.Y));
        Assert.Equal(facingRight, w.Player.isFacingRight);
        // Only the leap leaves the next wall open to be grabbed; the climb, which keeps facing
        // this wall, does not.
        Assert.Equal(!pushing, w.Player.allowGrapNextWall);
    }

    [Fact]
    public void A_wall_of_bumpable_blocks_is_never_slid_on()
    {
        using var w = new PlayerWorld
        {
            PlayerStart = new Vector2(-9.55f, 8),
            Extra = () => PlayerWorld.Box("BlockWall", new Vector2(-10.5f, 10), new Vector2(1, 20), GameLayers.Platform).AddComponent<BlockStandIn>(),
        }.Load().Play(1);
        w.Player.MoveLeft();
        for (int i = 0; i < 40; i++)
        {
            w.Step();
            Assert.False(w.Player.wallSliding, $"frame {i}");
        }
    }

    [Fact]
    public void Parachute_falls_at_a_fixed_speed_is_refused_on_the_ground_and_closes_on_landing()
    {
        using var w = new PlayerWorld().Load().Play();
        // Tried first while standing, where there is no wind, so the request must be refused.
        w.Player.SetParachute(true);
        Assert.False(w.Player.isUsingPatachute);

        w.Player.transform.position = new Vector3(0, 10, 0);
        w.Step(2);
        w.Player.SetParachute(true);
        Assert.True(w.Player.isUsingPatachute);
        float y0 = w.Player.transform.position.Y;
        w.Step(60);
        float fell = y0 - w.Player.transform.position.Y;
        // The speed is fixed at 5 units a second, so one second covers 5 units; free fall under
        // normal gravity would cover far more.
        Assert.True(MathF.Abs(fell - 5f) < 0.05f, $"fell {fell} units in a second");

        // About 5 units remain, one more second of gliding, so two seconds are enough to land and
        // close the parachute.
        w.Step(120);
        Assert.True(w.Mover.below);
        Assert.False(w.Player.isUsingPatachute);
    }

    [Fact]
    public void In_a_wind_zone_the_parachute_rises()
    {
        using var w = new PlayerWorld
        {
            Extra = () => PlayerWorld.Box("Wind", new Vector2(0, 8), new Vector2(4, 16), PlayerWorld.WindLayer, trigger: true),
        }.Load().Play();
        Assert.True(w.Player.canUseParachute(), "the wind allows the parachute on the ground");
        w.Player.SetParachute(true);
        float y0 = w.Player.transform.position.Y;
        w.Step(30);
        Assert.True(w.Player.velocity.Y >= 5f - 1e-3f || w.Player.transform.position.Y > y0 + 2f, $"vy {w.Player.velocity.Y}");
        // At 5 units a second, 30 frames give about 2.5 units, so 2 leaves room for the start of
        // the rise.
        Assert.True(w.Player.transform.position.Y > y0 + 2f);
    }

    [Theory]
    [InlineData(-6f, 3f, true)] // one-way platform
    [InlineData(0f, 0f, false)] // solid floor
    public void Falling_through_command(float x, float top, bool dropsThrough)
    {
        using var w = new PlayerWorld { PlayerStart = new Vector2(x, top + PlayerWorld.PlayerHalfHeight + 0.01f) }.Load().Play(20);
        Assert.True(w.Mover.below);
        Assert.True(MathF.Abs(w.Feet - top) < 0.05f, $"stands at {w.Feet}");
        // Running first shows that FallDown replaces the whole command: X must drop to 0. Were the
        // run to go on, 40 frames at 3 units a second could carry the player 2 units to the
        // platform's end, and walking off would look like dropping through.
        w.Player.MoveRight();
        w.Player.FallDown();
        Assert.Equal(Vector2.Zero with { Y = -1 }, w.Player.input);
        w.Step(40);
        float expected = dropsThrough ? PlayerWorld.FloorTop : top;
        Assert.True(MathF.Abs(w.Feet - expected) < 0.05f, $"feet at {w.Feet}, expected {expected}");
    }

    [Fact]
    public void Level_limits_stop_the_run_and_falling_out_ends_play()
    {
        using var w = new PlayerWorld().Load().Play();
        var cam = CameraFollow.Instance!;
        // Only the left limit matters at this point, as the floor lies well above y −5.
        cam._min = new Vector2(-2, -5);
        w.Player.MoveLeft();
        w.Step(120);
        Assert.InRange(w.X, -2.6f, -1.5f);
        Assert.Equal(0f, w.Player.velocity.X);

        // Raising the lower limit above the standing player puts him below the level without a
        // real fall.
        cam._min = new Vector2(-2, 5);
        w.Step(2);
        Assert.Equal(GameManager.GameState.Dead, w.Manager.State);
    }

    [Fact]
    public void After_the_level_is_won_the_player_cannot_run_but_still_falls()
    {
        using var w = new PlayerWorld { PlayerStart = new Vector2(0, 5) }.Load().Play(1);
        // The run command is given before the state changes, so the test covers a command already
        // in force when the level is won.
        w.Player.MoveRight();
        w.Manager.State = GameManager.GameState.Finish;
        float x0 = w.X;
        w.Step(30);
        // Compared exactly: not even one frame of sideways movement is allowed.
        Assert.Equal(x0, w.X);
        Assert.True(w.Mover.below || w.Player.transform.position.Y < 5);
    }

    [Fact]
    public void Enemies_do_not_block_a_walking_player_but_can_be_landed_on()
    {
        using var w = new PlayerWorld
        {
            Extra = () =>
            {
                PlayerWorld.Box("Walker", new Vector2(2, 0.5f), new Vector2(1, 1), GameLayers.Enemies);
                PlayerWorld.Box("Sitter", new Vector2(-2, 0.5f), new Vector2(1, 1), GameLayers.Enemies);
            },
        }.Load().Play();
        w.Player.MoveRight();
        w.Step(90);
        // The walker's far side is at x 2.5, so being past 3 means the body went through it.
        // Ninety frames at 3 units a second allow 4.5 units.
        Assert.True(w.X > 3f, $"walked through, at {w.X}");

        w.Player.transform.position = new Vector3(-2, 4, 0);
        // Without this the run would carry the player off the one-unit-wide enemy during the fall.
        w.Player.StopMove();
        w.Step(60);
        Assert.True(MathF.Abs(w.Feet - 1f) < 0.05f, $"stands on the enemy at {w.Feet}");
    }

    [Fact]
    public void Head_bump_knocks_each_block_once_per_ray()
    {
        BlockStandIn? block = null;
        using var w = new PlayerWorld
        {
            Extra = () => block = PlayerWorld.Box("Block", new Vector2(0, 2.6f), new Vector2(3, 0.5f), GameLayers.Platform).AddComponent<BlockStandIn>(),
        }.Load().Play();
        w.Player.Jump();
        w.Step(30);
        // The count covers the whole jump: one bump from each of three rays, with no repeats on
        // later frames of contact.
        Assert.Equal(3, block!.Bumps);
    }

    [Fact]
    public void Ground_objects_are_told_each_frame_they_are_stood_on()
    {
        StandOnLog? log = null;
        using var w = new PlayerWorld
        {
            PlayerStart = new Vector2(0, 1.5f),
            Extra = () => log = PlayerWorld.Box("Plate", new Vector2(0, 0.1f), new Vector2(2, 0.2f), GameLayers.Platform).AddComponent<StandOnLog>(),
        }.Load().Play(20);
        // The landing frame is not fixed, so the count is taken once the player stands and only
        // the growth is checked, exactly one call per frame.
        int before = log!.Count;
        w.Step(10);
        Assert.Equal(before + 10, log.Count);
    }
}

/// <summary>Stands in for a bumpable block: not a wall, counts head bumps.</summary>
public sealed class BlockStandIn : Behaviour, IHeadBump, INotWall
{
    public int Bumps { get; private set; }

    public void HeadBump(GameObject instigator) => Bumps++;
}

public sealed class StandOnLog : Behaviour, IStandOnEvent
{
    /// <summary>
    /// Grows by one per call and is never reset, so tests compare two readings.
    /// </summary>
    public int Count { get; private set; }

    public void StandOnEvent(GameObject instigator) => Count++;
}

public class HeldDirectionTests
{
    [Fact]
    public void A_held_direction_is_resent_each_frame_and_one_release_stops_both()
    {
        using var w = new PlayerWorld { Extra = () => new GameObject("Controller", typeof(CanvasGroup), typeof(ControllerInput)) }.Load().Play();
        var input = ControllerInput.Instance!;
        input.MoveRight();
        // The second direction does not replace the first: the player must still run right, near
        // the full speed of 3.
        input.MoveLeft();
        w.Step(30);
        Assert.True(w.Player.velocity.X > 2.5f, $"still running right at {w.Player.velocity.X}");

        // Something else stops the player directly: the held key brings the run back.
        w.Player.StopMove();
        w.Step(10);
        Assert.True(w.Player.velocity.X > 0.5f);

        // Two directions were pressed, but one release must clear both, or the left one would take
        // over here.
        input.StopMove();
        w.Step(30);
        Assert.True(MathF.Abs(w.Player.velocity.X) < 0.01f);
    }
}
