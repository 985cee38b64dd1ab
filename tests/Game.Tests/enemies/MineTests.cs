/*
 * Sets off mines in a simulated world and checks when they explode, whom the blast reaches and in
 * what order effects arrive. Mines and recording probes are placed at chosen distances along x, so
 * each expectation comes down to comparing a distance with a radius. Several tests assert straight
 * after the triggering call, without a step, because the blast happens inside that call.
 * Explosions are counted by their sound.
 */
using static Lanternfield.Game.Tests.Support.CritterWorld;

namespace Lanternfield.Game.Tests.enemies;

/// <summary>The mine's light, its triggers, its blast, freezing, and chains of mines.</summary>
public class MineTests
{
    private static EnemyWorld World() => new EnemyWorld().Play();

    /// <summary>
    /// Counts blasts over the whole world rather than per mine, so a mine going off twice would
    /// show as one too many.
    /// </summary>
    private static int Booms(EnemyWorld w) => w.Sounds.Count(BoomClip.Name);

    [Fact]
    public void The_light_starts_off_and_is_on_for_0_2_s_in_every_second()
    {
        using var w = World();
        var mine = Mine(20, 1);
        var image = mine.sprite!;
        (float At, bool On)[] light = { (0.75f, false), (0.85f, true), (0.97f, true), (1.05f, false), (1.75f, false), (1.85f, true) };
        float t = 0;
        // The light is off for the first 0.8 s of each second and on for the last 0.2 s. The times
        // are absolute, so each step covers the difference from the previous sample.
        foreach (var (at, on) in light)
        {
            w.StepSeconds(at - t);
            t = at;
            Assert.True(mine.isImageOn == on, $"at {at} s the light should be {(on ? "on" : "off")}");
            Assert.Same(on ? On : Off, image.sprite);
        }
    }

