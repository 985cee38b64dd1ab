/*
 * Follows the boomerang boss through its walk, its throw and catch, its death and a game over in
 * mid-throw. Every test fixes the random pause by setting minDelay and maxDelay to the same value,
 * so throws come at known times. Fighting brings the boss into the fight, and Release steps on
 * until the boomerang has left the hand. The boss's Boomerang reference is cleared at the catch or
 * at death, while the object count in BoomerangWorld is checked one frame later.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>The boomerang boss: the chasing walk, the throw out and back, damage and the death that ends the level.</summary>
public class BoomerangBossTests
{
    /// <summary>
    /// A pause in seconds far longer than the walking test, so that no throw interrupts the walk.
    /// </summary>
    private const int NoThrow = 600;

    [Fact]
    public void It_waits_for_the_fight_then_walks_after_the_player_turns_round_and_stops_under_it()
    {
        using var w = new BoomerangWorld(b =>
        {
            b.speed = 3;
            b.minDelay = b.maxDelay = NoThrow;
        });
        var boss = w.Boss;
        Assert.Equal(new Vector2(-1, 0), boss.Direction);
        Assert.Equal(10, boss.currentHealth);
        Assert.NotNull(boss.healthBar);

        // Seen from the start, but idle until the fight begins.
        w.PutPlayer(1f);
        w.StepSeconds(1f);
        Assert.Equal(3f, w.BossX, 3);
        Assert.False(boss.isPlayerInRange);

        w.Fighting();
        Assert.True(boss.Moving);
        w.StepSeconds(0.5f);
        Assert.True(boss.isPlayerInRange);
        // At speed 3, half a second covers up to 1.5 units from 3; the bound of 2.4 asks for a
        // clear part of that.
        Assert.True(w.BossX < 2.4f, $"walks left to the player, at {w.BossX}");
        Assert.True(boss.controller!.below, "gravity keeps it on the floor");

        // The player jumps over it: it turns and follows.
        w.PutPlayer(w.BossX + 3);
        // The player now stands 3 units to the right, and two frames are enough for the boss to
        // turn.
        w.Step(2);
        Assert.True(boss.isFacingRight());
        Assert.Equal(new Vector2(1, 0), boss.Direction);
        float x = w.BossX;
        w.StepSeconds(0.3f);
        Assert.True(w.BossX > x + 0.4f);

        // It stops right at the player and stands there.
        Assert.True(w.Run.StepUntil(() => boss.velocity.X == 0, 120), "stands at the player");
        Assert.InRange(MathF.Abs(w.World.X - w.BossX), 0f, 0.15f);
        Assert.True(boss.isFacingRight());

        // Out of sight: it stands where it is.
        w.PutPlayer(-30f);
        w.StepSeconds(0.5f);
        Assert.False(boss.isPlayerInRange);
        Assert.Equal(0f, boss.velocity.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_boomerang_flies_to_a_point_fixed_at_release_and_comes_back_to_the_hand(bool facingRight)
    {
        using var w = new BoomerangWorld(
            b =>
            {
                b.minDelay = b.maxDelay = 2f;
                b.BA_bulletSpeed = 90f; // out in 1 s, back in 2 s
            },
            bossX: facingRight ? -10f : 3f,
            facingRight: facingRight);
        var boss = w.Boss;
        w.Fighting();
        Assert.Equal(facingRight, boss.isFacingRight());
        float playAt = Time.time;
        w.Release();
        // The pause is counted from the start of the fight, so the release is due about 2 s after
        // it.
        Assert.InRange(Time.time - playAt, 1.95f, 2.1f);
        Assert.Equal(0f, boss.velocity.X);
        Assert.Equal(1, BoomerangWorld.Boomerangs);
        Assert.Equal(1, w.Sounds.Count("begin"));
        float sign = facingRight ? 1 : -1;
        float hand = w.HandX;
        // The target lies 8 units ahead of the hand, on the side the boss faces.
        Assert.Equal(hand + (8 * sign), boss.Target.X, 3);
        Assert.Equal(0f, boss.Target.Z);

        // The player runs round the boss: the boss keeps its facing and stands still.
        w.PutPlayer(w.BossX - (3 * sign));
        // The way out takes 1 s, so at 0.95 s the boomerang is nearly at its far point. The player
        // has changed sides meanwhile, yet neither the facing nor the target may follow.
        w.StepSeconds(0.95f);
        Assert.Equal(facingRight, boss.isFacingRight());
        Assert.Equal(hand, w.HandX, 3);
        Assert.Equal(hand + (8 * sign), boss.Boomerang!.transform.position.X, 1);
        Assert.Equal(hand + (8 * sign), boss.Target.X, 3);

        Assert.True(w.Run.StepUntil(() => !boss.isBoomerangeAttacking, 90), "caught");
        float caughtAt = Time.time;
        Assert.Null(boss.Boomerang);
        w.Step();
        Assert.Equal(0, BoomerangWorld.Boomerangs);
        Assert.Equal(1, w.Sounds.Count("end"));

        // The next wind-up comes exactly the pause after the catch.
        Assert.True(w.Run.StepUntil(() => boss.isBoomerangeAttacking, 200));
        // The lower bound allows for float rounding only; the upper one allows a frame and a half,
        // since the pause can end just after a frame.
        Assert.InRange(Time.time - caughtAt, 2f - 0.001f, 2f + (1.5f / 60));
        // The wind-up already counts as attacking, though nothing has left the hand yet.
        Assert.Null(boss.Boomerang);
    }

    [Fact]
    public void Hits_count_only_in_the_fight_and_a_death_with_the_boomerang_out_removes_it_and_finishes_the_level()
    {
        using var w = new BoomerangWorld(b => b.minDelay = b.maxDelay = 1f);
        var boss = w.Boss;
        w.Hit(3);
        Assert.Equal(10, boss.currentHealth);

        w.Fighting();
        w.Hit(3);
        Assert.Equal(7, boss.currentHealth);
        Assert.Equal(0.7f, boss.healthBar!.Fraction, 3);
        Assert.Equal(0.7f, w.Sounds.VolumeOf("hurt"), 3);

        w.Release();
        w.World.Manager.MissionStarCollected = 1;
        // Health was 7, so 30 damage gives -23 with no clamping. The later hit of 5 must not
        // change it.
        w.Hit(30);
        Assert.Equal(-23, boss.currentHealth);
        Assert.True(boss.isDead);
        Assert.Null(boss.Boomerang);
        w.Step();
        Assert.Equal(0, BoomerangWorld.Boomerangs);
        Assert.False(boss.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(3, w.World.Manager.MissionStarCollected);

        w.Hit(5);
        Assert.Equal(-23, boss.currentHealth);
        Assert.Equal(1, w.Sounds.Count("hurt"));

        w.StepSeconds(4.3f);
        Assert.Equal(GameManager.GameState.Playing, w.World.Manager.State);
        Assert.Equal(7, BoomerangWorld.Explosions);
        w.StepSeconds(0.3f);
        Assert.Equal(GameManager.GameState.Finish, w.World.Manager.State);
        Assert.False(boss.gameObject.activeSelf);
        // This boss's death plays "boom" once for each of its seven explosions, and no "dead"
        // sound.
        Assert.Equal(0, w.Sounds.Count("dead"));
        Assert.Equal(7, w.Sounds.Count("boom"));
    }

    [Fact]
    public void A_continue_after_a_game_over_mid_throw_flies_the_boomerang_on_back_to_the_hand_and_the_boss_throws_again()
    {
        using var w = new BoomerangWorld(b =>
        {
            b.minDelay = b.maxDelay = 1f;
            b.BA_bulletSpeed = 90f;
        });
        var boss = w.Boss;
        w.Fighting();
        w.Release();
        w.StepSeconds(0.5f);
        var cutAt = boss.Boomerang!.transform.position;
        w.World.Manager.GameOver(false);
        w.StepSeconds(3f);
        // The boomerang must hang exactly where the game over caught it.
        Assert.Equal(cutAt, boss.Boomerang!.transform.position);

        // The flight had 1.5 s left; play comes back 1.5 s after the continue.
        w.World.Manager.Continue();
        w.StepSeconds(1.5f + 0.5f);
        Assert.True(boss.isBoomerangeAttacking);
        Assert.NotEqual(cutAt, boss.Boomerang!.transform.position);
        // Half a second before the game over and half a second after play returns make 1 s of the
        // 2 s flight. The second left is 60 frames, so 70 give little slack.
        Assert.True(w.Run.StepUntil(() => boss.Boomerang == null, 70), "the boomerang comes back to the hand");
        Assert.Equal(1, w.Sounds.Count("end"));
        // A second throw shows that the pause timer started again after the catch.
        w.Release(60 * 5);
        Assert.Equal(2, w.Sounds.Count("begin"));
    }
}
