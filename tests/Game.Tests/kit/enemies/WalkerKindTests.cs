/*
 * Drives two walker enemies through their life cycles in a small world and checks position and
 * state after fixed stretches of time. Each test creates its enemy inside the callback given to
 * WalkerWorld.Start, tunes it there, then moves the player or deals damage and steps on. The
 * phases build on each other, so changing one wait shifts the timing of the checks after it.
 */
namespace Lanternfield.Game.Tests.kit.enemies;

public class WalkerKindTests
{
    [Fact]
    public void A_bird_paces_in_the_air_swoops_at_a_near_player_flies_home_when_he_is_far_and_drops_when_killed()
    {
        BirdEnemy? bird = null;
        using var w = WalkerWorld.Start(() => bird = WalkerWorld.Enemy<BirdEnemy>(-20, feet: 4, tune: b => b.dieBehavior = DIEBEHAVIOR.FALLOUT), playerX: -40);
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 360; i++)
        {
            w.Step();
            minX = MathF.Min(minX, bird!.transform.position.X);
            maxX = MathF.Max(maxX, bird.transform.position.X);
        }

        // The bird starts at x = -20 and turns about 3 units to each side, so its extremes lie
        // near -23 and -17.
        Assert.InRange(minX, -23.3f, -22.7f);
        Assert.InRange(maxX, -17.3f, -16.7f);
        Assert.Equal(4.41f, bird!.transform.position.Y, 2);

        w.Player.transform.position = new Vector3(-22, w.Player.transform.position.Y, 0);
        w.StepSeconds(2f);
        Assert.True(bird.isChasing);
        // The bird's distance is measured to a point 0.5 above the player's position, not to the
        // position itself.
        var toPlayer = new Vector2(w.Player.transform.position.X, w.Player.transform.position.Y + 0.5f) - new Vector2(bird.transform.position.X, bird.transform.position.Y);
        Assert.True(toPlayer.Length() < 0.3f, $"reached the player: {toPlayer}");

        w.Player.transform.position = new Vector3(-40, w.Player.transform.position.Y, 0);
        w.StepSeconds(6f);
        Assert.False(bird.isChasing);
        Assert.InRange(bird.transform.position.X, -23.3f, -16.7f);
        Assert.Equal(4.41f, bird.transform.position.Y, 1);

        bird.TakeDamage(1, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        w.StepSeconds(1.2f);
        Assert.True(bird.transform.position.Y < 2f, "falls out of the sky through everything");
        w.StepSeconds(0.3f);
        // The reference itself is tested: it counts as false once the object has been destroyed.
        Assert.False(bird);
    }

    [Fact]
    public void A_snail_hides_in_its_shell_at_its_first_defeat_comes_back_and_dies_for_good_when_beaten_in_its_shell()
    {
        SnailEnemy? snail = null;
        using var w = WalkerWorld.Start(() => snail = WalkerWorld.Enemy<SnailEnemy>(-20, tune: s =>
        {
            s.maxHitToKill = 2;
            s.hideTime = 2f;
        }));
        void Hit() => snail!.TakeDamage(1, Vector2.Zero, w.Player.gameObject, Vector3.Zero);

        // With maxHitToKill at 2, the second hit is the defeat that sends the snail into its
        // shell.
        Hit();
        w.StepSeconds(0.5f);
        Hit();
        w.StepSeconds(0.5f);
        Assert.True(snail!.isHiding);
        Assert.False(snail.isDead);
        float x0 = snail.transform.position.X;
        // This ends 1.5 s after the defeat, inside the 2 s hideTime, so the snail must not have
        // moved.
        w.StepSeconds(1f);
        Assert.Equal(x0, snail.transform.position.X, 3);

        // Now 2.7 s have passed since the defeat, which leaves about 0.7 s of walking to cover the
        // 0.2 units checked below.
        w.StepSeconds(1.2f);
        Assert.False(snail.isHiding, "out again");
        Assert.Equal(2, snail.currentHitLeft);
        Assert.True(snail.transform.position.X < x0 - 0.2f, "walks again");

        Hit();
        w.StepSeconds(0.5f);
        Hit();
        w.StepSeconds(0.5f);
        Assert.True(snail.isHiding);
        // Both hits land while the snail hides, so they count against the shell and end in death,
        // not another hiding spell.
        Hit();
        Hit();
        w.StepSeconds(0.5f);
        Assert.True(snail.isDead);
        w.StepSeconds(1.1f);
        Assert.False(snail);
    }
}
