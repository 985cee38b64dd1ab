/*
 * Exercises EnemyGrounded: damage and death, the health bar, burning, shocking and freezing,
 * player detection, patrol, and its reaction to game over and respawn. Make builds an EnemyWorld
 * around one tuned walker and starts play; the tests then call the enemy directly, step the world
 * and read its state, sounds, drops and effects. The player stands near x 0 and the walker starts
 * at 5 unless told otherwise. Effect tests depend on elapsed time, so their waits add up along the
 * method.
 */
namespace Lanternfield.Game.Tests.enemies;

public class EnemyTests
{
    /// <summary>
    /// The enemy is created while the world is being set up, so it is valid once Play has returned.
    /// The caller owns the returned world and disposes it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (EnemyWorld World, EnemyGrounded Enemy) Make(Action<EnemyGrounded>? tune = null, float x = 5)
    {
        EnemyGrounded? enemy = null;
        var world = new EnemyWorld(() => enemy = EnemyWorld.Walker<EnemyGrounded>(x, tune)).Play();
        return (world, enemy!);
    }

    /// <summary>
    /// Searches the scene on each read, so the value is the number of effect markers alive at that
    /// moment.
    /// </summary>
    private static int Fx => EngineObject.FindObjectsOfType<DropMarker.FxMarker>().Length;

    /// <summary>
    /// The last argument tells an ordinary death from an explosive end. An Explosion bullet
    /// overrides the NORMAL behaviour and gives the same result as BLOWUP with a normal bullet.
    /// </summary>
    [Theory]
    [InlineData(DIEBEHAVIOR.NORMAL, BulletFeature.Normal, true)]
    [InlineData(DIEBEHAVIOR.FALLOUT, BulletFeature.Normal, true)]
    [InlineData(DIEBEHAVIOR.NORMAL, BulletFeature.Explosion, false)]
    [InlineData(DIEBEHAVIOR.BLOWUP, BulletFeature.Normal, false)]
    public void A_killing_hit_dies_by_its_behaviour(DIEBEHAVIOR behaviour, BulletFeature bullet, bool dies)
    {
        var (world, enemy) = Make(e => e.dieBehavior = behaviour);
        using var _ = world;
        // The object is kept in a local so that its destruction can be checked later without going
        // through the enemy component.
        var go = enemy.gameObject;
        enemy.TakeDamage(1f, Vector2.Zero, null, Vector2.Zero, bullet);
        world.Step();

        if (!dies)
        {
            // The explosive end: an explosion, the enemy gone at once, nothing dropped, no death sound.
            Assert.False(go);
            Assert.Equal(1, Fx);
            Assert.Equal(0, EnemyWorld.Drops);
            Assert.Equal(0, world.Sounds.Count(EnemyWorld.DieClip.Name));
            return;
        }

        Assert.True(enemy.isDead);
        Assert.Equal(ENEMYSTATE.DEATH, enemy.enemyState);
        Assert.Equal(1, EnemyWorld.Drops);
        Assert.Equal(1, Fx);
        Assert.Equal(1, world.Sounds.Count(EnemyWorld.DieClip.Name));
        if (behaviour == DIEBEHAVIOR.FALLOUT)
        {
            // Pops up, then falls through the floor.
            float start = go.transform.position.Y;
            world.Step(10);
            Assert.True(go.transform.position.Y > start);
            world.StepSeconds(1);
            Assert.True(go.transform.position.Y < -1);
        }

        // Later hits are ignored; the body goes after a while.
        enemy.TakeDamage(5, Vector2.Zero, null, Vector3.Zero);
        Assert.Equal(1, EnemyWorld.Drops);
        world.StepSeconds(2.1f);
        Assert.False(go);
    }

    [Fact]
    public void A_surviving_hit_plays_the_hit_sound_and_shows_the_fraction_on_the_bar()
    {
        var (world, enemy) = Make(e => e.maxHealth = 4);
        using var _ = world;
        Assert.NotNull(enemy.healthBar);
        Assert.False(enemy.healthBar!.IsShown);
        // One point out of 4 leaves 3, so the bar shows 3 / 4 = 0.75. The later hit of 3 takes the
        // rest and removes the bar.
        enemy.TakeDamage(1, Vector2.Zero, null, Vector3.Zero);
        world.Step();
        Assert.Equal(3, enemy.currentHealth);
        Assert.Equal(0.75f, enemy.healthBar.Fraction);
        Assert.True(enemy.healthBar.IsShown);
        Assert.Equal(1, world.Sounds.Count(EnemyWorld.HitClip.Name));

        // The bar follows its enemy at the offset, hides after a while and goes with the last health.
        var p = enemy.transform.position;
        Assert.Equal(p.Y + 1.5f, enemy.healthBar.transform.position.Y, 3);
        world.StepSeconds(2.2f);
        Assert.False(enemy.healthBar.IsShown);
        // Fetched before the fatal hit, because the bar is destroyed along with the last health.
        var bar = enemy.healthBar.gameObject;
        enemy.TakeDamage(3, Vector2.Zero, null, Vector3.Zero);
        world.Step();
        Assert.False(bar);
    }

