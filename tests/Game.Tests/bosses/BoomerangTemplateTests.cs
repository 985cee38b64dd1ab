/*
 * Plays the shipped boomerang boss from trigger to death with real content. The test leaves the
 * template's own values in place, so the walk, the throw animation that releases the boomerang and
 * the damage to the player have to work together as shipped. It waits for conditions with generous
 * frame limits where the moment depends on the animation or the random pause.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>The shipped boomerang boss and its boomerang with the real content, in a small level with the real player.</summary>
public class BoomerangTemplateTests
{
    private static GameObject Place(string template, float x, float y)
    {
        var t = Resources.Load(template)!;
        return EngineObject.Instantiate(t, new Vector3(x, y, 0), t.transform.rotation);
    }

    [Fact]
    public void The_boss_walks_to_the_player_its_throw_animation_lets_the_boomerang_go_and_the_boomerang_hurts_the_player()
    {
        GameObject? go = null, zone = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                go = Place("BossBoomerang", -29, 0.01f);
                zone = Place("BossTrigger", -36, 3);
            },
            playerX: -40,
            content: true);
        var boss = go!.GetComponent<BOSS_BOMMERANG>()!;
        // Linked while the player is still at -40, outside the zone at -36.
        zone!.GetComponent<BOSS_TRIGGER>()!.bossObject = boss;
        Assert.False(boss.isFacingRight());
        Assert.NotNull(boss.healthBar);
        Assert.NotNull(boss.BA_startPoint);
        // The boss faces left, so in front means a smaller X.
        Assert.True(boss.BA_startPoint!.position.X < go.transform.position.X, "the hand is in front");

        w.Player.transform.position = new Vector3(-36, w.Player.transform.position.Y, 0);
        w.StepSeconds(1.2f);
        Assert.True(boss.isPlaying);
        w.StepSeconds(0.5f);
        // About 0.7 s of walking has passed since the 1 s entrance, starting from -29.
        Assert.True(go.transform.position.X < -29.3f);
        Assert.True(boss.anim!.IsInState("walk"), boss.anim.CurrentStateName);

        int health = w.Player.Health;
        Assert.True(w.Run.StepUntil(() => boss.Boomerang != null, 60 * 4), "the throw animation lets go");
        // Either state is accepted, because the animation may already have moved on from "throw"
        // to "hold" when the release is noticed.
        Assert.True(boss.anim.IsInState("throw") || boss.anim.IsInState("hold"), boss.anim.CurrentStateName);
        Assert.Equal("Boomerang", boss.Boomerang!.name);
        Assert.True(w.Run.StepUntil(() => w.Player.Health < health, 60), "the boomerang hits the player");

        Assert.True(w.Run.StepUntil(() => !boss.isBoomerangeAttacking, 60 * 2), "caught");
        w.Step(2);
        Assert.False(boss.anim.IsInState("hold"));

        // Damage equal to the full health kills whatever health is left, and 4.6 s then outlasts
        // the 4.5 s death sequence.
        boss.TakeDamage(boss.health, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        w.StepSeconds(4.6f);
        Assert.Equal(GameManager.GameState.Finish, w.Manager.State);
        Assert.False(go.activeSelf);
        Assert.Empty(w.Run.Errors());
    }
}
