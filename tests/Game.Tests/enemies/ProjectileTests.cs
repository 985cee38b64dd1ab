/*
 * Launches enemy projectiles and bursts in a simulated world and checks how they travel, whom they
 * hurt and how they end. Small factories build a projectile from bare components, and the test
 * then launches it with Init or Action or, for a grenade, lets it drop. Launchers, targets and
 * templates are made in the start callback of WalkerWorld. Some spent projectiles switch off and
 * others are destroyed, so the tests look at the active flag or at the object itself. Effects are
 * counted through EffectPool or by live Marker components.
 */
namespace Lanternfield.Game.Tests.enemies;

public class ProjectileTests
{
    /// <summary>
    /// Builds a shot 0.4 wide that is not launched yet; the caller does that with Init. The tune
    /// callback runs last and may override the defaults.
    /// </summary>
    private static BouncingBullet Bouncer(Vector2 pos, Action<BouncingBullet>? tune = null)
    {
        var go = new GameObject("Bouncer") { layer = GameLayers.IgnoreAll };
        go.transform.position = new Vector3(pos, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.4f);
        go.AddComponent<CollisionMover>().solidMask = 1 << GameLayers.Platform;
        var b = go.AddComponent<BouncingBullet>();
        // Platforms are included because one test uses a launcher that is solid ground and a
        // damage receiver at once.
        b.damageLayer = (1 << GameLayers.Enemies) | (1 << GameLayers.Platform);
        tune?.Invoke(b);
        return b;
    }

    /// <summary>
    /// Each floor contact takes the reduction off the force, and the result is the next upward
    /// speed. From 5 with 0.5 off, nine contacts leave 4.5 down to 0.5 and the tenth leaves 0,
    /// which ends the shot. Starting at 0.5, the first contact already leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, true, new[] { 4.5f, 4f, 3.5f, 3f, 2.5f, 2f, 1.5f, 1f, 0.5f })]
    [InlineData(0.5f, 0.5f, true, new float[0])]
    [InlineData(5f, 0.5f, false, new float[0])] // never set up: no bounce budget, out at the first contact
    public void A_bouncing_shot_loses_its_bounce_at_each_floor_contact_and_goes_out_when_none_is_left(float force, float reduce, bool init, float[] bounces)
    {
        GameObject? puff = null;
        using var w = WalkerWorld.Start(() => puff = WalkerWorld.Template<Marker>("Puff"));
        var b = Bouncer(new Vector2(-30, 1), s =>
        {
            s.bounceForce = force;
            s.reduceForcePerImpact = reduce;
            s.bouncingFX = puff;
        });
        if (init)
        {
            b.Init(new Vector2(1, 0), null);
        }

        var seen = new List<float>();
        float last = 0, x0 = b.transform.position.X;
        for (int i = 0; i < 600 && b.gameObject.activeSelf; i++)
        {
            w.Step();
            // A bounce shows as the vertical speed turning from zero or below to positive, so the
            // value noted is the speed just after the contact.
            if (b.velocity.Y > 0 && last <= 0)
            {
                seen.Add(b.velocity.Y);
            }

            last = b.velocity.Y;
        }

        Assert.False(b.gameObject.activeSelf);
        Assert.Equal(bounces, seen.ToArray());
        // The last contact, which ends the shot, makes a puff too, hence one more than the
        // bounces.
        Assert.Equal(bounces.Length + 1, EffectPool.Current.CountOf(puff!));
        Assert.True(b.transform.position.X > x0, "flies right");
    }

    [Fact]
    public void A_bouncing_shot_spares_its_launcher_for_the_first_fifth_of_a_second()
    {
        DamageLog? owner = null;
        using var w = WalkerWorld.Start(() =>
        {
            // The launcher is under the shot and wraps it: solid and a damage receiver.
            owner = WalkerWorld.Receiver("Launcher", new Vector2(-20, 0.5f), new Vector2(3, 1), GameLayers.Platform);
        });
        // The launcher's top is at y 1 and the shot reaches 0.2 below its centre, so it starts
        // just 0.01 above. The second shot starts inside the launcher.
        var b = Bouncer(new Vector2(-20.5f, 1.21f));
        var inside = Bouncer(new Vector2(-20.5f, 0.5f));
        b.Init(new Vector2(1, 0), owner!.gameObject);
        inside.Init(new Vector2(1, 0), owner.gameObject);
        w.StepSeconds(0.15f);
        // An untouched force of 5 shows that the shot has not bounced on its launcher 0.15 s in.
        Assert.Equal(5f, b.bouncingForce);
        Assert.Empty(owner.Hits);
        Assert.True(inside.gameObject.activeSelf);
        // Brings the time to 0.25 s, past the grace of 0.2 s.
        w.StepSeconds(0.1f);
        Assert.True(b.bouncingForce < 5f || !b.gameObject.activeSelf, "after the grace the launcher is ground (or a target) again");
        Assert.False(inside.gameObject.activeSelf);
        Assert.Contains(owner.Hits, h => h.Damage == 1);
    }

