namespace Lanternfield.Game.Tests.bosses;

/// <summary>The shipped stone boss with the real art, animations and templates, in a small level with the real player.</summary>
public class StoneTemplateTests
{
    private static GameObject Place(string template, float x, float y)
    {
        var t = Resources.Load(template)!;
        return EngineObject.Instantiate(t, new Vector3(x, y, 0), t.transform.rotation);
    }

    [Fact]
    public void The_stone_arena_starts_the_fight_and_the_boss_walks_stamps_out_tornadoes_and_dies_to_end_the_level()
    {
        GameObject? stone = null, zone = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                stone = Place("BossStone", -28, 0.01f);
                zone = Place("BossTrigger", -36, 3);
            },
            playerX: -40,
            content: true);
        var boss = stone!.GetComponent<BOSS_STONE>()!;
        zone!.GetComponent<BOSS_TRIGGER>()!.bossObject = boss;
        Assert.False(boss.isFacingRight());
        Assert.NotNull(boss.healthBar);
        Assert.NotNull(boss.TA_Tornado);

        w.Player.transform.position = new Vector3(-36, w.Player.transform.position.Y, 0);
        w.StepSeconds(1.2f);
        Assert.True(boss.isPlaying);

        // Closes in on the player, walking.
        w.StepSeconds(0.5f);
        Assert.True(boss.isPlayerInRange);
        Assert.True(stone.transform.position.X < -28.2f);
        Assert.True(boss.anim!.IsInState("walk"), boss.anim.CurrentStateName);
        boss.TakeDamage(35, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        Assert.Equal(465, boss.currentHealth);

        // The stamp's release frame sends a burst of the enemies' shots both ways.
        Assert.True(w.Run.StepUntil(() => boss.isTornadoAttacking, 60 * 3), "attacks");
        Assert.True(w.Run.StepUntil(() => boss.anim.IsInState("attack"), 60), boss.anim.CurrentStateName);
        Assert.True(w.Run.StepUntil(() => StoneWorld.Shots().Count == 2, 60), "the tornado is released");
        Assert.All(StoneWorld.Shots(), s => Assert.Equal(50, s.Damage));

        // The tornadoes leave from just above the boss's feet and run along the floor both ways
        // (a shot touching the floor it starts on would end there at once).
        float from = stone.transform.position.X;
        w.StepSeconds(0.5f);
        var shots = StoneWorld.Shots();
        Assert.Equal(2, shots.Count);
        Assert.Contains(shots, s => s.transform.position.X > from + 2);
        Assert.Contains(shots, s => s.transform.position.X < from - 2);
        Assert.True(ScreenShake.Instance!.isShaking);
        Assert.True(w.Run.StepUntil(() => !boss.isTornadoAttacking, 60 * 3), "the attack ends");

        boss.TakeDamage(1000, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        w.Step(2);
        Assert.False(boss.anim.enabled);
        Assert.True(w.Run.StepUntil(() => w.Manager.State == GameManager.GameState.Finish, 60 * 5), "the level finishes");
        Assert.Empty(w.Run.Errors());
    }
}
