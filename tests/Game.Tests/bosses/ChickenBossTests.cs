/*
 * Drives the chicken through BossWorld, whose callback tunes the boss before the test goes on.
 * Setting minDelay and maxDelay to the same value fixes the pause before the jump skill: 60
 * seconds keeps the skill out of a test, 1 second brings it on early. Fighting starts the fight,
 * and Hit has no effect until then. The jump tests follow one chain of pause, leap, warning sign,
 * crash and stun, with IsJumpingSkill true from the leap to the end of the stun.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>The chicken boss: pacing, damage, the shielded jump skill and the death that ends the level.</summary>
public class ChickenBossTests
{
    private static float X(Component c) => c.transform.position.X;

    [Fact]
    public void Placed_facing_left_it_walks_left_and_turns_at_its_left_turning_point()
    {
        using var w = new BossWorld(c => c.minDelay = c.maxDelay = 60f);
        Assert.Equal(new Vector2(-1, 0), w.Chicken._direction);
        w.Fighting();
        float start = 3f;
        Assert.True(w.Run.StepUntil(() => w.Chicken.isFacingRight(), 200), "turns");
        // The turning point lies five units left of the start, 3 - 5 = -2, and the range allows
        // -2.1 to -1.95 for the frame in which it turns.
        Assert.InRange(X(w.Chicken), start - 5.1f, start - 4.95f);
        Assert.Equal(new Vector2(1, 0), w.Chicken._direction);
        w.StepSeconds(0.5f);
        Assert.True(X(w.Chicken) > start - 4.9f);
        Assert.Equal(2, w.Sounds.Count("attack"));
    }

    [Fact]
    public void Hits_before_the_fight_are_ignored_and_a_hit_past_zero_kills_with_the_bar_below_zero()
    {
        using var w = new BossWorld(c => c.minDelay = c.maxDelay = 60f);
        w.Hit(100);
        Assert.Equal(500, w.Chicken.currentHealth);

        w.Fighting();
        w.Hit(100);
        Assert.Equal(400, w.Chicken.currentHealth);
        // 400 of 500 health left gives 0.8.
        Assert.Equal(0.8f, w.Chicken.healthBar!.Fraction, 3);
        Assert.Equal(1, w.Sounds.Count("hurt"));
        Assert.Equal(0.7f, w.Sounds.VolumeOf("hurt"), 3);

        w.Hit(395);
        Assert.Equal(5, w.Chicken.currentHealth);
        w.Hit(25);
        // Health is not clamped: 5 - 25 leaves -20.
        Assert.Equal(-20, w.Chicken.currentHealth);
        Assert.True(w.Chicken.isDead);
        // The hits for 100 and 395 made the two sounds; the killing one adds none.
        Assert.Equal(2, w.Sounds.Count("hurt"));
        Assert.False(w.Chicken.GetComponent<BoxCollider2D>()!.enabled);

        // A dead boss takes no more damage, so the health stays where the killing hit left it.
        w.Hit(50);
        Assert.Equal(-20, w.Chicken.currentHealth);
    }

    [Fact]
    public void The_jump_skill_is_shielded_and_crashes_down_on_the_column_the_player_stood_in()
    {
        using var w = new BossWorld(c => c.minDelay = c.maxDelay = 1f);
        w.Fighting();
        var c = w.Chicken;
        // Just past the one second pause.
        w.StepSeconds(1.05f);
        Assert.True(c.IsJumpingSkill);
        Assert.True(c.shieldFX!.activeSelf);
        w.Hit(50);
        Assert.Equal(500, c.currentHealth);

        Assert.True(w.Run.StepUntil(() => c.transform.position.Y > Camera.main!.transform.position.Y + 8, 120), "leaps out of view");
        Assert.Equal(1, w.Sounds.Count("jumpUp"));

        // The player walks to x 1 before the sign shows, then stands still.
        w.Player.transform.position = new Vector3(1f, w.Player.transform.position.Y, 0);
        // The player moved after the leap, so a sign at x 1 shows that the column is picked late,
        // not at take-off.
        Assert.True(w.Run.StepUntil(() => BossWorld.Warnings == 1, 300), "the sign shows");
        Assert.Equal(1f, c.WarningPos.X, 2);
        // The upper edge of the view is the camera's height plus its orthographic size; the sign
        // hangs two units below it.
        float top = Camera.main!.transform.position.Y + Camera.main.orthographicSize - 2;
        Assert.Equal(top, c.WarningPos.Y, 2);
        Assert.Equal(1, w.Sounds.Count("warn"));

        Assert.True(w.Run.StepUntil(() => c.stunningFX!.activeSelf, 200), "lands stunned");
        Assert.Equal(0, BossWorld.Warnings);
        Assert.Equal(1f, X(c), 2);
        Assert.InRange(c.transform.position.Y, -0.05f, 0.5f);
        Assert.False(c.shieldFX!.activeSelf);
        Assert.Equal(1, w.Sounds.Count("landA"));
        Assert.Equal(1, w.Sounds.Count("landB"));
        Assert.Equal(1, BossWorld.Landings);

        // The shield effect is gone, but the stunned chicken still ignores hits because the skill
        // is not over yet.
        w.Hit(50);
        Assert.Equal(500, c.currentHealth);
        // The stun lasts about four seconds: at 3.9 s the skill still runs, at 4.1 s it has ended
        // and hits count again.
        w.StepSeconds(3.9f);
        Assert.True(c.IsJumpingSkill);
        w.StepSeconds(0.2f);
        Assert.False(c.IsJumpingSkill);
        Assert.False(c.stunningFX!.activeSelf);
        w.Hit(50);
        Assert.Equal(450, c.currentHealth);
    }

    [Fact]
    public void A_continue_after_a_game_over_in_mid_air_brings_the_chicken_down_where_it_can_be_hurt()
    {
        using var w = new BossWorld(c => c.minDelay = c.maxDelay = 1f);
        w.Fighting();
        var c = w.Chicken;
        // One second of pause and about a second and a half of the skill, which finds the chicken
        // high up.
        w.StepSeconds(2.5f);
        Assert.True(c.transform.position.Y > 6);
        w.World.Manager.GameOver(false);
        w.StepSeconds(3f);
        // The game over lasts three seconds here without the skill running to its end.
        Assert.True(c.IsJumpingSkill);

        w.World.Manager.Continue();
        Assert.True(w.Run.StepUntil(() => !c.IsJumpingSkill, 60 * 12), "the jump is finished");
        Assert.True(c.transform.position.Y < 4, "back on the ground");
        // The hit proves that the skill has let go of the boss: left in mid-skill, it would ignore
        // damage for good.
        w.Hit(50);
        Assert.Equal(450, c.currentHealth);
    }

    // Cut while it shoots up: it hangs where it was until play is back, so after the continue
    // the crash still comes right after its warning sign, not seconds later from far above.
    [Fact]
    public void A_game_over_during_the_leap_holds_the_chicken_in_the_air_and_the_crash_still_follows_its_warning()
    {
        using var w = new BossWorld(c => c.minDelay = c.maxDelay = 1f);
        w.Fighting();
        var c = w.Chicken;
        // Rising while no longer kinematic marks the leap itself, as opposed to the wind-up before
        // it.
        Assert.True(w.Run.StepUntil(() => c.rig!.velocity.Y > 0 && !c.rig.isKinematic, 60 * 4), "the leap starts");
        w.World.Manager.GameOver(false);
        float y = c.transform.position.Y;
        w.StepSeconds(3f);
        // Neither gravity nor the leap's own speed may move it while the game is over.
        Assert.Equal(y, c.transform.position.Y, 3);

        w.World.Manager.Continue();
        Assert.True(w.Run.StepUntil(() => BossWorld.Warnings > 0, 60 * 8), "the warning sign shows");
        float warned = w.Run.Runtime.Clock.time;
        Assert.True(w.Run.StepUntil(() => c.stunningFX!.activeSelf, 60 * 8), "it lands");
        // Sign to landing takes about 1.6 s; a chicken that had kept rising during the game over
        // would need longer to come down.
        Assert.InRange(w.Run.Runtime.Clock.time - warned, 1.4f, 1.8f);
    }

    [Fact]
    public void Its_death_explodes_for_four_and_a_half_seconds_then_finishes_the_level_with_three_stars()
    {
        using var w = new BossWorld(c => c.minDelay = c.maxDelay = 60f);
        w.Fighting();
        // Starting from one star shows that the death itself raises the count to three.
        w.World.Manager.MissionStarCollected = 1;
        // Exactly the full health: reaching zero is enough to die.
        w.Hit(500);
        w.Step();
        Assert.True(w.ControlsHidden);
        Assert.Equal(3, w.World.Manager.MissionStarCollected);
        Assert.Equal(1, w.Sounds.Count("dead"));
        // A chicken without an animator passes; one that has it must have it switched off.
        Assert.False(w.Chicken.anim == null ? false : w.Chicken.anim.enabled);
        Assert.True(SoundManager.Instance!.IsMusicPaused);

        w.StepSeconds(2.1f);
        Assert.Equal(3, BossWorld.Explosions);
        Assert.Equal(3, w.Sounds.Count("boom"));
        // Four more explosions in these two seconds, with the fade to black under way but the
        // level not yet finished.
        w.StepSeconds(2f);
        Assert.Equal(7, BossWorld.Explosions);
        Assert.True(BlackScreenFader.Instance!.Alpha > 0.5f);
        Assert.Equal(GameManager.GameState.Playing, w.World.Manager.State);

        // Now about 4.6 s after the death, just past the four and a half seconds, and no eighth
        // explosion has come.
        w.StepSeconds(0.5f);
        Assert.Equal(GameManager.GameState.Finish, w.World.Manager.State);
        Assert.False(w.Chicken.gameObject.activeSelf);
        Assert.Equal(7, BossWorld.Explosions);
    }
}