    [Fact]
    public void A_wall_ends_a_bouncing_shot_with_its_effect_and_a_receiver_takes_one_damage()
    {
        GameObject? fx = null;
        DamageLog? victim = null;
        using var w = WalkerWorld.Start(() =>
        {
            fx = WalkerWorld.Template<Marker>("Poof");
            victim = WalkerWorld.Receiver("Victim", new Vector2(-16, 0.5f), new Vector2(0.5f, 1));
        });
        // Starting 0.21 up keeps these shots just clear of the floor. One heads for the wall, the
        // other for the victim two units ahead.
        var b = Bouncer(new Vector2(8, 0.21f), s => s.destroyFX = fx);
        var c = Bouncer(new Vector2(-18, 0.21f), s => s.destroyFX = fx);
        b.Init(new Vector2(1, 0), null);
        c.Init(new Vector2(1, 0), null);
        Assert.True(w.Run.StepUntil(() => !b.gameObject.activeSelf && !c.gameObject.activeSelf, 120));
        // This is the shot's centre, which stops about half its width, 0.2, short of the surface
        // it meets.
        Assert.InRange(b.transform.position.X, 9.7f, 9.81f);
        Assert.Equal(1, Assert.Single(victim!.Hits).Damage);
        Assert.Equal(2, EffectPool.Current.CountOf(fx!));
    }