    /// <summary>
    /// The fraction is dropped each frame, not saved up: 0.6 removes 0 per frame, so ten frames
    /// cost nothing instead of 6, and 1.6 removes 1 per frame, so they cost 10 instead of 16.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0)]
    [InlineData(1.6f, 10)]
    public void Burning_removes_the_whole_part_of_its_amount_each_frame(float perFrame, int lost)
    {
        var (world, enemy) = Make(e => e.maxHealth = 100);
        using var _ = world;
        enemy.Burning(perFrame, enemy.gameObject);
        world.Step(10);
        Assert.Equal(100 - lost, enemy.currentHealth);
    }

    [Fact]
    public void A_shocking_bullet_deals_its_damage_and_stores_a_tiny_per_frame_amount()
    {
        var (world, enemy) = Make(e => e.maxHealth = 100);
        using var _ = world;
        world.Step();
        enemy.TakeDamage(30f, Vector2.Zero, null, Vector2.Zero, BulletFeature.Shocking);
        Assert.Equal(ENEMYEFFECT.SHOKING, enemy.enemyEffect);
        // A hit of 30 stores 0.5 per frame. That has no whole part, so 30 more steps leave the
        // health at 100 - 30 = 70; adding up the halves would have cost another 15.
        Assert.Equal(0.5f, enemy.damageShockingPerFrame, 3);
        world.Step(30);
        Assert.Equal(70, enemy.currentHealth);
        world.StepSeconds(2);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
    }

    /// <summary>
    /// The second call comes at 2 s. The effect still holds at 3.95 s and is gone at 4.05 s, so it
    /// ran from the first call; a restart would have kept it until 6 s.
    /// </summary>
    [Fact]
    public void Freezing_again_does_not_prolong_a_freeze()
    {
        var (world, enemy) = Make();
        using var _ = world;
        enemy.Freeze(null);
        world.StepSeconds(2);
        enemy.Freeze(null);
        world.StepSeconds(1.95f);
        Assert.Equal(ENEMYEFFECT.FREEZE, enemy.enemyEffect);
        world.StepSeconds(0.1f);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
    }

    [Fact]
    public void A_timer_left_from_an_earlier_freeze_does_not_cut_a_later_one_short()
    {
        var (world, enemy) = Make();
        using var _ = world;
        enemy.Freeze(null);
        world.StepSeconds(1);
        // Burning replaces the running freeze and ends by itself before 2.5 s, which lets the next
        // Freeze take hold. The amount of 0 keeps the enemy unharmed.
        enemy.Burning(0, null);
        world.StepSeconds(1.5f);
        enemy.Freeze(null);

        // The first freeze's timer runs out 4 s after it began; the second lasts its own 4 s.
        world.StepSeconds(2);
        // This is 4.5 s after the first freeze and 2 s into the second. The next wait ends 4.1 s
        // into the second, when it must be over.
        Assert.Equal(ENEMYEFFECT.FREEZE, enemy.enemyEffect);
        world.StepSeconds(2.1f);
        Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
    }

    // The routine that ends an effect is kept and restarted: each new effect must get its own full time.
    [Theory]
    [InlineData(ENEMYEFFECT.FREEZE, 4f)]
    [InlineData(ENEMYEFFECT.BURNING, 1f)]
    [InlineData(ENEMYEFFECT.SHOKING, 2f)]
    public void An_effect_given_again_after_it_ended_lasts_its_full_time_each_time(ENEMYEFFECT effect, float lasts)
    {
        var (world, enemy) = Make(e => e.gameObject.AddComponent<Shaker>());
        using var _ = world;
        // Repeating the effect shows that the restarted routine does not carry over time from the
        // round before. Each round checks 0.1 s before the end and 0.1 s after it.
        for (int round = 0; round < 3; round++)
        {
            switch (effect)
            {
                case ENEMYEFFECT.FREEZE:
                    enemy.Freeze(null);
                    break;
                case ENEMYEFFECT.BURNING:
                    enemy.Burning(0, null);
                    break;
                default:
                    // The amounts here are 0 because this walker dies from a single point of
                    // damage, and a death would spoil the timing.
                    enemy.Shoking(0, null);
                    break;
            }

            world.StepSeconds(lasts - 0.1f);
            Assert.Equal(effect, enemy.enemyEffect);
            world.StepSeconds(0.2f);
            Assert.Equal(ENEMYEFFECT.NONE, enemy.enemyEffect);
        }
    }

