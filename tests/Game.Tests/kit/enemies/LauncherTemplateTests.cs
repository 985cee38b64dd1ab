/*
 * Plays launchers and shooters through whole attacks, from the first shot to the last effect. Most
 * tests place a template and perhaps a DamageLog target in a WalkerWorld, while the bouncer test
 * uses Level 1 through LevelPlay. They step frames until the shots appear or end, using Active to
 * see which are in play, then check positions, owners and the hits recorded.
 */
namespace Lanternfield.Game.Tests.kit.enemies;

/// <summary>The shipped launchers and shooters with the real content, on the walker test level (floor top at y 0, a wall at x 10).</summary>
public class LauncherTemplateTests
{
    /// <summary>
    /// Keeps the template's own rotation, so a launcher stored at an angle is placed at that angle.
    /// </summary>
    private static GameObject Place(string template, float x, float y)
    {
        var t = Resources.Load(template)!;
        return EngineObject.Instantiate(t, new Vector3(x, y, 0), t.transform.rotation);
    }

    /// <summary>
    /// Spent bullets can stay in the scene inactive, ready for reuse, so only those active in the
    /// hierarchy are taken. A count of 0 therefore means none is in flight, not that none exists.
    /// </summary>
    private static List<T> Active<T>()
        where T : Component
    {
        var list = new List<T>();
        foreach (var c in EngineObject.FindObjectsOfType<T>())
        {
            if (c.gameObject.activeInHierarchy)
            {
                list.Add(c);
            }
        }

        return list;
    }

