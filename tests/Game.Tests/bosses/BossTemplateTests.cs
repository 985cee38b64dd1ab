/*
 * Runs one chicken fight from start to stun. Place puts the boss and the trigger zone into the
 * level inside the WalkerWorld start callback, the test then links the two, moves the player into
 * the zone and steps the clock. The later checks read the state this single run has reached, so
 * the order of the steps matters.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>The shipped boss templates with the real content, in a small level with the real player.</summary>
public class BossTemplateTests
{
    // Placed as a level places it: the template's own rotation.
    private static GameObject Place(string template, float x, float y)
    {
        var t = Resources.Load(template)!;
        return EngineObject.Instantiate(t, new Vector3(x, y, 0), t.transform.rotation);
    }

    [Fact]
    public void The_chicken_arena_starts_the_fight_and_the_chicken_paces_leaps_and_takes_hits()
    {
        GameObject? chicken = null, zone = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                chicken = Place("BossChicken", -30, 0.01f);
                zone = Place("BossTrigger", -36, 3);
            },
            playerX: -40,
            content: true);
        var boss = chicken!.GetComponent<BOSS_CHICKEN>()!;
        var trigger = zone!.GetComponent<BOSS_TRIGGER>()!;
        // The two templates are placed separately, so the zone gets its boss here, before the
        // player is moved into it.
        trigger.bossObject = boss;
        Assert.False(boss.isFacingRight());
        Assert.False(boss.shieldFX!.activeSelf);
        Assert.False(boss.stunningFX!.activeSelf);
        Assert.NotNull(boss.healthBar);

        w.Player.transform.position = new Vector3(-36, w.Player.transform.position.Y, 0);
        w.StepSeconds(1.2f);
        Assert.True(boss.isPlaying);
        Assert.False(zone.activeSelf);
        Assert.Equal("musicBoss", SoundManager.Instance!.musicAudio!.clip!.Name);

        w.StepSeconds(0.5f);
        // Placed at x -30, it must have paced more than one unit to the left by now.
        Assert.True(chicken.transform.position.X < -31);
        Assert.True(boss.anim!.IsInState("walk"));
        boss.TakeDamage(100, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        Assert.Equal(400, boss.currentHealth);
        Assert.True(boss.healthBar!.IsShown);

        // The limit counts frames, 60 to the second, so 60 * 7 allows seven seconds.
        Assert.True(w.Run.StepUntil(() => boss.IsJumpingSkill, 60 * 7), "the jump skill comes");
        Assert.True(boss.shieldFX.activeSelf);
        Assert.True(w.Run.StepUntil(() => boss.stunningFX.activeSelf, 60 * 8), "it lands");
        // Two more frames let the animator follow the landing into its stunned state.
        w.Step(2);
        Assert.True(boss.anim.IsInState("stunned"), boss.anim.CurrentStateName);
        Assert.Empty(w.Run.Errors());
    }
}
