/*
 * Steps a HogWorld, a floor between two walls, through the hog's cycle: wait, turn to the player,
 * charge, crash, lie stunned, wait again. IsWaitingAttack, IsCharging and IsStunned tell the
 * phases apart, while moving stays true through both charge and stun. The first wait after Fight
 * takes about one second whatever minDelay and maxDelay say; those two set the waits after a stun.
 * The remaining tests cut into the cycle with a pause, hits, death or a game over.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>The hog rider: the charge cycle, the stun against a wall, damage and the death that ends the level.</summary>
public class HogRiderBossTests
{
    [Fact]
    public void Before_the_fight_it_falls_to_the_floor_stands_and_ignores_hits()
    {
        // Placed two units up, so that standing at height zero a second later shows gravity works
        // before the fight.
        using var w = new HogWorld(hogY: 2f);
        w.StepSeconds(1f);
        Assert.InRange(w.Y, -0.02f, 0.05f);
        Assert.Equal(3f, w.X, 3);
        w.Hit(50);
        Assert.Equal(350, w.Hog.currentHealth);
        w.StepSeconds(2f);
        Assert.False(w.Hog.moving);
        Assert.Equal(3f, w.X, 3);
    }

    // Player in front (left of a left-facing hog) or behind it: the hog turns to the player,
    // charges into that side's wall, lies stunned there, then turns to the player again.
    [Theory]
    [InlineData(-2f, HogWorld.LeftWall + HogWorld.HalfWidth, true)]
    [InlineData(6f, HogWorld.RightWall - HogWorld.HalfWidth, false)]
    public void It_waits_turns_to_the_player_charges_into_the_wall_and_lies_stunned(float playerX, float stopX, bool facingRightAfter)
    {
        using var w = new HogWorld(h => h.minDelay = h.maxDelay = 2f, playerX: playerX);
        var hog = w.Hog;
        w.Fight();
        Assert.True(hog.IsWaitingAttack);
        w.StepSeconds(0.45f);
        Assert.False(hog.moving);
        Assert.Equal(3f, w.X, 3);

        // 1.05 s after the start it charges although both delays are 2 s, so the first wait does
        // not use them.
        w.StepSeconds(0.6f);
        Assert.True(hog.IsCharging);
        Assert.True(hog.IsRunning);
        // The hog stands at x 3 facing left: a player at -2 leaves it so, a player at 6 makes it
        // turn round.
        Assert.Equal(playerX > 3f, hog.isFacingRight());
        Assert.Equal(1, w.Sounds.Count("snort"));

        w.UntilStunned();
        Assert.Equal(stopX, w.X, 1);
        Assert.True(ScreenShake.Instance!.isShaking);
        Assert.Equal(1, w.Sounds.Count("crashA"));
        Assert.Equal(1, w.Sounds.Count("crashB"));
        Assert.Equal(1, HogWorld.WallHits);
        var fx = EngineObject.FindObjectOfType<WallMark>()!.transform.position;
        // The mark sits 1.5 above the hog's own position, not at its feet.
        Assert.Equal(w.Y + 1.5f, fx.Y, 2);
        Assert.True(hog.stunningFX!.activeSelf);

        // Stunned, it keeps pressing against the wall.
        w.StepSeconds(2.9f);
        Assert.True(hog.IsStunned);
        Assert.True(hog.moving);
        Assert.Equal(stopX, w.X, 1);

        // The stun lasts three seconds: 2.9 s is still inside it, 3.05 s is past it.
        w.StepSeconds(0.15f);
        Assert.False(hog.IsStunned);
        Assert.False(hog.moving);
        Assert.False(hog.stunningFX.activeSelf);
        Assert.Equal(1, w.Sounds.Count("detect"));
        // At the left wall the player at -2 is now to its right, at the right wall the player at 6
        // is to its left, so it turns in both cases.
        Assert.Equal(facingRightAfter, hog.isFacingRight());
        Assert.True(hog.IsWaitingAttack);

        // This wait does use the delay of 2 s: about 1.85 s after the stun it still stands, about
        // 2.05 s after it charges.
        w.StepSeconds(1.8f);
        Assert.False(hog.moving);
        w.StepSeconds(0.2f);
        Assert.True(hog.IsCharging);
        Assert.Equal(2, w.Sounds.Count("snort"));
    }

    [Fact]
    public void A_charge_that_starts_against_a_wall_stuns_at_once_without_moving()
    {
        // The player is beyond the wall, so the hog keeps facing it.
        float x = HogWorld.RightWall - HogWorld.HalfWidth;
        using var w = new HogWorld(hogX: x, facingRight: true, playerX: 12f);
        w.Fight();
        // 70 frames cover the first wait of one second and leave about ten, too few for a run
        // across the arena.
        w.UntilStunned(maxFrames: 70);
        Assert.True(w.Hog.isFacingRight());
        Assert.Equal(x, w.X, 2);
    }

    [Fact]
    public void A_paused_game_holds_the_countdown()
    {
        using var w = new HogWorld();
        w.Fight();
        // With the time scale at zero, three seconds of frames use up none of the countdown, and
        // the full second is still needed afterwards.
        Time.timeScale = 0f;
        w.StepSeconds(3f);
        Assert.True(w.Hog.IsWaitingAttack);
        Assert.False(w.Hog.moving);
        Time.timeScale = 1f;
        w.StepSeconds(1.05f);
        Assert.True(w.Hog.IsCharging);
    }

    [Fact]
    public void Hits_count_while_waiting_charging_and_stunned()
    {
        using var w = new HogWorld(h => h.minDelay = h.maxDelay = 5f);
        w.Fight();
        w.Hit(10);
        Assert.Equal(340, w.Hog.currentHealth);
        // 90 frames are 1.5 s, well short of the 5 s delay, which again applies only after a stun.
        Assert.True(w.Run.StepUntil(() => w.Hog.IsCharging, 90));
        w.Hit(10);
        Assert.Equal(330, w.Hog.currentHealth);
        w.UntilStunned();
        w.Hit(10);
        Assert.Equal(320, w.Hog.currentHealth);
        // Three hits of 10 leave 320 of 350.
        Assert.Equal(320f / 350f, w.Hog.healthBar!.Fraction, 3);
        Assert.Equal(3, w.Sounds.Count("hurt"));
        Assert.Equal(0.7f, w.Sounds.VolumeOf("hurt"), 3);
    }

    [Fact]
    public void Its_death_stops_the_charge_and_finishes_the_level_with_three_stars_after_four_and_a_half_seconds()
    {
        using var w = new HogWorld();
        var hog = w.Hog;
        w.Fight();
        Assert.True(w.Run.StepUntil(() => hog.IsCharging, 90));
        w.StepSeconds(0.5f);
        w.World.Manager.MissionStarCollected = 1;
        // The first hit leaves 10 and the second takes it to -20. Both land in the same frame, in
        // mid-charge.
        w.Hit(340);
        w.Hit(30);
        Assert.True(hog.isDead);
        Assert.Equal(-20, hog.currentHealth);
        // Health goes below zero, but the bar's fraction stops at zero.
        Assert.Equal(0f, hog.healthBar!.Fraction);
        Assert.False(hog.GetComponent<BoxCollider2D>()!.enabled);
        // The part that hurts on contact must go off too, or the body could still harm the player
        // during the explosions.
        Assert.False(hog.GetComponentInChildren<GiveDamageToTarget>(true)!.enabled);

        float x = w.X;
        w.Step();
        Assert.Equal(3, w.World.Manager.MissionStarCollected);
        Assert.Equal(1, w.Sounds.Count("dead"));
        // One sound for two hits: the killing hit plays the death sound instead.
        Assert.Equal(1, w.Sounds.Count("hurt"));
        w.Hit(50);
        Assert.Equal(-20, hog.currentHealth);

        w.StepSeconds(4.3f);
        // The charge ends on the spot, with no sliding on during the explosions.
        Assert.Equal(x, w.X, 3);
        Assert.Equal(GameManager.GameState.Playing, w.World.Manager.State);
        // 4.3 s after the death the level still plays, at 4.6 s it is finished.
        w.StepSeconds(0.3f);
        Assert.Equal(GameManager.GameState.Finish, w.World.Manager.State);
        Assert.False(hog.gameObject.activeSelf);
        Assert.Equal(7, HogWorld.Explosions);
        Assert.False(hog.IsStunned);
    }

    // A game over stops the cycle; a continue gets the hog up and charging again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_continue_after_a_game_over_takes_the_charge_or_the_stun_up_where_it_was(bool duringStun)
    {
        using var w = new HogWorld(h => h.minDelay = h.maxDelay = 2f);
        var hog = w.Hog;
        w.Fight();
        if (duringStun)
        {
            w.UntilStunned();
            // Uses up one of the three seconds of stun before the game over.
            w.StepSeconds(1f);
        }
        else
        {
            Assert.True(w.Run.StepUntil(() => hog.IsCharging, 90));
        }

        w.World.Manager.GameOver(false);
        // Longer than the two seconds of stun left, so a stun that ran on during the game over
        // would be finished.
        w.StepSeconds(3f);
        w.World.Manager.Continue();
        // Play does not resume at once after the continue, so the remaining time is measured from
        // the return to Playing.
        Assert.True(w.Run.StepUntil(() => w.World.Manager.State == GameManager.GameState.Playing, 60 * 3), "plays again");
        Assert.Equal(duringStun, hog.IsStunned);
        Assert.True(hog.moving);
        if (duringStun)
        {
            // 2 s of the 3 s stun were left.
            w.StepSeconds(1.9f);
            Assert.True(hog.IsStunned);
            w.StepSeconds(0.2f);
            Assert.False(hog.IsStunned);
            Assert.True(hog.IsWaitingAttack);
        }
        else
        {
            w.UntilStunned();
        }

        // Six seconds cover what may still be ahead: a full stun of three and a wait of two.
        Assert.True(w.Run.StepUntil(() => hog.IsCharging, 60 * 6), "charges again");
    }
}
