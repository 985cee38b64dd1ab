/*
 * Loads enemy templates by name, puts them in a world that WalkerWorld.Start builds with the real
 * content, and checks what they do as simulated time is stepped. The setup callback fills the
 * local object variables, so the tests read them after Start has returned. Movement is judged by
 * the extremes reached over many steps, and death by the engine object turning false once it is
 * destroyed. Both tests end by requiring an empty error list from the run.
 */
namespace Lanternfield.Game.Tests.enemies;

/// <summary>The shipped spider, fish, chomper and mine templates, with the real content and player.</summary>
public class CritterTemplateTests
{
    private static GameObject Place(string template, float x, float y) =>
        EngineObject.Instantiate(Resources.Load(template)!, new Vector3(x, y, 0), Quaternion.Identity);

    [Fact]
    public void The_spiders_fish_and_chomper_move_as_placed_and_hits_kill_them()
    {
        GameObject? spider = null, ambush = null, fish = null, chomper = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                spider = Place("Spider", -36, 4);
                ambush = Place("SpiderAmbush", -30, 4);
                fish = Place("Fish", -25, -2);
                chomper = Place("UpDownMonster", -20, -1.5f);
            },
            content: true);

        var s = spider!.GetComponent<EnemySpider>()!;
        Assert.NotNull(s.healthBar);
        Assert.Equal(EnemySpider.AttackType.DetectPlayer, ambush!.GetComponent<EnemySpider>()!.attackType);
        // Extremes are kept because a creature that moves back and forth may be anywhere in its
        // cycle at the last step.
        float highest = float.MinValue, chomperHighest = float.MinValue, spiderLowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            w.Step();
            highest = MathF.Max(highest, fish!.transform.position.Y);
            chomperHighest = MathF.Max(chomperHighest, chomper!.transform.position.Y);
            spiderLowest = MathF.Min(spiderLowest, spider.transform.position.Y);
        }

        // Placed at 4, the spider comes down 3 units to 1, while the ambush spider, set to
        // DetectPlayer, still hangs at its own 4.
        Assert.Equal(1f, spiderLowest, 3);
        Assert.Equal(2, s.lineRen!.positionCount);
        Assert.Equal(4f, ambush.transform.position.Y, 3);
        Assert.InRange(highest, 1.5f, 2.01f);
        Assert.Equal(0f, chomperHighest, 3);

        foreach (var go in new[] { spider, fish!, chomper! })
        {
            go.GetComponent<ICanTakeDamage>()!.TakeDamage(60, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        }

        w.StepSeconds(1.6f);
        Assert.False(spider);
        Assert.False(fish);
        Assert.False(chomper);
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void The_mine_goes_off_when_the_player_walks_up_and_the_frost_mine_freezes_him()
    {
        GameObject? mine = null, frost = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                mine = Place("Mine", -36, 0.5f);
                frost = Place("FrostMine", -46, 0.5f);
            },
            content: true);
        int health = w.Player.Health;
        w.StepSeconds(0.5f);
        Assert.True(mine!);
        Assert.True(frost!);

        // This puts the player 1.5 units from the mine at -36; the later move to -44.5 is likewise
        // 1.5 from the frost mine at -46.
        w.Player.transform.position = new Vector3(-37.5f, w.Player.transform.position.Y, 0);
        w.Step(10);
        Assert.False(mine);
        Assert.Equal(health - 1, w.Player.Health);
        Assert.False(w.Player.isFreezing);

        w.Player.transform.position = new Vector3(-44.5f, w.Player.transform.position.Y, 0);
        w.Step(10);
        Assert.False(frost);
        Assert.True(w.Player.isFreezing);
        Assert.Empty(w.Run.Errors());
    }
}
