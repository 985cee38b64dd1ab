/*
 * Runs the shipped bomber template from trigger to bombing with real content, to show that its
 * wiring works and not just its logic. The test places the boss and its trigger zone, links them,
 * moves the player into the zone, and then follows one bomb down to the player. The order matters:
 * the link must exist before the player reaches the zone.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>The shipped bomber templates with the real content, in a small level with the real player.</summary>
public class BomberTemplateTests
{
    private static GameObject Place(string template, float x, float y)
    {
        // The template's own rotation is kept, since it decides which way the boss faces at the
        // start.
        var t = Resources.Load(template)!;
        return EngineObject.Instantiate(t, new Vector3(x, y, 0), t.transform.rotation);
    }

    [Fact]
    public void The_bomber_arena_starts_the_fight_and_its_bombs_fall_blow_up_and_hurt_the_player_under_them()
    {
        GameObject? bomber = null, zone = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                bomber = Place("BossBomber", -30, 4);
                zone = Place("BossTrigger", -36, 3);
            },
            playerX: -40,
            content: true);
        var boss = bomber!.GetComponent<BOSS_FLYING_BOMBER>()!;
        // The zone is at -36 and the player still at -40, so the link is made before the zone can
        // fire.
        zone!.GetComponent<BOSS_TRIGGER>()!.bossObject = boss;
        Assert.False(boss.isFacingRight());
        Assert.NotNull(boss.healthBar);
        Assert.NotNull(boss.bombObj);
        Assert.True(boss.anim!.IsInState("fly"));

        w.Player.transform.position = new Vector3(-36, w.Player.transform.position.Y, 0);
        // Long enough for the boss's 1 s entrance.
        w.StepSeconds(1.2f);
        Assert.True(boss.isPlaying);
        Assert.False(zone.activeSelf);

        Assert.True(w.Run.StepUntil(() => boss.IsThrowing, 60 * 3), "turns at its left point and starts bombing");
        // The left turning point is 5 units from where the boss was placed, at -30.
        Assert.Equal(-35f, bomber.transform.position.X, 1);
        Assert.True(w.Run.StepUntil(() => EngineObject.FindObjectsOfType<Grenade>().Length > 0, 60 * 2), "a bomb drops");
        var bomb = EngineObject.FindObjectsOfType<Grenade>()[0];
        Assert.True(bomb.transform.position.Y < 4f);

        // The player steps under the falling bomb and stays there.
        int health = w.Player.Health;
        // Only X changes, so the player keeps its height on the floor.
        w.Player.transform.position = new Vector3(bomb.transform.position.X, w.Player.transform.position.Y, 0);
        // A bomb comes from the effect pool and switches off when it has gone off.
        Assert.True(w.Run.StepUntil(() => !bomb.gameObject.activeInHierarchy, 60 * 3), "the bomb lands and blows up");
        Assert.Equal(health - 1, w.Player.Health);

        boss.TakeDamage(100, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        // One hit of 100 leaves 400, so the template starts with 500 health.
        Assert.Equal(400, boss.currentHealth);
        w.Step(2);
        Assert.True(boss.anim.IsInState("hurt"), boss.anim.CurrentStateName);
        Assert.Equal(4f, bomber.transform.position.Y, 3);
        Assert.Empty(w.Run.Errors());
    }
}
