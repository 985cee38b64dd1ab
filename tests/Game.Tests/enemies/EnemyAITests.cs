/*
 * Drives EnemyAI through hits, walls, ledges, sight, freezing and death in a world started by
 * WalkerWorld.Start. Each test creates its enemy in the setup callback, where the tune delegate
 * sets its fields, then alternates stepping with assertions. Hit, X and Y shorten the common
 * calls. Many checks bracket a duration, asserting just before and just after the moment it should
 * end, so changing one step length shifts the checks that follow it.
 */
using static Lanternfield.Game.EnemyAI;

namespace Lanternfield.Game.Tests.enemies;

public class EnemyAITests
{
    /// <summary>
    /// With no attacker given, the player found through GameManager.Instance is used, so a world
    /// has to be running before this is called.
    /// </summary>
    private static void Hit(EnemyAI e, int damage = 1, GameObject? by = null) =>
        e.TakeDamage(damage, Vector2.Zero, by ?? GameManager.Instance!.Player!.gameObject, Vector3.Zero);

    private static float X(EnemyAI e) => e.transform.position.X;

    private static float Y(EnemyAI e) => e.transform.position.Y;

    [Fact]
    public void With_the_defaults_any_hit_kills_the_enemy_stands_dies_after_the_push_back_and_is_gone_a_second_later()
    {
        EnemyAI? e = null;
        GameObject? loot = null;
        using var w = WalkerWorld.Start(() =>
        {
            // The loot object carries a Marker itself, so the count is 1 before anything drops and
            // 2 once a copy has been spawned.
            loot = new GameObject("Loot", typeof(Marker));
            e = WalkerWorld.Walker(-20, tune: x =>
            {
                var drop = x.gameObject.AddComponent<EnemySpawnItem>();
                drop.useSpawn = false;
                drop.forceSpawnObj = loot;
            });
        });
        w.Step(20);
        Assert.True(X(e!) < -20.5f, "it walks left from the start");
        float x0 = X(e!);

        Hit(e!);
        Assert.True(e!.isDead);
        Assert.False(e.isPlaying);
        w.StepSeconds(0.3f);
        Assert.Equal(x0, X(e), 3);
        Assert.True(e.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(1, WalkerWorld.Live<Marker>());

        // The push-back ends between 0.3 s and 0.4 s after the hit; at that point the collider
        // goes off and the loot drops.
        w.StepSeconds(0.1f);
        Assert.False(e.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(2, WalkerWorld.Live<Marker>());

        // Hitting the corpse must neither drop more loot nor delay removal: 1.25 s after the first
        // hit the body is still there, at 1.45 s it is gone.
        Hit(e);
        w.StepSeconds(0.85f);
        Assert.True(e, "still there 1 s after its death has not passed yet");
        w.StepSeconds(0.2f);
        Assert.False(e, "removed 1 s after its death");
        Assert.Equal(2, WalkerWorld.Live<Marker>());
    }

    /// <summary>
    /// HitToKill counts hits and ignores their size, so 500, 500, 1 kills at the third.
    /// HealthAmount adds the damage up: 60 + 60 passes 100 at the second hit, and 30 + 30 + 30 + 10
    /// reaches exactly 100, which is enough to kill. A deadAtHit of 0 means the enemy never dies.
    /// In the rows that kill, the last hit is the fatal one, so no hit lands on a corpse and the
    /// effect count stays at two per hit.
    /// </summary>
    [Theory]
    [InlineData(HealthType.HitToKill, 0f, 1, new[] { 1 }, 1)]
    [InlineData(HealthType.HitToKill, 0f, 3, new[] { 500, 500, 1 }, 3)]
    [InlineData(HealthType.HealthAmount, 100f, 1, new[] { 60, 60 }, 2)]
    [InlineData(HealthType.HealthAmount, 100f, 1, new[] { 30, 30, 30, 10 }, 4)]
    [InlineData(HealthType.Immortal, 0f, 1, new[] { 1000, 1000 }, 0)]
    public void Hits_and_health_decide_when_the_enemy_dies(HealthType type, float health, int hits, int[] damages, int deadAtHit)
    {
        EnemyAI? e = null;
        GameObject? hurt = null;
        using var w = WalkerWorld.Start(() =>
        {
            hurt = WalkerWorld.Template<Marker>("HurtFX");
            e = WalkerWorld.Walker(-20, tune: x =>
            {
                x.healthType = type;
                x.health = health;
                x.maxHitToKill = hits;
                x.HurtEffect = hurt;
            });
        });
        int diedAt = 0;
        for (int i = 0; i < damages.Length; i++)
        {
            Hit(e!, damages[i]);
            if (e!.isDead && diedAt == 0)
            {
                diedAt = i + 1;
            }

            // Half a second outlasts the push-back, so the next hit meets an enemy that has
            // recovered.
            w.StepSeconds(0.5f);
        }

        Assert.Equal(deadAtHit, diedAt);

        // Every accepted hit shows the hurt effect (at the attacker and on the enemy); an immortal shows none.
        Assert.Equal(type == HealthType.Immortal ? 0 : 2 * damages.Length, EffectPool.Current.CountOf(hurt!));
    }

    /// <summary>
    /// The second hit comes at 0.2 s. At 0.5 s the first push-back alone would be over, yet the
    /// enemy is still held; it is released by 0.6 s, which is 0.4 s after the second hit.
    /// </summary>
    [Fact]
    public void A_second_hit_within_the_push_back_starts_it_over()
    {
        EnemyAI? e = null;
        using var w = WalkerWorld.Start(() => e = WalkerWorld.Walker(-20, tune: x => x.maxHitToKill = 3));
        Hit(e!);
        w.StepSeconds(0.2f);
        Hit(e!);
        w.StepSeconds(0.3f);
        Assert.False(e!.isPlaying);
        float x0 = X(e);
        w.StepSeconds(0.1f);
        Assert.True(e.isPlaying);
        w.StepSeconds(0.3f);
        Assert.True(X(e) < x0 - 0.2f, "walks on after the push-back");
    }

    [Fact]
    public void Walking_into_a_wall_turns_it_back_and_mirrors_the_sprite()
    {
        EnemyAI? e = null;
        using var w = WalkerWorld.Start(() =>
        {
            // Centred on 4.5 and 1 wide, the wall has its right face at 5, so the first turn is
            // expected 0.35 to 0.5 units short of it.
            PlayerWorld.Box("WallLeft", new Vector2(4.5f, 1), new Vector2(1, 2), GameLayers.Platform);
            e = WalkerWorld.Walker(7);
        });
        var turns = new List<(float X, float Scale)>();
        float sign = e!.transform.localScale.X;
        for (int i = 0; i < 240; i++)
        {
            w.Step();
            // Comparing signs records one entry per flip instead of one per step. A positive scale
            // goes with walking left, so the first turn must give -1 and the second 1.
            if (MathF.Sign(e.transform.localScale.X) != MathF.Sign(sign))
            {
                sign = e.transform.localScale.X;
                turns.Add((X(e), sign));
            }
        }

        Assert.True(turns.Count >= 2, $"turns: {turns.Count}");
        Assert.InRange(turns[0].X, 5.35f, 5.5f);
        Assert.Equal(-1, turns[0].Scale);
        Assert.InRange(turns[1].X, 9.5f, 9.65f);
        Assert.Equal(1, turns[1].Scale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_a_ledge_it_turns_unless_told_to_walk_off(bool ignoreLedges)
    {
        EnemyAI? e = null;
        using var w = WalkerWorld.Start(() =>
        {
            // The platform spans x 20 to 26 with its top at 2. The enemy's centre rides about 0.4
            // above its feet, hence 2.38 to 2.45 on the ledge and 0.38 to 0.45 on the floor.
            PlayerWorld.Box("Ledge", new Vector2(23, 1.5f), new Vector2(6, 1), GameLayers.Platform);
            e = WalkerWorld.Walker(23, feet: 2, tune: x => x.ignoreCheckGroundAhead = ignoreLedges);
        });
        float minX = float.MaxValue, minY = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            w.Step();
            minX = MathF.Min(minX, X(e!));
            minY = MathF.Min(minY, Y(e!));
        }

        if (ignoreLedges)
        {
            Assert.True(minX < 15, "walked off and on along the floor");
            Assert.InRange(minY, 0.38f, 0.45f);
        }
        else
        {
            Assert.InRange(minX, 20f, 20.5f);
            Assert.InRange(minY, 2.38f, 2.45f);
        }
    }

    /// <summary>
    /// Having no ground under it during the fall must not count as a ledge: it starts with its feet
    /// at 4, lands within the second and still heads left.
    /// </summary>
    [Fact]
    public void In_the_air_it_does_not_turn()
    {
        EnemyAI? e = null;
        using var w = WalkerWorld.Start(() => e = WalkerWorld.Walker(-20, feet: 4));
        w.StepSeconds(1f);
        Assert.Equal(-1, e!._direction.X);
        Assert.True(e.transform.localScale.X > 0);
        Assert.InRange(Y(e), 0.38f, 0.45f);
    }

    [Theory]
    [InlineData(-34f, false, 3)] // sees the player 6 units off: one shot per second
    [InlineData(-34f, true, 0)] // a crate in between
    [InlineData(-28f, false, 0)] // the player is beyond the sight ray
    public void It_shoots_once_per_fire_rate_while_the_sight_ray_meets_the_player_first(float x, bool crate, int shots)
    {
        EnemyAI? e = null;
        GameObject? shot = null;
        using var w = WalkerWorld.Start(() =>
        {
            shot = WalkerWorld.Shot();
            if (crate)
            {
                // The crate covers x -37.5 to -36.5, between the enemy at -34 and the player at
                // -40. Platform is in shootableLayer, so the ray meets the crate first and no shot
                // follows.
                PlayerWorld.Box("Crate", new Vector2(-37, 0.5f), new Vector2(1, 1), GameLayers.Platform);
            }

            e = WalkerWorld.Walker(x, tune: a =>
            {
                // Standing still keeps the distance to the player fixed, so the sight result
                // cannot change during the run.
                a.moveSpeed = 0;
                a.isUseProjectile = true;
                a.projectile = shot;
                a.shootableLayer = (1 << GameLayers.Player) | (1 << GameLayers.Platform);
                var muzzle = new GameObject("Muzzle");
                muzzle.transform.SetParent(a.transform, false);
                muzzle.transform.localPosition = new Vector3(-0.5f, 0, 0);
                a.PointSpawn = muzzle.transform;
            });
        });
        w.StepSeconds(3.5f);
        var fired = EngineObject.FindObjectsOfType<SimpleProjectile>();
        Assert.Equal(shots, fired.Length);
        foreach (var s in fired)
        {
            Assert.Same(e!.gameObject, s.Owner);
            Assert.Equal(new Vector2(-1, 0), s.Direction);
            Assert.Equal(30, s.Damage);
            Assert.Equal(10f, s.Speed);
        }
    }

    /// <summary>
    /// From -36 the player at -40 is 4 units away and the speed doubles to 6; from -30 he is 10
    /// away and it stays at 3. The velocity is negative because the enemy walks left.
    /// </summary>
    [Theory]
    [InlineData(-36f, 6f)]
    [InlineData(-30f, 3f)]
    public void It_hurries_while_the_player_is_on_its_sensing_line(float x, float speed)
    {
        EnemyAI? e = null;
        using var w = WalkerWorld.Start(() => e = WalkerWorld.Walker(x, tune: a => a.moveFastWhenDetectPlayer = true));
        w.StepSeconds(0.3f);
        Assert.Equal(-speed, e!.velocity.X, 0.2f);
    }

    [Fact]
    public void A_frozen_enemy_stands_for_four_seconds_even_when_hit_meanwhile()
    {
        EnemyAI? e = null;
        GameObject? ice = null;
        using var w = WalkerWorld.Start(() =>
        {
            e = WalkerWorld.Walker(-20, tune: a => a.maxHitToKill = 3);
            ice = new GameObject("Ice");
            ice.transform.SetParent(e.transform, false);
            e.frozenObjFX = ice;
        });
        // The ice object is already hidden when Start returns, although nothing in this test
        // switches it off.
        Assert.False(ice!.activeSelf);
        w.Step(10);
        e!.Freeze(w.Player.gameObject);
        Assert.True(ice.activeSelf);
        float x0 = X(e);
        w.StepSeconds(1f);
        Hit(e);
        e.Freeze(w.Player.gameObject); // no second freeze on top
        // This reaches 3.8 s after the first freeze, and the next wait 4.1 s. Had the second
        // Freeze restarted the time, the enemy would stay frozen until about 5 s.
        w.StepSeconds(2.8f);
        Assert.True(e.isFreezing);
        Assert.Equal(x0, X(e), 3);
        w.StepSeconds(0.3f);
        Assert.False(e.isFreezing);
        Assert.False(ice.activeSelf);
        w.StepSeconds(0.5f);
        Assert.True(X(e) < x0 - 0.3f, "walks again after the thaw");
    }

    [Theory]
    [InlineData(DIEBEHAVIOR.NORMAL)]
    [InlineData(DIEBEHAVIOR.FALLOUT)]
    [InlineData(DIEBEHAVIOR.BLOWUP)]
    public void The_body_leaves_by_its_die_behaviour(DIEBEHAVIOR how)
    {
        EnemyAI? e = null;
        GameObject? boom = null;
        using var w = WalkerWorld.Start(() =>
        {
            boom = WalkerWorld.Template<Marker>("Boom");
            e = WalkerWorld.Walker(-20, tune: a =>
            {
                a.dieBehavior = how;
                a.DestroyEffect = boom;
            });
        });
        w.Step(10);
        float y0 = Y(e!);
        Hit(e!);
        w.StepSeconds(0.4f);
        // BLOWUP removes the body as soon as the push-back is over and shows the destroy effect
        // once. The other two behaviours must leave that effect unused even though it is assigned.
        if (how == DIEBEHAVIOR.BLOWUP)
        {
            w.Step();
            Assert.False(e);
            Assert.Equal(1, EffectPool.Current.CountOf(boom!));
            return;
        }

        // The highest point has to be followed step by step, since by the end of the loop a
        // FALLOUT body is already below the floor.
        float peak = y0;
        for (int i = 0; i < 54; i++)
        {
            w.Step();
            peak = MathF.Max(peak, Y(e!));
        }

        Assert.True(e);
        if (how == DIEBEHAVIOR.FALLOUT)
        {
            Assert.True(peak > y0 + 0.7f, "pops up");
            Assert.True(Y(e!) < -1f, "falls through the floor");
        }
        else
        {
            Assert.Equal(y0, Y(e!), 3);
        }

        w.StepSeconds(0.2f);
        Assert.False(e);
        Assert.Equal(0, EffectPool.Current.CountOf(boom!));
    }

    /// <summary>
    /// GameFinish must disable the component itself, and the position is compared half a second
    /// later to show that no movement carries on.
    /// </summary>
    [Fact]
    public void A_finished_level_switches_the_enemy_off()
    {
        EnemyAI? e = null;
        using var w = WalkerWorld.Start(() => e = WalkerWorld.Walker(-20));
        w.Manager.GameFinish(5);
        w.Step(2);
        Assert.False(e!.enabled);
        float x0 = X(e);
        w.StepSeconds(0.5f);
        Assert.Equal(x0, X(e), 3);
    }
}
