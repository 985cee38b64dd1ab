/*
 * Exercises melee and ranged attacks in a small PlayerWorld and reads the result from DamageLog
 * targets, the bullet count and the effect pool. Extra places objects while the world loads and
 * Tune adjusts the player, so both are given before Load and Play. Attacks are then called
 * directly on the player, and frames are stepped because a strike lands some time after its press.
 */
namespace Lanternfield.Game.Tests.player;

public class AttackTests
{
    /// <summary>
    /// Builds a half-unit box at strike height that records hits. At x 0.9 it spans 0.65 to 1.15,
    /// within melee reach of the player's start.
    /// </summary>
    private static DamageLog Target(string name, float x, int layer)
    {
        var go = PlayerWorld.Box(name, new Vector2(x, 0.7f), new Vector2(0.5f, 0.5f), layer);
        return go.AddComponent<DamageLog>();
    }

    [Fact]
    public void Three_presses_within_the_cool_down_make_one_strike_that_lands_after_the_wind_up()
    {
        DamageLog? enemy = null;
        using var w = new PlayerWorld { Extra = () => enemy = Target("Enemy", 0.9f, GameLayers.Enemies) }.Load().Play();
        // Counted from this press, the second comes at frame 5 and the third at frame 10, when the
        // first strike has landed. Both are ignored, so there is still one hit at frame 16.
        w.Player.MeleeAttack();
        Assert.Empty(enemy!.Hits);
        w.Step(5);
        w.Player.MeleeAttack();
        w.Step(5);
        Assert.Single(enemy.Hits);
        w.Player.MeleeAttack();
        w.Step(6);
        Assert.Single(enemy.Hits);
        w.Step(6);
        // Frame 22 is past the cool-down, so this press counts and its strike has landed 8 frames
        // later.
        w.Player.MeleeAttack();
        w.Step(8);
        Assert.Equal(2, enemy.Hits.Count);
    }

