/*
 * Runs one spider in a simulated world and checks its timed drop and climb, its thread, its start
 * on sensing the player, its reset when disabled, and its damage and death. Each test takes a
 * fresh world from World(), places the spider at x 5 with its high point at Top, advances
 * simulated time and reads position, flags and sound counts. The sample times rest on one cycle of
 * 0.2 s down, 1 s at the bottom, 0.5 s up and 0.5 s at the top, 2.2 s in all, so a change to any
 * phase shifts the expected values in several tests.
 */
using static Lanternfield.Game.Tests.Support.CritterWorld;

namespace Lanternfield.Game.Tests.enemies;

/// <summary>The spider's drop cycle, its thread, its trigger, its health and its fall.</summary>
public class SpiderTests
{
    /// <summary>
    /// Only Top is handed to Spider(); Bottom is where the drop is expected to end, so it has to
    /// agree with the spider's drop distance of 3 units.
    /// </summary>
    private const float Top = 4f, Bottom = 1f;

    private static EnemyWorld World() => new EnemyWorld().Play();

    [Fact]
    public void An_auto_spider_drops_waits_climbs_and_waits_for_ever_with_its_thread_from_the_high_point()
    {
        using var w = World();
        var spider = Spider(5, Top);
        var line = spider.lineRen!;

        // (time since creation in s, expected y or NaN for "between the points")
        (float At, float Y)[] path =
        {
            (0.25f, Bottom), // 0.2 s down
            (1.15f, Bottom), // 1 s at the bottom
            (1.45f, float.NaN), // climbing for 0.5 s
            (1.8f, Top),
            (2.15f, Top), // 0.5 s at the top
            (2.45f, Bottom), // and down again
        };
        // The table holds absolute times, so each pass steps only the difference, for example 1.15
        // - 0.25 = 0.9 s. Entries must stay in ascending order.
        float t = 0;
        foreach (var (at, y) in path)
        {
            w.StepSeconds(at - t);
            t = at;
            float sy = spider.transform.position.Y;
            if (float.IsNaN(y))
            {
                Assert.InRange(sy, Bottom + 0.1f, Top - 0.1f);
            }
            else
            {
                Assert.True(MathF.Abs(sy - y) < 1e-3f, $"at {at} s the spider is at y {sy}, expected {y}");
            }

            Assert.Equal(5f, spider.transform.position.X, 3);
            Assert.Equal(2, line.positionCount);
            // The thread's first point stays at the high point while the second follows the
            // spider's height.
            Assert.Equal(new Vector3(5, Top, 0), line.GetPosition(0));
            Assert.Equal(sy, line.GetPosition(1).Y, 3);
        }

        Assert.True(spider.isMoving);
        // The second drop begins at 2.2 s, so by 2.45 s the attack sound has played once for each
        // of two drops.
        Assert.Equal(2, w.Sounds.Count(AttackClip.Name));
    }

    [Fact]
    public void A_watching_spider_waits_at_its_high_point_until_the_player_is_under_it_then_cycles_for_ever()
    {
        using var w = World();
        var spider = Spider(5, Top, EnemySpider.AttackType.DetectPlayer);
        w.StepSeconds(2f);
        Assert.False(spider.isMoving);
        Assert.Equal(Top, spider.transform.position.Y, 3);

        // Half a unit to the side still counts as under the spider.
        w.Player.transform.position = new Vector3(5.5f, w.Player.transform.position.Y, 0);
        w.Step(2);
        Assert.True(spider.isMoving);
        w.StepSeconds(0.3f);
        Assert.Equal(Bottom, spider.transform.position.Y, 3);

        // Gone again: the cycle does not stop.
        w.Player.transform.position = new Vector3(-5f, w.Player.transform.position.Y, 0);
        // One full cycle of 2.2 s brings the spider from the bottom back to the bottom; the second
        // attack sound shows that it really moved in between.
        w.StepSeconds(2.2f);
        Assert.True(spider.isMoving);
        Assert.Equal(Bottom, spider.transform.position.Y, 3);
        Assert.Equal(2, w.Sounds.Count(AttackClip.Name));
    }

