namespace Lanternfield.Game.Tests.player;

/// <summary>Coyote time, the jump buffer and the buffered parachute: off at 0, forgiving when set.</summary>
public class ForgivenessTests
{
    private const float Frame = 1f / 60f;

    private static PlayerWorld OnLedge(float coyote) => new PlayerWorld
    {
        // On the one-way platform (top y 3, x −8 to −4), near its right edge.
        PlayerStart = new Vector2(-4.6f, 3 + PlayerWorld.PlayerHalfHeight + 0.01f),
        Tune = p => p.coyoteTime = coyote,
    }.Load().Play();

    [Theory]
    [InlineData(0f, 3, false)] // the Part's behaviour: off the ledge is in the air
    [InlineData(0.08f, 3, true)] // 0.05 s after leaving: still a ground jump
    [InlineData(0.08f, 7, false)] // 0.117 s after leaving: too late
    public void A_jump_just_after_walking_off_a_ledge_counts_as_a_ground_jump(float coyote, int framesAfter, bool jumps)
    {
        using var w = OnLedge(coyote);
        Assert.True(w.Mover.below, "stands on the ledge");
        w.Player.MoveRight();
        Assert.True(w.Run.StepUntil(() => !w.Mover.below, 60), "walks off the ledge");
        w.Step(framesAfter);
        Assert.True(w.Player.velocity.Y <= 0, "falling, not jumping");
        w.Player.Jump();
        if (jumps)
        {
            Assert.Equal(w.Player.maxJumpVelocity, w.Player.velocity.Y);
        }
        else
        {
            Assert.True(w.Player.velocity.Y <= 0, $"expected no jump, vy {w.Player.velocity.Y}");
        }
    }

    [Fact]
    public void Coyote_time_gives_no_second_ground_jump_after_a_jump()
    {
        using var w = OnLedge(0.1f);
        w.Player.Jump();
        w.Step(2);
        float vy = w.Player.velocity.Y;
        w.Player.Jump();
        Assert.Equal(vy, w.Player.velocity.Y);
    }

    /// <summary>Drops the player from 3 units up and presses jump <paramref name="framesEarly"/> frames before the landing frame.</summary>
    private static (PlayerWorld World, float Rise) JumpBeforeLanding(float buffer, int framesEarly, bool release)
    {
        // Count the frames of the fall once, then drop again and press at the wanted frame.
        int fallFrames;
        using (var dry = new PlayerWorld { PlayerStart = new Vector2(0, 3.7f) }.Load())
        {
            dry.Manager.StartGame();
            fallFrames = 0;
            while (!dry.Mover.below && fallFrames < 200)
            {
                dry.Step();
                fallFrames++;
            }
        }

        var w = new PlayerWorld { PlayerStart = new Vector2(0, 3.7f), Tune = p => p.jumpBufferTime = buffer }.Load();
        w.Manager.StartGame();
        w.Step(fallFrames - framesEarly);
        Assert.False(w.Mover.below, "still in the air when jump is pressed");
        w.Player.Jump();
        if (release)
        {
            w.Player.JumpOff();
        }

        Assert.True(w.Run.StepUntil(() => w.Mover.below, 60), "lands");
        float floor = w.Feet;
        float peak = floor;
        for (int i = 0; i < 90; i++)
        {
            w.Step();
            peak = MathF.Max(peak, w.Feet);
        }

        return (w, peak - floor);
    }

    [Theory]
    [InlineData(0f, 3, false, 0f)] // the Part's behaviour: the early press is lost
    [InlineData(0.08f, 3, false, 3f)] // held: a full jump on landing
    [InlineData(0.08f, 3, true, 1f)] // tapped and let go before landing: a short jump
    [InlineData(0.08f, 9, false, 0f)] // 0.15 s early: beyond the buffer
    public void A_jump_pressed_just_before_landing_fires_on_landing(float buffer, int framesEarly, bool release, float expectedRise)
    {
        var (w, rise) = JumpBeforeLanding(buffer, framesEarly, release);
        using (w)
        {
            Assert.True(MathF.Abs(rise - expectedRise) < 0.2f, $"expected a rise of about {expectedRise}, got {rise}");
        }
    }

    [Theory]
    [InlineData(0f, false, false)] // the Part's behaviour: refused on the ground, not remembered
    [InlineData(0.08f, false, true)] // opens as soon as the jump leaves the ground
    [InlineData(0.08f, true, false)] // let go before take-off: nothing to open
    public void A_parachute_pressed_on_the_ground_opens_once_airborne(float buffer, bool releaseFirst, bool opens)
    {
        using var w = new PlayerWorld { Tune = p => p.jumpBufferTime = buffer }.Load().Play();
        w.Player.SetParachute(true);
        Assert.False(w.Player.isUsingPatachute, "refused on the ground");
        if (releaseFirst)
        {
            w.Player.SetParachute(false);
        }

        w.Step(2);
        w.Player.Jump();
        w.Step();
        Assert.False(w.Mover.below, "in the air");
        Assert.Equal(opens, w.Player.isUsingPatachute);
        w.Step();
        Assert.Equal(opens, w.Player.velocity.Y == w.Player.parachuteGravity);
    }

    [Fact]
    public void A_parachute_press_long_before_leaving_the_ground_is_forgotten()
    {
        using var w = new PlayerWorld { Tune = p => p.jumpBufferTime = 0.08f }.Load().Play();
        w.Player.SetParachute(true);
        w.StepSeconds(10 * Frame);
        w.Player.Jump();
        w.Step(3);
        Assert.False(w.Player.isUsingPatachute);
    }
}
