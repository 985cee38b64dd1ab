/*
 * Checks that the shipped hog template is wired up: effects, health bar, animator states and the
 * trigger zone that starts it. One run goes from the arena entrance through charge, crash, stun,
 * flinch and death to the finished level, so each stage depends on the one before. Flags on the
 * hog are compared with the animator's states, which may follow a frame or two later.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>The shipped hog rider template with the real content, in a walled arena with the real player.</summary>
public class HogRiderTemplateTests
{
    private static GameObject Place(string template, float x, float y)
    {
        var t = Resources.Load(template)!;
        return EngineObject.Instantiate(t, new Vector3(x, y, 0), t.transform.rotation);
    }

    [Fact]
    public void The_arena_starts_the_fight_and_the_hog_charges_into_the_wall_and_lies_stunned()
    {
        GameObject? hogObject = null, zone = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                // The wall stands between the hog's start at x 5 and the place at -12 where the
                // player goes later, so a charge at the player ends here.
                PlayerWorld.Box("LeftWall", new Vector2(-8.5f, 10), new Vector2(1, 20), GameLayers.Platform);
                hogObject = Place("BossHogRider", 5, 0.01f);
                zone = Place("BossTrigger", -1, 3);
            },
            playerX: -4,
            content: true);
        var hog = hogObject!.GetComponent<BOSS_HOGRIDER>()!;
        // Must be set before the player enters the zone, since the zone starts the boss it refers
        // to.
        zone!.GetComponent<BOSS_TRIGGER>()!.bossObject = hog;
        Assert.False(hog.isFacingRight());
        Assert.False(hog.stunningFX!.activeSelf);
        Assert.NotNull(hog.healthBar);
        Assert.True(hog.anim!.IsInState("idle"));

        w.Player.transform.position = new Vector3(-1, w.Player.transform.position.Y, 0);
        w.StepSeconds(1.2f);
        Assert.True(hog.isPlaying);

        // Out of the hog's way, beyond the left wall.
        w.Player.transform.position = new Vector3(-12, w.Player.transform.position.Y, 0);
        // Flag and animator state must both hold, since the animation can lag behind the flag.
        Assert.True(w.Run.StepUntil(() => hog.IsCharging && hog.anim.IsInState("charge"), 90), hog.anim.CurrentStateName);
        Assert.True(w.Run.StepUntil(() => hog.IsStunned, 60 * 4), "hits the wall");
        Assert.InRange(hogObject.transform.position.X, -7.2f, -7f);
        w.Step(2);
        Assert.True(hog.anim.IsInState("stunned"), hog.anim.CurrentStateName);
        Assert.True(hog.stunningFX.activeSelf);

        hog.TakeDamage(50, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        w.Step(2);
        Assert.Equal(300, hog.currentHealth);
        Assert.True(hog.anim.IsInState("hurt"), hog.anim.CurrentStateName);
        // The flinch interrupts the stunned animation but not the stun, so the animator has to
        // find its way back.
        Assert.True(w.Run.StepUntil(() => hog.anim.IsInState("stunned"), 60), "dazed again after the flinch");

        // Exactly the 300 health left, which kills.
        hog.TakeDamage(300, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        w.Step(2);
        Assert.False(hog.anim.enabled);
        // The parameter is still set although the animator is switched off.
        Assert.True(hog.anim.GetBool("isDead"));
        // Just past the 4.5 s between death and the end of the level.
        w.StepSeconds(4.6f);
        Assert.Equal(GameManager.GameState.Finish, w.Manager.State);
        Assert.Empty(w.Run.Errors());
    }
}