    [Theory]
    [InlineData(EnemySpider.AttackType.Auto)]
    [InlineData(EnemySpider.AttackType.DetectPlayer)]
    public void Disabled_and_enabled_again_it_is_back_at_its_high_point_with_its_cycle_stopped(EnemySpider.AttackType type)
    {
        using var w = World();
        var spider = Spider(5, Top, type);
        w.Player.transform.position = new Vector3(5.5f, w.Player.transform.position.Y, 0);
        w.StepSeconds(0.1f);
        Assert.True(spider.isMoving);

        // The player leaves before the spider is disabled, otherwise a watching spider would sense
        // it on waking and a new cycle would look like the old one surviving.
        w.Player.transform.position = new Vector3(-5f, w.Player.transform.position.Y, 0);
        spider.gameObject.SetActive(false);
        Assert.False(spider.isMoving);
        spider.gameObject.SetActive(true);
        Assert.Equal(new Vector3(5, Top, 0), spider.transform.position);
        w.StepSeconds(1f);
        Assert.False(spider.isMoving);
        Assert.Equal(Top, spider.transform.position.Y, 3);

        // Only the watching spider starts again, once it senses the player.
        w.Player.transform.position = new Vector3(5.5f, w.Player.transform.position.Y, 0);
        w.StepSeconds(0.3f);
        // The expected value follows the type: true for DetectPlayer, false for Auto, which stays
        // put even with the player below.
        Assert.Equal(type == EnemySpider.AttackType.DetectPlayer, spider.isMoving);
    }

    [Fact]
    public void Two_hits_show_on_its_bar_while_it_keeps_moving_and_the_third_drops_it_off_its_thread()
    {
        using var w = World();
        var spider = Spider(5, Top);
        // At 0.5 s the spider is resting at the bottom, so both hits land during the pause.
        w.StepSeconds(0.5f);
        var bar = spider.healthBar!;
        Assert.NotNull(bar);

        spider.TakeDamage(20, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        // A hit of 20 takes 0.4 off the bar: 1, 0.6, 0.2. The third exceeds what is left and
        // kills.
        Assert.Equal(0.6f, bar.Fraction, 3);
        spider.TakeDamage(20, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        Assert.Equal(0.2f, bar.Fraction, 3);
        Assert.Equal(2, w.Sounds.Count(EnemyWorld.HitClip.Name));
        w.StepSeconds(1.2f);
        Assert.True(spider.isMoving);
        Assert.True(spider.transform.position.Y > Bottom + 0.1f, "still climbing after the hits");

        spider.TakeDamage(20, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        float y = spider.transform.position.Y;
        Assert.True(spider.isDead);
        Assert.False(spider.enabled);
        // The local still holds a reference, so this tests the object's conversion to bool, which
        // is false once it is destroyed.
        Assert.False(bar);
        Assert.Equal(0, spider.lineRen!.positionCount);
        Assert.All(spider.GetComponents<Collider2D>(), c => Assert.False(c.enabled));
        Assert.Equal(1, w.Sounds.Count(EnemyWorld.DieClip.Name));
        var body = spider.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        Assert.Equal(2f, body.gravityScale);

        // A hop, then a fall through the floor; gone 1.5 s after death.
        w.StepSeconds(0.2f);
        Assert.True(spider.transform.position.Y > y, "hops up first");
        w.StepSeconds(1f);
        Assert.True(spider.transform.position.Y < y - 1, "then falls");
        spider.TakeDamage(20, Vector2.Zero, null, Vector3.Zero);
        Assert.Equal(1, w.Sounds.Count(EnemyWorld.DieClip.Name));
        Assert.True(spider.gameObject);
        // 0.2 + 1 + 0.35 = 1.55 s since death, just past the 1.5 s removal; the check before it,
        // at 1.2 s, still found the object.
        w.StepSeconds(0.35f);
        Assert.False(spider.gameObject);
        Assert.Empty(w.Run.Errors());
    }
}