    /// <summary>
    /// Builds a falling bullet as a trigger on a kinematic body, so gravity does not move it;
    /// Action launches it. It sits on the enemies' layer, which lets another bullet target it.
    /// </summary>
    private static FallingProjectileBulletBullet Falling(Vector2 pos, int targets)
    {
        var go = new GameObject("Falling") { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(pos, 0);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.2f;
        c.isTrigger = true;
        var f = go.AddComponent<FallingProjectileBulletBullet>();
        f.targetLayer = targets;
        return f;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Falling_bullets_of_one_launcher_pass_each_other_and_others_destroy_each_other(bool sameOwner, bool destroyed)
    {
        GameObject? a = null, b = null;
        using var w = WalkerWorld.Start(() =>
        {
            a = new GameObject("LauncherA");
            b = new GameObject("LauncherB");
        });
        var left = Falling(new Vector2(-22, 3), 1 << GameLayers.Enemies);
        var right = Falling(new Vector2(-18, 3), 1 << GameLayers.Enemies);
        left.Action(new Vector2(1, 0), 5, a);
        right.Action(new Vector2(-1, 0), 5, sameOwner ? a : b);
        // The bullets start 4 apart and close at 10 units a second, so they meet after 0.4 s. By
        // 1.2 s a bullet that passed through has gone 6 units, from -22 to -16.
        w.StepSeconds(1.2f);
        // A spent bullet switches off, back to its launcher's pool.
        Assert.Equal(destroyed, !left.gameObject.activeSelf);
        Assert.Equal(destroyed, !right.gameObject.activeSelf);
        if (!destroyed)
        {
            Assert.True(left.transform.position.X > -17, "passed through");
        }
    }

    [Fact]
    public void A_falling_bullet_hurts_what_it_meets_ends_on_a_wall_and_can_be_shot_down()
    {
        DamageLog? target = null;
        GameObject? boom = null;
        using var w = WalkerWorld.Start(() =>
        {
            target = WalkerWorld.Receiver("Target", new Vector2(-20, 0.5f), new Vector2(1, 1));
            boom = new GameObject("Boom", typeof(Marker));
        });
        int targets = (1 << GameLayers.Enemies) | (1 << GameLayers.Platform);
        var down = Falling(new Vector2(-20, 4), targets);
        down.ExplosionFX = boom;
        down.damageToGive = 40;
        down.Action(new Vector2(0, -1), 6, null);
        // Gets no explosion effect, which matters for the marker count at the end.
        var wall = Falling(new Vector2(8, 3), targets);
        wall.Action(new Vector2(1, 0), 6, null);
        var shotDown = Falling(new Vector2(-30, 5), targets);
        shotDown.ExplosionFX = boom;
        w.Step();
        // A bullet ignores damage until Action has launched it; the same hit after launching ends
        // it.
        shotDown.TakeDamage(1, Vector2.Zero, null, Vector3.Zero);
        Assert.True(shotDown.gameObject.activeSelf, "not launched yet: a hit does nothing");
        shotDown.Action(new Vector2(0, 1), 1, null);
        shotDown.TakeDamage(1, Vector2.Zero, null, Vector3.Zero);
        w.StepSeconds(1f);

        Assert.Equal(40, Assert.Single(target!.Hits).Damage);
        Assert.False(down.gameObject.activeSelf);
        Assert.False(wall.gameObject.activeSelf);
        Assert.False(shotDown.gameObject.activeSelf);
        // The effect object itself counts as one, and the bullet that met the target and the one
        // shot down add a copy each.
        Assert.Equal(3, WalkerWorld.Live<Marker>());
    }

    /// <summary>
    /// Builds a grenade that falls under physics. The extra callback receives the game object, so a
    /// test can add further components before the grenade is used.
    /// </summary>
    private static Grenade MakeGrenade(Vector2 pos, Action<GameObject>? extra = null)
    {
        var go = new GameObject("Grenade") { layer = GameLayers.IgnoreAll };
        go.transform.position = new Vector3(pos, 0);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = 0.2f;
        var g = go.AddComponent<Grenade>();
        g.collisionLayer = 1 << GameLayers.Enemies;
        extra?.Invoke(go);
        return g;
    }

    /// <summary>
    /// The grenade drops at x -20 with one walker 1 unit away on each side, a receiver 2 units away
    /// and another 4 units away. The walkers have no speed, so these distances hold until the
    /// blast.
    /// </summary>
    [Fact]
    public void A_grenade_arms_at_its_first_collision_and_blows_half_a_second_later_hurting_inside_its_radius()
    {
        DamageLog? near = null, far = null;
        EnemyAI? tough = null, immortal = null;
        GameObject? loot = null, flash = null;
        using var w = WalkerWorld.Start(() =>
        {
            near = WalkerWorld.Receiver("Near", new Vector2(-18, 0.5f), new Vector2(1, 1));
            far = WalkerWorld.Receiver("Far", new Vector2(-24, 0.5f), new Vector2(1, 1));
            tough = WalkerWorld.Walker(-21, tune: e =>
            {
                e.healthType = EnemyAI.HealthType.HealthAmount;
                e.health = 1000;
                e.moveSpeed = 0;
            });
            immortal = WalkerWorld.Walker(-19, tune: e =>
            {
                e.healthType = EnemyAI.HealthType.Immortal;
                e.moveSpeed = 0;
            });
            loot = new GameObject("Loot", typeof(Marker));
            flash = WalkerWorld.Template<Marker>("Flash");
        });
        var g = MakeGrenade(new Vector2(-20, 3), go =>
        {
            var drop = go.AddComponent<EnemySpawnItem>();
            // With the ordinary drops off and a forced object set, exactly one copy of the loot is
            // expected.
            drop.useSpawn = false;
            drop.forceSpawnObj = loot;
        });
        g.DestroyFX.Add(flash);
        // An empty entry in the effect list must not stop the explosion.
        g.DestroyFX.Add(null);

        Assert.True(w.Run.StepUntil(() => g.isBlowingUp, 120), "arms on landing");
        float armed = w.Run.Runtime.Clock.time;
        Assert.True(w.Run.StepUntil(() => !g, 120));
        // The half second is counted from arming, with a few frames of tolerance.
        Assert.InRange(w.Run.Runtime.Clock.time - armed, 0.48f, 0.54f);

        Assert.Equal(100, Assert.Single(near!.Hits).Damage);
        Assert.Empty(far!.Hits);
        Assert.True(tough!.isDead, "a blast kills whatever the health");
        // The health number is untouched: the blast kills directly instead of subtracting damage,
        // and the immortal walker alone survives it.
        Assert.Equal(1000f, tough.currentHealth);
        Assert.False(immortal!.isDead);
        // Without the pooled flashes, the markers left are the loot object and its dropped copy.
        Assert.Equal(2, WalkerWorld.Live<Marker>() - EffectPool.Current.CountOf(flash!));
        Assert.Equal(1, EffectPool.Current.CountOf(flash!));
        var fx = EngineObject.FindObjectsOfType<Marker>();
        // Leaves out the loot by name, so the match has to be the flash. It lies at y 0, not at
        // the grenade's centre, which is 0.2 above whatever it rests on.
        Assert.Contains(fx, m => m.name != "Loot" && !m.name.StartsWith("Loot", StringComparison.Ordinal) && MathF.Abs(m.transform.position.Y) < 0.01f);
        w.StepSeconds(0.4f);
        // The tough walker counts as dead at once, but its collider goes only when the push-back
        // has ended.
        Assert.False(tough.GetComponent<BoxCollider2D>()!.enabled, "dies at the end of its push-back");
    }

    [Fact]
    public void A_grenade_told_to_blow_at_once_explodes_in_the_air()
    {
        DamageLog? near = null;
        using var w = WalkerWorld.Start(() => near = WalkerWorld.Receiver("Near", new Vector2(-20, 4), new Vector2(1, 1)));
        var g = MakeGrenade(new Vector2(-20, 6));
        // The last argument sets it off inside the call, so no step is needed. The receiver's
        // centre is 2 below, within the radius of 2.5.
        g.Init(1f, 7, 2.5f, true);
        Assert.False(g);
        Assert.Equal(7, Assert.Single(near!.Hits).Damage);
        // Asking a spent grenade to explode again must not hurt anyone twice.
        g.DoExplosion();
        Assert.Single(near.Hits);
    }

    /// <summary>
    /// Neighbouring shots are 360 / count degrees apart: 90 for four, 36 for ten.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0f, 90f, 180f, 270f })]
    [InlineData(10, new[] { 0f, 36f, 72f, 108f, 144f, 180f, 216f, 252f, 288f, 324f })]
    public void A_ring_burst_sends_its_shots_at_even_angles_from_the_right(int count, float[] angles)
    {
        GameObject? shot = null, burst = null;
        using var w = WalkerWorld.Start(() =>
        {
            shot = WalkerWorld.Shot();
            burst = WalkerWorld.Template<SpreadBullet>("Ring", s =>
            {
                s.numberBullet = count;
                s.projectile = shot;
                s.damagePerBullet = 12;
                s.bulletSpeed = 4;
            });
        });
        // Taking the burst from the pool switches it on, which fires the ring at once; it is
        // already off again when the call returns.
        var copy = EffectPool.GetNextObject(burst!, new Vector3(-20, 5, 0));
        Assert.False(copy.activeSelf, "the burst switches itself off");
        var shots = EngineObject.FindObjectsOfType<SimpleProjectile>();
        Assert.Equal(count, shots.Length);
        // Atan2 gives -180 to 180 degrees, so adding 360 and taking the remainder maps, for
        // example, -90 to 270. Sorting makes the comparison independent of firing order.
        var got = shots.Select(s => (MathF.Atan2(s.Direction.Y, s.Direction.X) * 180f / MathF.PI + 360f) % 360f).OrderBy(a => a).ToArray();
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(angles[i], got[i], 0.01f);
        }

        Assert.All(shots, s =>
        {
            Assert.Equal(12, s.Damage);
            Assert.Equal(4f, s.Speed);
            Assert.Same(copy, s.Owner);
            Assert.Equal(new Vector3(-20, 5, 0), s.transform.position);
        });

        EffectPool.GetNextObject(burst!, new Vector3(-20, 5, 0));
        // No frame has passed, so the first ring's shots are still there and the total doubles.
        // This shows that the burst can be used again.
        Assert.Equal(2 * count, EngineObject.FindObjectsOfType<SimpleProjectile>().Length);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_two_way_burst_fires_right_and_if_set_left_with_the_values_given_before_it_is_switched_on(bool two, int count)
    {
        GameObject? shot = null, tornado = null;
        using var w = WalkerWorld.Start(() =>
        {
            shot = WalkerWorld.Shot();
            tornado = WalkerWorld.Template<TornadoBullet>("Tornado", t => t.projectile = shot);
        });
        var copy = EngineObject.Instantiate(tornado!, new Vector3(-20, 1, 0), Quaternion.Identity);
        // Must come before the copy is switched on, since switching on fires the shots with
        // whatever values it holds then.
        copy.GetComponent<TornadoBullet>()!.Init(two, 9, 6);
        copy.SetActive(true);
        Assert.False(copy.activeSelf);
        var shots = EngineObject.FindObjectsOfType<SimpleProjectile>();
        Assert.Equal(count, shots.Length);
        Assert.Contains(shots, s => s.Direction.X > 0.99f);
        // The shot to the right is there in both cases; the one to the left only when asked for.
        Assert.Equal(two, shots.Any(s => s.Direction.X < -0.99f));
        Assert.All(shots, s => Assert.Equal((9, 6f), (s.Damage, s.Speed)));
    }
}