    [Fact]
    public void The_falling_volley_rains_six_bullets_evenly_over_its_row_that_blow_up_on_the_floor_and_hurt_what_they_meet_then_it_goes()
    {
        DamageLog? target = null;
        GameObject? volley = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                // The target is centred on x -19.2, the column of the fourth bullet, and is 0.8
                // wide where the columns are 1.6 apart. One bullet meets it, hence the single hit
                // expected below.
                target = WalkerWorld.Receiver("Target", new Vector2(-20 + 0.8f, 0.5f), new Vector2(0.8f, 1), GameLayers.Player);
                volley = Place("FallingVolley", -20, 8);
            },
            content: true);
        var launcher = volley!.GetComponent<FallingVolleyLauncher>()!;
        w.Step();
        Assert.True(launcher.IsRaining);

        var xs = new SortedSet<float>();
        for (int i = 0; i < 60; i++)
        {
            foreach (var b in Active<FallingProjectileBulletBullet>())
            {
                // A bullet is seen on many frames, but its rounded x enters the set once. Any
                // sideways drift would add further values and break the comparison with the six
                // columns.
                xs.Add(MathF.Round(b.transform.position.X, 2));
                Assert.Same(volley, b.Owner);
            }

            w.Step();
        }

        Assert.False(launcher.IsRaining);
        // Six bullets leave five gaps of 1.6, a row 8 units wide centred on the launcher at -20.
        Assert.Equal(new[] { -24f, -22.4f, -20.8f, -19.2f, -17.6f, -16f }, xs);
        Assert.True(w.Run.StepUntil(() => Active<FallingProjectileBulletBullet>().Count == 0, 60 * 3), "every bullet ends on the floor");
        Assert.Equal(100, Assert.Single(target!.Hits).Damage);
        w.StepSeconds(10f);
        Assert.True(volley.IsDestroyed, "the spent launcher removes itself");
        Assert.Empty(w.Run.Errors());
    }

    // A repeating volley rains with the bullets its last round spent: each must start again from the
    // row, flying, and hurt again, rather than keep where and how it blew up.
    [Fact]
    public void A_repeating_volley_rains_again_with_its_spent_bullets_from_the_row_and_they_hurt_again()
    {
        DamageLog? target = null;
        GameObject? volley = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                target = WalkerWorld.Receiver("Target", new Vector2(-20 + 0.8f, 0.5f), new Vector2(0.8f, 1), GameLayers.Player);
                volley = Place("FallingVolley", -20, 8);
                // Set during setup, before the first frame, so the launcher already knows it will
                // repeat when its first round ends.
                volley.GetComponent<FallingVolleyLauncher>()!.repeatEvery = 3f;
            },
            content: true);
        var launcher = volley!.GetComponent<FallingVolleyLauncher>()!;
        var firstRound = new HashSet<FallingProjectileBulletBullet>();
        w.Step();
        Assert.True(launcher.IsRaining);
        Assert.True(w.Run.StepUntil(
            () =>
            {
                // The condition runs on each step, so it also gathers bullets as they appear. It
                // waits for the rain to stop as well as for an empty sky, since no bullet may be
                // in flight between two drops.
                firstRound.UnionWith(Active<FallingProjectileBulletBullet>());
                return !launcher.IsRaining && Active<FallingProjectileBulletBullet>().Count == 0;
            },
            60 * 4), "the first round ends on the floor");
        Assert.Equal(6, firstRound.Count);
        Assert.Single(target!.Hits);

        Assert.True(w.Run.StepUntil(() => launcher.IsRaining, 60 * 3), "it rains again");
        var again = Active<FallingProjectileBulletBullet>();
        // On the frame the rain restarts only the first bullet is out, at the left end of the row.
        // It must be one of the objects from the first round, not a new one.
        var shot = Assert.Single(again);
        Assert.Contains(shot, firstRound);
        Assert.True(shot.allowMoving, "a reused bullet flies");
        Assert.Same(volley, shot.Owner);
        Assert.Equal(-24f, shot.transform.position.X, 2);
        Assert.True(shot.transform.position.Y > 7, $"a reused bullet starts from the row, not at y = {shot.transform.position.Y}");

        Assert.True(w.Run.StepUntil(() => !launcher.IsRaining && Active<FallingProjectileBulletBullet>().Count == 0, 60 * 4), "the second round ends on the floor");
        Assert.Equal(2, target.Hits.Count);
        var all = new List<FallingProjectileBulletBullet>();
        // Inactive bullets are counted too: still six after two rounds shows that the second made
        // none of its own.
        EngineObject.FindObjectsOfType(all, includeInactive: true);
        Assert.Equal(6, all.Count);
        Assert.Empty(w.Run.Errors());
    }

    // In Level 1 with the shipped player, whose own shape is a trigger the line of fire must still see.
    [Fact]
    public void The_bouncer_shooter_rolls_a_bouncing_fireball_along_the_floor_at_the_player_it_sees()
    {
        using var level = new LevelPlay().Play(30);
        var at = level.Player.transform.position;
        var t = Resources.Load("BouncerShooter")!;
        var shooter = EngineObject.Instantiate(t, new Vector3(at.X + 6, at.Y + 0.01f, 0), t.transform.rotation);
        Assert.True(level.StepUntil(() => Active<BouncingBullet>().Count > 0, 60 * 4), "a fireball is shot");
        var ball = Active<BouncingBullet>()[0];
        Assert.Same(shooter, ball.owner);
        Assert.True(ball._direction.X < 0, "towards the player on its left");

        bool bounced = false;
        int hearts = level.Player.Health;
        float x0 = ball.transform.position.X;
        Assert.True(
            level.StepUntil(
                () =>
                {
                    // Remembers any frame with a clear upward speed, because the ball may be
                    // falling again on the frame it reaches the player.
                    bounced |= ball.velocity.Y > 1f;
                    return level.Player.Health < hearts;
                },
                60 * 3),
            "the fireball reaches the player");
        Assert.True(bounced, "it bounces on its way");
        Assert.True(ball.transform.position.X < x0);
    }

    [Fact]
    public void The_spread_shooter_throws_up_a_ring_of_eight_shots_when_the_player_comes_close()
    {
        using var w = WalkerWorld.Start(() => Place("SpreadShooter", -37, 0.01f), playerX: -40, content: true);
        // The player stands 3 units to the left, yet the shots must go out all round, not only
        // towards that side.
        Assert.True(w.Run.StepUntil(() => Active<SimpleProjectile>().Count == 8, 60 * 4), "a ring of shots");
        var angles = new SortedSet<float>();
        foreach (var s in Active<SimpleProjectile>())
        {
            Assert.Equal(20, s.Damage);
            Assert.Equal(4f, s.Speed);
            float a = MathF.Atan2(s.Direction.Y, s.Direction.X) * 180f / MathF.PI;
            // Atan2 gives angles from -180 to 180, so they are shifted into 0 to 360: straight
            // down, -90, becomes 270. Two shots in one direction would merge in the set and leave
            // fewer than eight.
            angles.Add(MathF.Round((a + 360f) % 360f));
        }

        Assert.Equal(new[] { 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f }, angles);
        Assert.Empty(w.Run.Errors());
    }

    // Wherever an explosive rock ends, it blows up through its grenade: the blast hurts what is
    // within 1.2 units (once, never a direct hit on top) and leaves its effect.
    [Theory]
    [InlineData(-3f, 1f, 1f, 1, "hits a target in its path")]
    [InlineData(9.2f, 2f, 1f, 1, "ends on the wall below a target")]
    [InlineData(-3f, 1f, -1f, 0, "runs out of time in the open, away from the target")]
    public void An_explosive_rock_blows_up_wherever_it_ends_and_only_its_blast_hurts(float targetX, float targetY, float direction, int hits, string because)
    {
        DamageLog? target = null;
        // The rock starts at x -8, y 1. In the first case the target is in its path; in the second
        // it hangs one unit above the path near the wall at x 10, so only the blast can reach it;
        // in the third the rock flies the other way.
        using var w = WalkerWorld.Start(() => target = WalkerWorld.Receiver("Target", new Vector2(targetX, targetY), new Vector2(0.6f, 0.6f), GameLayers.Player), content: true);
        var rock = ShotLauncher.Launch(Resources.Load("ExplosiveRock")!, new Vector3(-8, 1f, 0), new Vector2(direction, 0), w.Player.gameObject, damage: 35);
        var breakFX = Resources.Load("BreakFX")!;
        Assert.True(w.Run.StepUntil(() => rock.IsDestroyed, 60 * 4), "the rock ends");
        // A count of exactly 1 also rules out a direct hit on top of the blast, which would record
        // two.
        Assert.Equal(hits, target!.Hits.Count);
        Assert.All(target.Hits, h => Assert.Equal(35, h.Damage));
        // The effect is expected in all three cases, including the one where nothing is hurt, so
        // it proves the explosion apart from its damage.
        Assert.True(EffectPool.Current.CountOf(breakFX) == 1, because);
        Assert.Empty(w.Run.Errors());
    }
}