    /// <summary>
    /// A refused freeze still clears the earlier effect, so the state becomes NONE rather than
    /// staying at BURNING or SHOKING.
    /// </summary>
    [Theory]
    [InlineData(ENEMYEFFECT.BURNING, true, ENEMYEFFECT.FREEZE)]
    [InlineData(ENEMYEFFECT.BURNING, false, ENEMYEFFECT.NONE)]
    [InlineData(ENEMYEFFECT.SHOKING, false, ENEMYEFFECT.NONE)]
    [InlineData(ENEMYEFFECT.SHOKING, true, ENEMYEFFECT.FREEZE)]
    public void Freezing_ends_the_effect_in_force_even_when_refused(ENEMYEFFECT before, bool canFreeze, ENEMYEFFECT after)
    {
        var (world, enemy) = Make(e =>
        {
            e.canBeFreeze = canFreeze;
            e.gameObject.AddComponent<Shaker>();
        });
        using var _ = world;
        if (before == ENEMYEFFECT.BURNING)
        {
            enemy.Burning(0, null);
        }
        else
        {
            enemy.Shoking(0, null);
            Assert.True(enemy.shakingHelper!.enabled);
        }

        enemy.Freeze(null);
        // No step is taken after Freeze, so both the new effect and the stopped shaking have to be
        // in place when the call returns.
        Assert.Equal(after, enemy.enemyEffect);
        Assert.False(enemy.shakingHelper!.enabled);
    }

    [Fact]
    public void A_dead_burning_enemy_is_removed_when_the_burn_ends()
    {
        var (world, enemy) = Make(e =>
        {
            e.maxHealth = 5;
            // The ordinary removal is pushed far away, so a body gone within the next second can
            // be put down to the end of the burn.
            e.removeAfterDeath = 100;
        });
        using var _ = world;
        var go = enemy.gameObject;
        // Of 2.5 per frame the whole part 2 counts: health goes 5, 3, 1 and runs out on the third
        // step.
        enemy.Burning(2.5f, null);
        world.Step(3);
        Assert.True(enemy.isDead);
        Assert.Equal(1, EnemyWorld.Drops);
        Assert.True(go);
        world.StepSeconds(1);
        Assert.False(go);
    }

    [Fact]
    public void A_rushing_enemy_waits_with_its_warning_then_rushes_at_the_player_and_is_gone_2s_later()
    {
        var (world, enemy) = Make(e =>
        {
            e.detectPlayerAct = DETECTPLAYER.RushIntoPlayer;
            e.transform.rotation = Quaternion.Identity; // facing away from the player
        });
        using var _ = world;
        var go = enemy.gameObject;
        float x0 = enemy.transform.position.X;
        enemy.DetectPlayer(0.5f);
        // The repeated call during the delay must be ignored, which the single detection sound
        // confirms.
        enemy.DetectPlayer(0.5f);
        world.Step();
        Assert.Equal(1, world.Sounds.Count(EnemyWorld.DetectClip.Name));
        Assert.Equal(ENEMYSTATE.IDLE, enemy.enemyState);
        Assert.True(enemy.warningIconDetectPlayer!.activeSelf);

        world.StepSeconds(0.45f);
        Assert.Equal(ENEMYSTATE.IDLE, enemy.enemyState);
        // The delay of 0.5 s is bracketed: just under it the enemy still idles with its warning
        // icon, just over it the rush has begun and the icon is hidden.
        world.StepSeconds(0.1f);
        Assert.Equal(ENEMYSTATE.RUSHINTOPLAYER, enemy.enemyState);
        Assert.False(enemy.warningIconDetectPlayer.activeSelf);
        // It was placed facing right, so the rush has to turn it towards the player on its left.
        Assert.False(enemy.isFacingRight());
        world.Step(10);
        Assert.True(enemy.transform.position.X < x0 - 1);

        // About 2.4 s after detection the enemy still exists, and about 2.7 s after it is gone,
        // which fits a removal 2 s after the rush started at 0.5 s.
        world.StepSeconds(1.7f);
        Assert.True(go);
        world.StepSeconds(0.3f);
        Assert.False(go);
    }

