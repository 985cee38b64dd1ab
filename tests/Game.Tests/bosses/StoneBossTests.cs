/*
 * Steps the stone boss through its two behaviours, walking after a player in sight and standing
 * still for a tornado attack. The attack has two halves: a timer sets isTornadoAttacking, then
 * nothing leaves the boss until the release frame, which the tests play by calling Release
 * themselves. After that the boss sends its tornadoes one gap apart and walks again. StoneWorld's
 * callback sets minDelay equal to maxDelay to fix the pause: 60 seconds keeps attacks out of a
 * test, a second or less brings them on quickly.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>The stone boss: its chase, the tornado attack on its timer, damage and the death that ends the level.</summary>
public class StoneBossTests
{
    private const float Frame = 1f / 60f;

    // Far out of the boss's sight (and out of reach of the shots during a test).
    private const float FarAway = -40f;

    [Fact]
    public void It_waits_for_the_fight_then_walks_up_to_the_player_turns_after_it_and_stops_under_it()
    {
        using var w = new StoneWorld(b => b.minDelay = b.maxDelay = 60f);
        var b = w.Boss;
        float start = w.X;
        w.StepSeconds(1f);
        Assert.Equal(start, w.X, 3);
        // The player is near enough to be seen, but the boss does not look before the fight
        // starts.
        Assert.False(b.isPlayerInRange);

        b.Play();
        w.StepSeconds(1f);
        Assert.True(b.isPlayerInRange);
        // At a speed of 1 a full second would cover one unit; 0.7 leaves room for getting up to
        // speed.
        Assert.True(w.X < start - 0.7f, "walks left towards the player");
        Assert.InRange(b.velocity.X, -1.001f, -0.9f);

        // The player slips past behind it: it turns and follows.
        w.World.Player.transform.position = new Vector3(w.X + 3f, w.World.Player.transform.position.Y, 0);
        w.Step(2);
        Assert.True(b.isFacingRight());
        Assert.Equal(new Vector2(1, 0), b.Direction);
        float px = w.World.X;
        // Within 0.1 of the player's x counts as reached. The boss must then stand still there,
        // not step back and forth across the player.
        Assert.True(w.Run.StepUntil(() => MathF.Abs(w.X - px) <= 0.1f, 60 * 5), "reaches the player");
        w.StepSeconds(1f);
        Assert.InRange(w.X, px - 0.1f, px + 0.1f);
        Assert.Equal(0f, b.velocity.X);
        Assert.InRange(b.transform.position.Y, -0.02f, 0.05f);
    }

    /// <summary>
    /// The fight alone does not make it walk: it also needs the player in sight.
    /// </summary>
    [Fact]
    public void It_stands_while_the_player_is_out_of_sight()
    {
        using var w = new StoneWorld(b => b.minDelay = b.maxDelay = 60f, playerX: FarAway);
        float start = w.X;
        w.Boss.Play();
        w.StepSeconds(1.5f);
        Assert.False(w.Boss.isPlayerInRange);
        Assert.Equal(start, w.X, 3);
        Assert.Equal(0f, w.Boss.velocity.X);
    }

    /// <summary>
    /// Rows give the number of tornadoes, the gap between them, the expected release times and how
    /// long the boss stays busy. Busy time is number times gap plus one second: 1 * 1 + 1 = 2, 3 *
    /// 0.5 + 1 = 2.5 and 0 * 1 + 1 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, new[] { 0f }, 2f)]
    [InlineData(3, 0.5f, new[] { 0f, 0.5f, 1f }, 2.5f)]
    [InlineData(0, 1f, new float[0], 1f)]
    public void The_attack_stands_the_boss_still_releases_its_tornadoes_on_time_then_walks_again(int count, float gap, float[] releases, float busyAfterRelease)
    {
        using var w = new StoneWorld(b =>
        {
            b.minDelay = b.maxDelay = 1f;
            b.TA_numberOfTornado = count;
            b.TA_timneDelayTornado = gap;
        });
        var b = w.Boss;
        b.Play();
        float played = Time.time;
        Assert.True(w.Run.StepUntil(() => b.isTornadoAttacking, 70), "the attack comes after the pause");
        // One frame early and two late are allowed, since the timer can only be noticed on a
        // frame.
        Assert.InRange(Time.time - played, 1f - Frame, 1f + (2 * Frame));

        // Until the release frame it stands and nothing is released.
        float x = w.X;
        // Half a second without the release frame: the attack is on, yet the boss must neither
        // move nor send anything.
        w.StepSeconds(0.5f);
        Assert.Equal(x, w.X, 4);
        Assert.Equal(0, w.Tornadoes);

        w.Release();
        float released = Time.time;
        var times = new List<float>();
        int seen = 0;
        // The five second limit keeps the test from hanging if the attack never ends; the longest
        // row needs 2.5 s.
        while (b.isTornadoAttacking && Time.time < released + 5f)
        {
            w.Step();
            // Notes the time once for each new tornado, even if several came in the same frame.
            for (; seen < w.Tornadoes; seen++)
            {
                times.Add(Time.time - released);
            }
        }

        float busy = Time.time - released;
        // With a count of zero the list stays empty, and the attack must still end.
        Assert.Equal(releases.Length, times.Count);
        for (int i = 0; i < releases.Length; i++)
        {
            Assert.InRange(times[i], releases[i] - (2 * Frame), releases[i] + (2 * Frame));
        }

        Assert.InRange(busy, busyAfterRelease - (2 * Frame), busyAfterRelease + (2 * Frame));
        Assert.Equal(x, w.X, 4);

        // Walking again, and the next attack comes after a fresh pause.
        w.StepSeconds(0.5f);
        Assert.True(w.X < x - 0.2f, "walks again");
        // The half second of walking above is part of the one second pause, so two seconds are
        // ample.
        Assert.True(w.Run.StepUntil(() => b.isTornadoAttacking, 60 * 2), "the next attack");
    }

    [Theory]
    [InlineData(true, 50, 5f)]
    [InlineData(false, 80, 7f)]
    public void Each_tornado_carries_the_bosss_damage_and_speed_right_and_optionally_left(bool twoWays, int damage, float speed)
    {
        using var w = new StoneWorld(
            b =>
            {
                b.minDelay = b.maxDelay = 0.5f;
                b.TA_twoDirection = twoWays;
                b.TA_damagePerBullet = damage;
                b.TA_bulletSpeed = speed;
            },
            playerX: FarAway);
        if (twoWays)
        {
            // The shipped defaults: nothing tuned but the pause.
            Assert.Equal(50, w.Boss.TA_damagePerBullet);
            Assert.Equal(5f, w.Boss.TA_bulletSpeed);
        }

        w.Boss.Play();
        Assert.True(w.Run.StepUntil(() => w.Boss.isTornadoAttacking, 60), "attacks");
        w.Release();
        w.Step();
        // Read one frame after the release, while the shots are still close to the boss.
        var shots = StoneWorld.Shots();
        Assert.Equal(twoWays ? 2 : 1, shots.Count);
        // Nearly 1 along x means a level shot; the one to the left appears only with
        // TA_twoDirection set.
        Assert.Contains(shots, s => s.Direction.X > 0.99f);
        Assert.Equal(twoWays, shots.Exists(s => s.Direction.X < -0.99f));
        foreach (var s in shots)
        {
            Assert.Equal(damage, s.Damage);
            Assert.Equal(speed, s.Speed);
            // The shots start just above the floor.
            Assert.InRange(s.transform.position.Y, 0.1f, 0.2f);
        }

        // The template itself is left as it was.
        var template = Resources.Load("Tornado")!.GetComponent<TornadoBullet>()!;
        Assert.False(template.gameObject.activeSelf);
        // In the row with 80 damage this shows that the value went to the spawned shots and not
        // into the shared template.
        Assert.Equal(50, template.damagePerBullet);
    }

    /// <summary>
    /// Counts releases against objects: three attacks send three tornadoes, but one burst object
    /// may exist at the end.
    /// </summary>
    [Fact]
    public void Attack_after_attack_the_boss_sets_up_one_tornado_again_instead_of_leaving_a_copy_behind_each_time()
    {
        using var w = new StoneWorld(b => b.minDelay = b.maxDelay = 0.5f, playerX: FarAway);
        w.Boss.Play();
        for (int attack = 0; attack < 3; attack++)
        {
            Assert.True(w.Run.StepUntil(() => w.Boss.isTornadoAttacking, 120), "attacks");
            w.Release();
            Assert.True(w.Run.StepUntil(() => !w.Boss.isTornadoAttacking, 180), "the attack ends");
        }

        Assert.Equal(3, w.Tornadoes);
        var bursts = new List<TornadoBullet>();
        // Inactive objects are included, because a leftover copy could be switched off and go
        // unnoticed.
        EngineObject.FindObjectsOfType(bursts, includeInactive: true);
        Assert.Single(bursts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_release_frame_plays_the_stamp_and_shakes_the_screen_only_when_asked(bool quake)
    {
        using var w = new StoneWorld(b => b.TA_earthQuakeFX = quake, playerX: FarAway);
        w.Boss.Play();
        // Called straight after Play with no frame in between, so no attack has been wound up: the
        // stamp and the shake belong to the release frame itself.
        w.Release();
        Assert.Equal(1, w.Sounds.Count("stamp"));
        Assert.Equal(quake, ScreenShake.Instance!.isShaking);
    }

    [Fact]
    public void Hits_before_the_fight_are_ignored_and_a_hit_past_zero_kills_with_the_bar_below_zero()
    {
        using var w = new StoneWorld(b => b.minDelay = b.maxDelay = 60f);
        w.Hit(30);
        Assert.Equal(100, w.Boss.currentHealth);

        w.Boss.Play();
        // Leaves 5 of 100, a fraction of 0.05.
        w.Hit(95);
        Assert.Equal(5, w.Boss.currentHealth);
        Assert.Equal(0.05f, w.Boss.healthBar!.Fraction, 3);
        Assert.Equal(1, w.Sounds.Count("hurt"));
        Assert.Equal(0.7f, w.Sounds.VolumeOf("hurt"), 3);

        // Health is not clamped: 5 - 25 = -20, and the later hit for 50 changes nothing.
        w.Hit(25);
        Assert.Equal(-20, w.Boss.currentHealth);
        Assert.True(w.Boss.isDead);
        Assert.False(w.Boss.GetComponent<BoxCollider2D>()!.enabled);
        w.Hit(50);
        Assert.Equal(-20, w.Boss.currentHealth);
        // The killing hit makes no hurt sound, so the count stays at the one from the first hit.
        Assert.Equal(1, w.Sounds.Count("hurt"));
    }

    [Fact]
    public void Its_death_stops_the_attack_explodes_silently_and_finishes_the_level_with_three_stars()
    {
        using var w = new StoneWorld(b => b.minDelay = b.maxDelay = 0.5f, playerX: FarAway);
        var gm = w.World.Manager;
        // One star beforehand, so that three afterwards can only come from the death.
        gm.MissionStarCollected = 1;
        w.Boss.Play();
        Assert.True(w.Run.StepUntil(() => w.Boss.isTornadoAttacking, 60), "winds up");

        // Killed between the trigger and the release frame: the release does nothing.
        w.Hit(100);
        // The animation may still reach its release frame after the death; the dead boss has to
        // ignore it, stamp included.
        w.Release();
        w.Step();
        Assert.Equal(0, w.Tornadoes);
        Assert.Equal(0, w.Sounds.Count("stamp"));
        Assert.Equal(3, gm.MissionStarCollected);
        Assert.True(SoundManager.Instance!.IsMusicPaused);

        float x = w.X;
        w.StepSeconds(4.4f);
        Assert.Equal(GameManager.GameState.Playing, gm.State);
        Assert.Equal(x, w.X, 4);
        // Still playing 4.4 s after the death; 20 more frames, a third of a second, must bring the
        // finish.
        Assert.True(w.Run.StepUntil(() => gm.State == GameManager.GameState.Finish, 20), "the level finishes");
        Assert.False(w.Boss.gameObject.activeSelf);
        // Unlike the chicken and the hog rider, this boss plays no death sound; the seven
        // explosions are heard all the same.
        Assert.Equal(0, w.Sounds.Count("dead"));
        Assert.Equal(7, w.Sounds.Count("boom"));
        Assert.Equal(0, w.Tornadoes);
    }

    [Fact]
    public void A_continue_after_a_game_over_in_mid_attack_finishes_that_attack_then_walks_and_attacks_again()
    {
        using var w = new StoneWorld(b => b.minDelay = b.maxDelay = 1f);
        var b = w.Boss;
        b.Play();
        Assert.True(w.Run.StepUntil(() => b.isTornadoAttacking, 70), "winds up");
        w.World.Manager.GameOver(false);
        // The attack is cut between its start and its release frame, and three seconds of game
        // over must not send the tornado.
        w.StepSeconds(3f);
        Assert.Equal(0, w.Tornadoes);

        w.World.Manager.Continue();
        Assert.True(w.Run.StepUntil(() => w.World.Manager.State == GameManager.GameState.Playing, 60 * 3), "plays again");
        float x = w.X;
        w.StepSeconds(0.5f);
        // The attack is neither dropped nor restarted: the boss goes on standing and waiting for
        // its release frame.
        Assert.True(b.isTornadoAttacking);
        Assert.Equal(x, w.X, 4);
        w.Release();
        w.StepSeconds(0.1f);
        Assert.Equal(1, w.Tornadoes);
        Assert.True(w.Run.StepUntil(() => !b.isTornadoAttacking, 60 * 3), "the attack ends");
        w.StepSeconds(0.5f);
        // Any movement will do, since the walking direction depends on where the player is after
        // the continue.
        Assert.NotEqual(x, w.X);
        // A second attack shows that the timer was started again after the interrupted one.
        Assert.True(w.Run.StepUntil(() => b.isTornadoAttacking, 60 * 2), "attacks again");
    }
}