    [Fact]
    public void The_players_strike_sets_it_off_and_the_blast_hurts_everything_in_reach_once_with_the_mine_as_instigator()
    {
        using var w = World();
        // With radius 3 the blast reaches x 4.3: the probe at 3.5 is inside and the one at 5
        // outside. The one at 2 is well within reach, but its layer is not hit.
        var mine = Mine(1.3f, 0.7f, m => m.radius = 3);
        var near = Probe("Near", 3.5f, 0.7f, shapes: 2); // two shapes, one hit
        var far = Probe("Far", 5f, 0.7f);
        var otherLayer = Probe("Ground thing", 2f, 0.7f, GameLayers.Platform);
        int health = w.Player.Health;

        w.Player.MeleeAttack();
        w.Step(10);
        Assert.False(mine.gameObject);
        Assert.True(mine.isExploded);
        Assert.Equal(1, Booms(w));
        Assert.Equal(1, FxCount);
        Assert.True(ScreenShake.Instance!.isShaking);
        var hit = Assert.Single(near.Hits);
        Assert.Equal((100, Vector2.Zero), (hit.Damage, hit.Force));
        Assert.Same(mine.gameObject, hit.Instigator);
        Assert.Equal(new Vector3(1.3f, 0.7f, 0), hit.Point);
        Assert.Empty(far.Hits);
        Assert.Empty(otherLayer.Hits);
        // The player loses one heart, whatever the blast's 100 damage.
        Assert.Equal(health - 1, w.Player.Health);
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void Init_with_blow_up_explodes_at_once_with_the_given_damage_and_radius()
    {
        using var w = World();
        var mine = Mine(20, 1);
        var inReach = Probe("In", 21.5f, 1);
        var outOfReach = Probe("Out", 22.6f, 1);
        w.Step();

        mine.Init(true, 50, 2);
        // No step follows Init, so the explosion must be complete when it returns. The probes
        // stand 1.5 and 2.6 away from a radius of 2.
        Assert.True(mine.isExploded);
        Assert.Equal((50, 2f), (mine.damageFromCenter, mine.radius));
        Assert.Equal(50, Assert.Single(inReach.Hits).Damage);
        Assert.Empty(outOfReach.Hits);

        var quiet = Mine(30, 1);
        quiet.Init(false, 70, 1);
        Assert.False(quiet.isExploded);
        Assert.Equal(1, Booms(w));
    }

    [Fact]
    public void Mines_in_a_blast_go_off_in_turn_and_each_goes_off_once()
    {
        using var w = World();
        var a = Mine(20, 1, m => m.radius = 2);
        var b = Mine(21.5f, 1, m => m.radius = 2); // reaches a back
        // It is 3 away from the first mine, beyond its radius of 2, so only the middle one can set
        // it off.
        var c = Mine(23, 1, m => m.radius = 2);
        var d = Mine(30, 1, m => m.radius = 2); // out of every reach
        var probe = Probe("Probe", 24, 1);
        w.Step();

        a.TakeDamage(1, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        Assert.True(a.isExploded && b.isExploded && c.isExploded);
        Assert.False(d.isExploded);
        Assert.Equal(3, Booms(w));
        Assert.Single(probe.Hits);
        // The probe at 24 is 1 away from the third mine but 2.5 from the second, so its single hit
        // must name the third.
        Assert.Same(c.gameObject, probe.Hits[0].Instigator);

        // Its own blast (or anything it reports as its own) is ignored.
        d.TakeDamage(100, Vector2.Zero, d.gameObject, Vector3.Zero);
        Assert.False(d.isExploded);
    }

    [Fact]
    public void A_freezing_blast_freezes_before_it_damages_the_player_an_enemy_and_anything_frozen()
    {
        using var w = World();
        var probe = Probe("Probe", 22, 1);
        var enemy = EnemyWorld.Walker<EnemyGrounded>(21, e => e.maxHealth = 500);
        var mine = Mine(20, 1, m =>
        {
            m.canFreezeEnemy = true;
            m.radius = 25;
            m.damageFromCenter = 40;
        });
        int health = w.Player.Health;
        w.Step();

        mine.TakeDamage(1, Vector2.Zero, null, Vector3.Zero);
        // The probe logs its calls in order, which proves that the freeze comes first.
        Assert.Equal(new[] { "freeze", "damage" }, probe.Calls);
        Assert.True(w.Player.isFreezing);
        Assert.Equal(health - 1, w.Player.Health);
        Assert.Equal(ENEMYEFFECT.FREEZE, enemy.enemyEffect);
        // 500 health less the blast's 40.
        Assert.Equal(460, enemy.currentHealth);

        // Without the switch nothing freezes.
        var plain = Probe("Plain", 32, 1);
        Mine(30, 1, m => m.radius = 3).TakeDamage(1, Vector2.Zero, null, Vector3.Zero);
        Assert.Equal(new[] { "damage" }, plain.Calls);
    }

    [Fact]
    public void A_watching_mine_goes_off_when_the_player_comes_near_but_not_for_its_own_shape()
    {
        using var w = World();
        var mine = Mine(3, 0.7f, m =>
        {
            m.autoCheckPlayer = true;
            m.checkRadius = 1.5f;
        });
        w.StepSeconds(1f);
        Assert.False(mine.isExploded); // its own shape is on a layer it watches

        // Moves the player to 1.2 from the mine, inside the check radius of 1.5.
        w.Player.transform.position = new Vector3(1.8f, w.Player.transform.position.Y, 0);
        w.Step(7);
        Assert.True(mine.isExploded);
    }

    [Fact]
    public void A_mine_set_to_blow_up_on_start_explodes_when_enabled()
    {
        using var w = World();
        var probe = Probe("Probe", 21, 1);
        // Built switched off, so that the test decides when enabling happens; until then
        // blowUpOnStart has no effect.
        var mine = Mine(20, 1, m => m.blowUpOnStart = true, active: false);
        w.Step(5);
        Assert.False(mine.isExploded);
        mine.gameObject.SetActive(true);
        Assert.True(mine.isExploded);
        Assert.Single(probe.Hits);
        w.Step(60);
        Assert.Equal(1, Booms(w));
    }
}