    /// <summary>
    /// The pending delay runs out after the death and must not turn DEATH into RUSHINTOPLAYER. The
    /// long removeAfterDeath keeps the body around so that its state can still be read.
    /// </summary>
    [Fact]
    public void An_enemy_killed_during_its_detection_delay_stays_dead()
    {
        var (world, enemy) = Make(e =>
        {
            e.detectPlayerAct = DETECTPLAYER.RushIntoPlayer;
            e.removeAfterDeath = 100;
        });
        using var _ = world;
        enemy.DetectPlayer(0.5f);
        world.Step();
        enemy.TakeDamage(1, Vector2.Zero, null, Vector3.Zero);
        world.StepSeconds(0.6f);
        Assert.Equal(ENEMYSTATE.DEATH, enemy.enemyState);
    }

    [Fact]
    public void The_target_checker_sees_the_player_only_in_front_and_the_enemy_walks_to_him()
    {
        // Facing right, away from the player at x 0.
        var (world, enemy) = Make(e =>
        {
            // A check distance of 6 covers the 5 units to the player, so at the start it is the
            // facing that prevents detection.
            e.gameObject.AddComponent<CheckTargetHelper>().checkDistance = 6;
            e.transform.rotation = Quaternion.Identity;
        });
        using var _ = world;
        world.Step(20);
        Assert.False(enemy.isPlayerDetected);

        enemy.transform.rotation = Mathf.FacingLeft;
        world.Step(2);
        Assert.True(enemy.isPlayerDetected);
        world.StepSeconds(0.6f);
        world.StepSeconds(2);
        Assert.InRange(enemy.transform.position.X, 0.5f, 2.5f);
    }

    [Fact]
    public void Game_over_stops_enemies_and_a_respawn_lets_them_detect_the_player_again()
    {
        EnemyGrounded? dead = null;
        // The second walker is created inside the first one's tune callback, so both belong to the
        // same world. It is killed before the game over to show that neither the stop nor the
        // respawn brings a corpse back.
        var (world, enemy) = Make(e => dead = EnemyWorld.Walker<EnemyGrounded>(8, d => d.removeAfterDeath = 100));
        using var _ = world;
        enemy.DetectPlayer(0);
        dead!.TakeDamage(1, Vector2.Zero, null, Vector3.Zero);
        world.Step(2);

        world.World.Manager.GameOver(true);
        world.Step();
        Assert.False(enemy.isPlaying);
        Assert.Equal(ENEMYSTATE.IDLE, enemy.enemyState);
        Assert.Equal(ENEMYSTATE.DEATH, dead.enemyState);

        world.World.Manager.Continue();
        world.Step();
        Assert.True(enemy.isPlaying);
        Assert.Equal(ENEMYSTATE.WALK, enemy.enemyState);
        // The respawn clears the detection flag, and the DetectPlayer call below sets it again at
        // once.
        Assert.False(enemy.isPlayerDetected);
        Assert.Equal(ENEMYSTATE.DEATH, dead.enemyState);
        Assert.False(dead.isPlaying);

        enemy.DetectPlayer(0);
        Assert.True(enemy.isPlayerDetected);
    }

    [Fact]
    public void A_patrolling_enemy_turns_at_its_limits()
    {
        var (world, enemy) = Make(e =>
        {
            e.usePatrol = true;
            // The limits are distances from the starting x of 5, not coordinates, so the turning
            // points lie near 4 and 6 and the ranges below allow for some overshoot.
            e.patrolLimitLeft = 1;
            e.patrolLimitRight = 1;
        });
        using var _ = world;
        float min = float.MaxValue, max = float.MinValue;
        bool turnedRight = false;
        for (int i = 0; i < 400; i++)
        {
            world.Step();
            float x = enemy.transform.position.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            // The flag is accumulated because the enemy may be facing left again when the loop
            // ends.
            turnedRight |= enemy.isFacingRight();
        }

        Assert.True(turnedRight);
        Assert.InRange(min, 3.5f, 4.3f);
        Assert.InRange(max, 5.7f, 6.5f);
    }

    [Fact]
    public void The_walker_body_hurts_the_player_on_contact_and_the_melee_attack_bites()
    {
        var (world, enemy) = Make(e =>
        {
            // The damage zone sits on a child object that moves with the enemy. It is a trigger,
            // so it detects overlap without pushing, and its Owner is set to the enemy itself.
            var body = new GameObject("Body") { layer = GameLayers.Enemies };
            body.transform.SetParent(e.transform, false);
            var box = body.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.6f, 0.6f);
            box.isTrigger = true;
            var zone = body.AddComponent<GiveDamageToTarget>();
            zone.targetLayer = 1 << GameLayers.Player;
            zone.Owner = e.gameObject;
        }, x: 0.7f);
        using var _ = world;
        // Health is read before any time passes, since at 0.7 units from the player the enemy can
        // hurt him early in the run.
        int health = world.Player.Health;
        world.StepSeconds(2);
        Assert.True(world.Player.Health < health);
    }
}
