/*
 * Holds six bosses to one contract: trigger, entrance, damage, death, and carrying on after a game
 * over. Each theory gets a template name, from which BossFight sets up the arena; its Kinds table
 * supplies what differs, such as the placement height and how to tell that a boss is jumping. Most
 * tests go through BossFight, while one puts the boss into Level 1 to meet the shipped player. A
 * new boss needs an entry both in Bosses and in that table to be covered fully.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>What every boss does the same way, checked on each shipped boss template and the scripted boss.</summary>
public class BossFightTests
{
    /// <summary>
    /// The names serve as template names, as keys into BossFight.Kinds and as the boss name
    /// expected in the trace.
    /// </summary>
    public static TheoryData<string> Bosses => new() { "BossChicken", "BossBoomerang", "BossStone", "BossBomber", "BossHogRider", "ScriptedBoss" };

    /// <summary>
    /// The moment of the fight at which the game over strikes.
    /// </summary>
    public enum Phase
    {
        Walk,
        Attack,
        Jump,
        Death,
    }

    public static TheoryData<string, Phase> Phases()
    {
        var rows = new TheoryData<string, Phase>();
        foreach (var (template, kind) in BossFight.Kinds)
        {
            rows.Add(template, Phase.Walk);
            rows.Add(template, Phase.Attack);
            // A boss without a jump test gets no Jump row, which is why the Jump code further down
            // can use Jumping without a null check.
            if (kind.Jumping != null)
            {
                rows.Add(template, Phase.Jump);
            }

            rows.Add(template, Phase.Death);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void The_fight_starts_after_the_trigger_and_hits_show_on_the_health_bar_and_in_the_trace(string template)
    {
        using var f = new BossFight(template);
        int full = f.Boss.health;
        // A hit before the fight must be ignored, so the trace still shows full health.
        f.Hit(10);
        Assert.Equal(full, f.Boss.currentHealth);
        f.Step();
        Assert.Contains($"\"boss\":{{\"name\":\"{template}\",\"health\":{full},\"maxHealth\":{full},\"isDead\":false}}", f.TraceLine());

        // The player stands frozen for the boss's 1 s entrance; then the fight begins.
        f.Player.transform.position = new Vector3(BossFight.TriggerX, f.Player.transform.position.Y, 0);
        f.Step();
        // With the single step before it this makes just under 1 s, so the fight may not have
        // begun; the next 0.2 s must bring it.
        f.StepSeconds(0.9f);
        Assert.False(f.Boss.isPlaying);
        Assert.True(f.StepUntil(() => f.Boss.isPlaying, 0.2f), "the fight starts 1 s after the player enters");
        Assert.False(f.Trigger.gameObject.activeSelf);
        f.Hit(4);
        Assert.Equal(full - 4, f.Boss.currentHealth);
        Assert.NotNull(f.Boss.healthBar);
        Assert.Equal((full - 4) / (float)full, f.Boss.healthBar!.Fraction, 4);
        f.Step();
        Assert.Contains($"\"health\":{full - 4},", f.TraceLine());
        Assert.Empty(f.Run.Errors());
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void The_killing_hit_finishes_the_level_with_three_stars_four_and_a_half_seconds_later(string template)
    {
        using var f = new BossFight(template);
        f.Fighting();
        f.StepSeconds(0.5f);
        f.Manager.MissionStarCollected = 1;
        f.Kill();
        Assert.True(f.Boss.isDead);
        f.Hit(10);
        Assert.Equal(0, f.Boss.currentHealth);
        f.Step();
        Assert.Contains("\"isDead\":true}", f.TraceLine());
        Assert.Equal(3, f.Manager.MissionStarCollected);

        // The step above and these 4.4 s stay just short of 4.5 s, and the 0.2 s window then has
        // to contain the finish.
        f.StepSeconds(4.4f);
        Assert.Equal(GameManager.GameState.Playing, f.State);
        Assert.True(f.StepUntil(() => f.State == GameManager.GameState.Finish, 0.2f), "the level is finished 4.5 s after the kill");
        Assert.False(f.Boss.gameObject.activeSelf);
        Assert.Empty(f.Run.Errors());
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void A_player_on_the_last_heart_touching_the_boss_at_the_kill_is_not_hurt(string template)
    {
        using var f = new BossFight(template, hearts: 1);
        f.Fighting();
        f.StepSeconds(0.3f);
        var at = f.BossAt;
        // Puts the player against the boss with no frame run before the kill, so contact and death
        // meet in the same frame. With one heart, a single late contact hit would end the game.
        f.Player.transform.position = new Vector3(at.X, at.Y + 0.8f, 0);
        f.Kill();
        f.StepSeconds(1f);
        Assert.Equal(1, f.Player.Health);
        Assert.Equal(GameManager.GameState.Playing, f.State);
        Assert.True(f.StepUntil(() => f.State == GameManager.GameState.Finish, 4f), "the level is finished");
    }

    // The same moment in Level 1 with the shipped player, whose own shape is a trigger: the
    // boss's body zone meets it trigger to trigger, and the kill must switch that zone off at once.
    [Theory]
    [MemberData(nameof(Bosses))]
    public void In_level_one_the_shipped_player_on_the_last_heart_inside_the_boss_at_the_kill_stays_playing(string template)
    {
        using var level = new LevelPlay().Play(30);
        var player = level.Player;
        var at = player.transform.position;
        var t = Resources.Load(template)!;
        var boss = EngineObject.Instantiate(t, new Vector3(at.X + 5, at.Y + 0.01f + BossFight.Kinds[template].Height, 0), t.transform.rotation).GetComponent<BossBody>()!;
        level.Step();
        // The fight is started directly, as no trigger zone is placed in this level.
        boss.Play();
        // Brings the player down to one heart. Each hit waits for the blink of the last one to
        // end, so that it isn't lost.
        while (player.Health > 1)
        {
            Assert.True(level.StepUntil(() => !player.isBlinking, 120), "the blink after a hit ends");
            player.TakeDamage(1, Vector2.Zero, null, Vector3.Zero);
        }

        // The blink must be over before the kill; otherwise it could protect the player and hide
        // contact damage from the boss.
        Assert.True(level.StepUntil(() => !player.isBlinking, 120), "the blink after a hit ends");
        var b = boss.transform.position;
        player.transform.position = new Vector3(b.X, b.Y + 0.5f, 0);
        boss.TakeDamage(boss.currentHealth, Vector2.Zero, player.gameObject, Vector3.Zero);
        level.Step(60);
        Assert.Equal(1, player.Health);
        Assert.Equal(GameManager.GameState.Playing, GameManager.Instance!.State);
        Assert.True(level.StepUntil(() => GameManager.Instance!.State == GameManager.GameState.Finish, 60 * 5), "the level is finished");
    }

    // Whatever a game over cuts short goes on after the continue; a boss that died before it still
    // finishes the level, and one that lives can still be beaten.
    [Theory]
    [MemberData(nameof(Phases))]
    public void A_game_over_in_any_phase_then_a_continue_takes_the_fight_up_again_and_the_level_can_be_won(string template, Phase phase)
    {
        using var f = new BossFight(template);
        f.Fighting();
        switch (phase)
        {
            case Phase.Walk:
                f.StepSeconds(0.3f);
                Assert.False(f.Attacking, "walking, not yet attacking");
                break;
            case Phase.Attack:
                Assert.True(f.StepUntil(() => f.Attacking, 12f), "an attack comes");
                // Ten frames further on, the game over falls inside the attack and not on its
                // first frame.
                f.Step(10);
                break;
            case Phase.Jump:
                Assert.True(f.StepUntil(() => f.Kind.Jumping!(f.Boss), 30f), "a jump or flight comes");
                break;
            case Phase.Death:
                f.StepSeconds(0.3f);
                f.Kill();
                // With 1.8 s of the 4.5 s death sequence gone, about 2.7 s remain for after the
                // continue.
                f.StepSeconds(1.8f);
                break;
        }

        f.GameOverAndContinue();
        if (phase == Phase.Death)
        {
            Assert.True(f.StepUntil(() => f.State == GameManager.GameState.Finish, 4f), "the death sequence finishes the level");
            Assert.False(f.Boss.gameObject.activeSelf);
            Assert.Equal(3, f.Manager.MissionStarCollected);
            // A dead boss has no further attacks to wait for, so the checks below are for the
            // living.
            return;
        }

        // The bomber counts as attacking throughout its bombing, so waiting for the attack to end
        // would run out of time. A moving slot position shows that it goes on.
        if (f.Boss is BOSS_FLYING_BOMBER bomber && phase == Phase.Attack)
        {
            // Its bombing runs all fight long: the slots go on from where they were.
            float lastSlot = bomber.LastThrowPosX;
            Assert.True(f.StepUntil(() => bomber.LastThrowPosX != lastSlot, 3f), "bombs fall again");
        }
        else
        {
            if (phase == Phase.Jump)
            {
                Assert.True(f.StepUntil(() => !f.Kind.Jumping!(f.Boss), 15f), "the jump or flight comes down");
            }

            // The interrupted attack has to end first; otherwise the wait for a new attack would
            // be met at once by the old one.
            if (phase != Phase.Walk)
            {
                Assert.True(f.StepUntil(() => !f.Attacking, 15f), "the cut attack ends");
            }

            Assert.True(f.StepUntil(() => f.Attacking, 20f), "the boss attacks again");
        }

        // Resuming isn't enough: the boss must also take damage again and its death must still
        // finish the level.
        Assert.True(f.KillWhenHittable(), "the boss can be beaten");
        Assert.True(f.StepUntil(() => f.State == GameManager.GameState.Finish, 5f), "the level is won");
    }
}
