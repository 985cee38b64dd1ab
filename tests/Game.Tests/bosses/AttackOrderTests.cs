/*
 * Pins down how a timed attack list drives a boss: the pauses, the wrap to the first step,
 * replaying a step, waiting for range, and stopping at death. Arena builds a kinematic boss next
 * to the test player, with the attack script on the same object, and each test passes it a short
 * list made by Step. The tests start the boss, advance simulated time and compare the script's
 * Current index with the boss's own attack flags. Boss.Play has to come first, because the
 * script's first pause is counted from the end of the entrance.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>The attack script driving the scripted boss, and the scripted boss's own moves.</summary>
public class AttackOrderTests
{
    /// <summary>
    /// Owns the player world, so disposing the arena ends the world as well; tests hold it in a
    /// using declaration.
    /// </summary>
    private sealed class Arena : IDisposable
    {
        public Arena(AttackOrder[] orders, Action<ScriptedBoss>? tune = null, float bossX = 3f)
        {
            // The callback is only stored here. Boss and Order stay null until it has run, so
            // nothing may read them before the world is loaded.
            World = new PlayerWorld(seed: 4)
            {
                Extra = () =>
                {
                    var go = new GameObject("Boss") { layer = GameLayers.Enemies };
                    go.transform.position = new Vector3(bossX, 0.76f, 0);
                    go.transform.rotation = Mathf.FacingLeft;
                    go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                    go.AddComponent<BoxCollider2D>().size = new Vector2(1.2f, 1.5f);
                    go.AddComponent<CollisionMover>().solidMask = 1 << GameLayers.Platform;
                    Boss = go.AddComponent<ScriptedBoss>();
                    // Tuning is applied before the script component is added and before any test
                    // calls Play, so a changed detectDistance holds from the start of the fight.
                    tune?.Invoke(Boss);
                    Order = go.AddComponent<Boss1AttackOrder>();
                    Order.attackOrders = orders;
                },
            };
            World.Load();
            World.Play();
        }

        public PlayerWorld World { get; }

        public ScriptedBoss Boss { get; private set; } = null!;

        public Boss1AttackOrder Order { get; private set; } = null!;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Equal minimum and maximum make the random pause a fixed one, which lets the tests count
    /// seconds.
    /// </summary>
    private static AttackOrder Step(float delay, params Attacks[] attacks) => new() { delayMin = delay, delayMax = delay, attackRandomList = attacks };

    [Fact]
    public void The_script_starts_after_the_entrance_and_a_step_of_none_passes_straight_on()
    {
        using var a = new Arena(new[] { Step(0.5f, Attacks.None), Step(0.5f, Attacks.Disappear) });
        Assert.Same(a.Boss, a.Order.BossTarget);
        a.Boss.Play();
        // The 1 s entrance plus the 0.5 s pause puts the first step at 1.5 s: index 0 at 1.4 s,
        // index 1 at 1.6 s.
        a.World.StepSeconds(1.4f);
        Assert.Equal(0, a.Order.Current);
        a.World.StepSeconds(0.2f);
        Assert.Equal(1, a.Order.Current);
        Assert.False(a.Boss.isDisappearing);

        a.World.StepSeconds(0.5f);
        Assert.True(a.Boss.isDisappearing);
        Assert.Equal(1, a.Order.Current);
        // After the last step of the list the index wraps from 1 back to 0.
        Assert.True(a.World.Run.StepUntil(() => !a.Boss.isDisappearing, 120));
        a.World.Step(2);
        Assert.Equal(0, a.Order.Current);
    }

    [Fact]
    public void Replaying_during_an_attack_runs_the_same_step_again_after_its_pause()
    {
        using var a = new Arena(new[] { Step(0.3f, Attacks.SpeedAttack), Step(0.3f, Attacks.TornadoAttack) }, b => b.detectDistance = 100f);
        a.Boss.Play();
        Assert.True(a.World.Run.StepUntil(() => a.Boss.isSpeedAttacking, 120));
        // Play is called in the middle of the attack. The index has to stay at 0, and the first
        // attack must end and come round once more before the tornado.
        a.Order.Play();
        a.World.StepSeconds(0.5f);
        Assert.Equal(0, a.Order.Current);
        Assert.True(a.World.Run.StepUntil(() => !a.Boss.isSpeedAttacking, 240));
        Assert.True(a.World.Run.StepUntil(() => a.Boss.isSpeedAttacking, 120), "the same step runs again");
        Assert.Equal(0, a.Order.Current);
        Assert.True(a.World.Run.StepUntil(() => a.Boss.isTornadoAttacking, 400), "then the next step");
        Assert.Equal(1, a.Order.Current);
    }

    [Fact]
    public void The_script_waits_while_the_player_is_out_of_range()
    {
        using var a = new Arena(new[] { Step(0.2f, Attacks.TornadoAttack) }, b => b.detectDistance = 2f);
        a.Boss.Play();
        a.World.StepSeconds(3f);
        Assert.False(a.Boss.isPlayerInRange);
        Assert.False(a.Boss.isTornadoAttacking);

        a.Boss.detectDistance = 10f;
        Assert.True(a.World.Run.StepUntil(() => a.Boss.isTornadoAttacking, 120));
    }

    [Fact]
    public void The_boss_walks_up_to_the_player_and_pecks()
    {
        // An empty script leaves just the boss's own walk and peck to cause the damage.
        using var a = new Arena(Array.Empty<AttackOrder>());
        int health = a.World.Player.Health;
        a.Boss.Play();
        Assert.True(a.World.Run.StepUntil(() => a.World.Player.Health < health, 60 * 5), "a peck lands");
        // The lower bound of 0 also proves that the boss stayed on the player's right.
        Assert.InRange(a.Boss.transform.position.X - a.World.X, 0f, a.Boss.meleeRange);
    }

    [Fact]
    public void Its_death_stops_the_script_and_ends_the_level()
    {
        using var a = new Arena(new[] { Step(0.2f, Attacks.FlyingAttack) });
        a.Boss.Play();
        Assert.True(a.World.Run.StepUntil(() => a.Boss.isFlyingAttacking, 120));
        a.Boss.TakeDamage(1000, Vector2.Zero, null, Vector3.Zero);
        Assert.True(a.Boss.isDead);
        // The level finishes 4.5 s after the death, so 4.6 s is just past it.
        a.World.StepSeconds(4.6f);
        Assert.Equal(GameManager.GameState.Finish, a.World.Manager.State);
        Assert.Equal(3, a.World.Manager.MissionStarCollected);
    }
}
