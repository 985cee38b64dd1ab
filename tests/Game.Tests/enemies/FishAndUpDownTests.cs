/*
 * Runs two monsters through a simulated world in fixed frames and checks what they do at chosen
 * moments. Each test first puts an EnemyWorld in play, then places a monster through the Fish or
 * UpDown helper and steps time by hand, so the expected moments follow from the tuned delays and
 * speeds. Movement is read from the transform, while deaths are read from counts of effects,
 * sounds and drops. The world is disposed when the test ends.
 */
using static Lanternfield.Game.Tests.Support.CritterWorld;

namespace Lanternfield.Game.Tests.enemies;

/// <summary>The fish's leaps, the up-and-down monster's cycle, and their one-hit deaths with drops.</summary>
public class FishAndUpDownTests
{
    [Fact]
    public void The_fish_hides_under_water_then_leaps_to_its_height_and_back_on_its_timer()
    {
        using var w = new EnemyWorld().Play();
        var fish = Fish(5, -2, j =>
        {
            j.firstDelay = 1;
            j.jumpInterval = 2;
            j.jumpHeight = 4;
            j.gravity = 20;
            j.surfaceOffset = 1;
        });
        var jumper = fish.GetComponent<FishJumper>()!;
        var shape = fish.GetComponent<BoxCollider2D>()!;
        var image = fish.GetComponent<SpriteRenderer>()!;
        w.StepSeconds(0.9f);
        Assert.False(jumper.isJumping);
        Assert.False(shape.enabled || image.enabled, "hidden while under water");
        Assert.Equal(-2f, fish.transform.position.Y);

        // The leap: up 4 units in sqrt(2 h / g) = 0.63 s, back down in as long.
        float peak = float.MinValue, peakAt = 0, t = 0.9f;
        bool headDown = false;
        // At 0.9 s the fish is not jumping yet, so the 1.2 s floor keeps the loop alive until the
        // first delay of 1 s has passed. After that the loop ends on landing, and 3 s caps a leap
        // that never ends.
        while (t < 3f && (t < 1.2f || jumper.isJumping))
        {
            w.Step();
            t += 1 / 60f;
            float y = fish.transform.position.Y;
            if (y > peak)
            {
                peak = y;
                peakAt = t;
            }

            headDown |= MathF.Abs(fish.transform.eulerAngles.Z - 180) < 20;
        }

        // The top is -2 + 4 = 2; sampling once a frame may miss it slightly.
        Assert.InRange(peak, 1.8f, 2.01f);
        // Leaping at 1 s and rising for 0.63 s puts the peak near 1.63 s and the landing near 2.26
        // s.
        Assert.InRange(peakAt, 1.55f, 1.75f);
        Assert.InRange(t, 2.2f, 2.35f);
        Assert.True(headDown, "turns head-down on the way down");
        Assert.Equal(new Vector3(5, -2, 0), fish.transform.position);
        Assert.Equal(2, FxCount); // a splash leaving the water and one coming back in
        Assert.False(shape.enabled);

        // Next leap 2 s after landing.
        w.StepSeconds(1.9f);
        Assert.False(jumper.isJumping);
        w.StepSeconds(0.2f);
        Assert.True(jumper.isJumping);
        Assert.True(shape.enabled && image.enabled);
    }

    [Fact]
    public void The_up_down_monster_rises_waits_sinks_and_waits_and_its_body_hurts_the_player()
    {
        using var w = new EnemyWorld().Play();
        var monster = UpDown(0, -1.5f, m =>
        {
            m.distance = 2;
            m.speed = 4;
            m.firstDelay = 0.5f;
            m.waitAtTop = 1;
            m.waitAtBottom = 1.5f;
        });

        // (time in s, expected y) — rises 2 units in 0.5 s.
        (float At, float Y)[] path = { (0.45f, -1.5f), (1.05f, 0.5f), (1.95f, 0.5f), (2.55f, -1.5f), (3.95f, -1.5f), (4.55f, 0.5f) };
        int health = w.Player.Health;
        float t = 0;
        // The rise starts at 0.5 s and tops out at 1 s, the sinking runs from 2 to 2.5 s, and the
        // next rise from 4 to 4.5 s. Samples lie 0.05 s either side of these turns, and each step
        // covers only the time since the last sample.
        foreach (var (at, y) in path)
        {
            w.StepSeconds(at - t);
            t = at;
            Assert.True(MathF.Abs(monster.transform.position.Y - y) < 1e-3f, $"at {at} s the monster is at y {monster.transform.position.Y}, expected {y}");
        }

        Assert.True(w.Player.Health < health, "risen into the player, it takes a heart");
    }

    public static TheoryData<string, int> Kills => new() { { "fish", 1 }, { "fish", 1000 }, { "updown", 1 }, { "updown", 500 } };

    [Theory]
    [MemberData(nameof(Kills))]
    public void Any_hit_kills_at_once_with_effect_sound_and_drops_and_a_second_hit_does_nothing(string kind, int damage)
    {
        using var w = new EnemyWorld().Play();
        Component enemy = kind == "fish" ? Fish(5, 1) : UpDown(5, 1);
        var receiver = (ICanTakeDamage)enemy;
        var drops = enemy.GetComponent<EnemySpawnItem>()!;
        drops.chanceSpawn = 1; // the forced drop plus the random one
        w.Step();

        receiver.TakeDamage(damage, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        // No frame passes between the two hits, so the enemy itself has to ignore the second; the
        // counts below are those of a single death.
        receiver.TakeDamage(damage, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        w.Step();
        Assert.False(enemy.gameObject);
        Assert.Equal(2, EnemyWorld.Drops);
        Assert.Equal(1, FxCount);
        Assert.Equal(1, w.Sounds.Count(EnemyWorld.DieClip.Name));
        if (kind == "fish")
        {
            Assert.Equal(0.5f, w.Sounds.VolumeOf(EnemyWorld.DieClip.Name), 3);
        }
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 2)]
    public void Default_drop_table_always_drops_one_forced_item_and_a_random_one_by_chance(float chance, int dropped)
    {
        using var w = new EnemyWorld().Play();
        var fish = Fish(5, 1);
        var table = fish.GetComponent<EnemySpawnItem>()!;
        // Checks the defaults first, because the expected counts rest on them: one forced item,
        // plus one more when the chance is 1.
        Assert.True(table.useSpawn && table.useForceSpawnItem && table.spawnNumber == 1);
        table.chanceSpawn = chance;
        fish.TakeDamage(1, Vector2.Zero, null, Vector3.Zero);
        w.Step();
        Assert.Equal(dropped, EnemyWorld.Drops);
    }
}