    [Theory]
    [InlineData(0, GameLayers.Enemies, false)]
    [InlineData(100, GameLayers.Enemies, true)]
    [InlineData(100, Layers.Default, false)] // never critical on things that are not enemies
    public void Damage_spread_and_critical_hits(int chance, int layer, bool critical)
    {
        var strikes = new List<int>();
        // Eight seeds sample the random damage, each in a fresh world that is disposed before the
        // next one loads.
        for (int seed = 0; seed < 8; seed++)
        {
            DamageLog? target = null;
            using var w = new PlayerWorld(seed) { Extra = () => target = Target("Target", 0.9f, layer) }.Load().Play();
            w.Melee.criticalChance = chance;
            w.Player.MeleeAttack();
            w.Step(10);
            var hit = Assert.Single(target!.Hits);
            Assert.Equal(new Vector2(10, 0), hit.Force);
            strikes.Add(hit.Damage);
        }

        // A normal strike does 28 to 31, and a critical one doubles it: 2 × 28 = 56 and 2 × 31 =
        // 62.
        int lo = critical ? 56 : 28, hi = critical ? 62 : 31;
        Assert.All(strikes, d => Assert.InRange(d, lo, hi));
        // Doubling comes after the spread, so a critical 57 would be wrong even though it lies
        // within the range.
        Assert.All(strikes, d => Assert.True(!critical || d % 2 == 0));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Only_the_first_receiver_is_struck_unless_multi_damage(bool multi, int struck)
    {
        DamageLog? a = null, b = null;
        using var w = new PlayerWorld
        {
            Extra = () =>
            {
                PlayerWorld.Box("Crate", new Vector2(0.6f, 0.7f), new Vector2(0.3f, 0.3f), Layers.Default); // no receiver: skipped
                a = Target("A", 0.9f, GameLayers.Enemies);
                b = Target("B", 1.2f, GameLayers.Enemies);
            },
        }.Load().Play();
        w.Melee.multiDamage = multi;
        w.Player.MeleeAttack();
        w.Step(10);
        // Adds up both logs, so the test does not depend on which of the two enemies is struck
        // first.
        Assert.Equal(struck, a!.Hits.Count + b!.Hits.Count);
    }

    [Fact]
    public void A_struck_enemy_shot_flies_back_at_enemies_undamaged_and_the_screen_shakes()
    {
        SimpleProjectile? shot = null;
        using var w = new PlayerWorld
        {
            Extra = () =>
            {
                var go = PlayerWorld.Box("Shot", new Vector2(1, 0.7f), new Vector2(0.3f, 0.3f), GameLayers.Enemies, trigger: true);
                shot = go.AddComponent<SimpleProjectile>();
                shot.LayersCollision = 1 << GameLayers.Player;
                shot.Speed = 0; // parked in front of the player
            },
        }.Load().Play();
        // Set only now, so the shot has not drifted before the strike. The strike turns −4 into 4
        // and adds the enemy layer to what the shot can hit.
        shot!.Speed = -4;
        w.Player.MeleeAttack();
        w.Step(7);
        Assert.True(shot.gameObject.activeSelf, "the shot survives");
        Assert.Equal(4, shot.Speed);
        Assert.True(((int)shot.LayersCollision & (1 << GameLayers.Enemies)) != 0);
        Assert.True(ScreenShake.Instance!.isShaking);
    }

    [Theory]
    [InlineData(0, false, 0, false)] // no bullets: refused, nothing spent
    [InlineData(1, false, 0, true)] // the last bullet is spent
    [InlineData(5, true, 5, false)] // sliding on a wall: refused
    public void Shots_spend_bullets_and_are_refused_without(int stored, bool sliding, int left, bool fired)
    {
        // Range attack is off unless enabled here; without it even the row with one bullet would
        // be refused.
        using var w = new PlayerWorld { Tune = p => p.allowRangeAttack = true }.Load().Play();
        var shotTemplate = new GameObject("Bullet", typeof(CircleCollider2D), typeof(SimpleProjectile));
        // The template stays inactive so that it is not a shot itself; the pool counts the copies
        // made from it.
        shotTemplate.SetActive(false);
        w.Range.bullet = shotTemplate;
        ProgressStore.Bullets = stored;
        w.Player.wallSliding = sliding;
        w.Player.RangeAttack();
        w.Step();
        Assert.Equal(left, ProgressStore.Bullets);
        Assert.Equal(fired ? 1 : 0, EffectPool.Current.CountOf(shotTemplate));
    }

    [Fact]
    public void A_shot_flies_the_way_the_player_faces_and_hurts_what_it_meets()
    {
        DamageLog? enemy = null;
        // The enemy stands at x −5, so only a shot to the left can reach it.
        using var w = new PlayerWorld { Tune = p => p.allowRangeAttack = true, Extra = () => enemy = Target("Enemy", -5f, GameLayers.Enemies) }.Load().Play();
        var template = new GameObject("Bullet", typeof(SimpleProjectile));
        template.GetComponent<SimpleProjectile>()!.LayersCollision = (1 << GameLayers.Enemies) | (1 << GameLayers.Platform);
        template.SetActive(false);
        w.Range.bullet = template;
        w.Range.FirePoint = w.Player.transform;
        ProgressStore.Bullets = 3;
        w.Player.MoveLeft();
        // Stopping keeps the facing, so the player shoots left while standing still.
        w.Player.StopMove();
        w.Player.RangeAttack();
        w.Step(30);
        var hit = Assert.Single(enemy!.Hits);
        Assert.Equal(35, hit.Damage);
        Assert.Equal(2, ProgressStore.Bullets);
    }

    [Fact]
    public void A_character_without_range_attack_never_shoots()
    {
        using var w = new PlayerWorld().Load().Play();
        ProgressStore.Bullets = 5;
        w.Player.RangeAttack();
        // Checked without a step, because a bullet would be spent in the call itself.
        Assert.Equal(5, ProgressStore.Bullets);
    }
}
