/*
 * Runs the shipped boss in a real fight and checks it from outside, through its public flags, its
 * position and the projectiles it owns. The first test steps the fight until the attack order has
 * gone round once, while Note collects in a set the moves seen on each frame. The second swaps the
 * script for a single move and checks where the boss ends up. In both tests the order is read or
 * replaced before Fighting is called.
 */
namespace Lanternfield.Game.Tests.kit.enemies;

/// <summary>The shipped scripted boss (the Warden) with its attack order, art and launchers.</summary>
public class ScriptedBossTemplateTests
{
    [Fact]
    public void The_shipped_script_runs_its_six_steps_in_order_each_with_its_move_and_starts_over()
    {
        using var f = new BossFight("ScriptedBoss");
        var boss = (ScriptedBoss)f.Boss;
        var order = boss.GetComponent<Boss1AttackOrder>()!;
        Assert.Equal(6, order.attackOrders.Length);
        f.Fighting();

        var moves = new HashSet<string>();
        // The step current at the start is already in the list, so six changes make seven entries
        // and the last one must be step 0 again.
        var steps = new List<int> { order.Current };
        Assert.True(
            f.StepUntil(
                () =>
                {
                    // Sampled inside the condition because a move's flags and shots may last only
                    // part of a step.
                    Note(moves, boss);
                    if (order.Current != steps[^1])
                    {
                        steps.Add(order.Current);
                    }

                    return steps.Count == 7;
                },
                120f),
            "the script comes round to its first step again; steps so far: " + string.Join(",", steps));

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 0 }, steps);
        Assert.Contains("throw or vanish", moves);
        Assert.Contains("dash", moves);
        Assert.Contains("rain", moves);
        Assert.Contains("flight", moves);
        Assert.Contains("slam", moves);
        Assert.Contains("tornado or boomerang", moves);
        Assert.Empty(f.Run.Errors());
    }

    // The player stands 1 unit from the right-hand wall: a flight that would carry the boss 10
    // units past the player stops short of the wall, and a boss that vanishes comes back on the
    // player's near side rather than inside the wall; either way it ends on the arena floor.
    [Theory]
    [InlineData(Attacks.FlyingAttack)]
    [InlineData(Attacks.Disappear)]
    public void Its_flight_and_its_vanishing_keep_it_inside_the_arena_walls(Attacks attack)
    {
        using var f = new BossFight("ScriptedBoss");
        var boss = (ScriptedBoss)f.Boss;
        // One step with one possible attack and a fixed 0.2 s delay leaves nothing to chance, so
        // the next scripted move is the one under test.
        boss.GetComponent<Boss1AttackOrder>()!.attackOrders = new[] { new AttackOrder { delayMin = 0.2f, delayMax = 0.2f, attackRandomList = new[] { attack } } };
        f.Fighting();
        f.Player.transform.position = new Vector3(9f, f.Player.transform.position.Y, 0);
        // A melee swing also makes the boss busy, so it is ruled out here; otherwise the wait
        // could end before the scripted move begins.
        Assert.True(f.StepUntil(() => boss.IsBusy && !boss.isMeleeAttacking, 5f), "the move starts");
        Assert.True(f.StepUntil(() => !boss.isFlyingAttacking && !boss.isDisappearing, 10f), "the move ends");
        f.StepSeconds(0.5f);
        Assert.InRange(f.BossAt.X, -13.4f, 9.4f);
        Assert.InRange(f.BossAt.Y, -0.05f, 0.1f);
    }

    /// <summary>
    /// Adds a name for each move visible on this frame. The set ignores repeats, so it can run
    /// every frame.
    /// </summary>
    private static void Note(HashSet<string> moves, ScriptedBoss boss)
    {
        foreach (var shot in EngineObject.FindObjectsOfType<SimpleProjectile>())
        {
            // Only active grenades owned by the boss count, which leaves out inactive shots and
            // shots of others.
            if (shot.gameObject.activeInHierarchy && shot.Owner == boss.gameObject && shot.GetComponent<Grenade>() != null)
            {
                moves.Add(boss.isFlyingAttacking ? "flight" : "throw or vanish");
            }
        }

        if (boss.isDisappearing)
        {
            moves.Add("throw or vanish");
        }

        if (boss.isSpeedAttacking)
        {
            moves.Add("dash");
        }

        if (boss.isFallingObjAttacking && EngineObject.FindObjectsOfType<FallingProjectileBulletBullet>().Length > 0)
        {
            moves.Add("rain");
        }

        // The flag alone is not enough: the boss must really have left the floor, above 3 units
        // here and above 1 for the slam.
        if (boss.isFlyingAttacking && boss.transform.position.Y > 3f)
        {
            moves.Add("flight");
        }

        if (boss.isSuperAttacking && boss.transform.position.Y > 1f)
        {
            moves.Add("slam");
        }

        if (boss.isTornadoAttacking || boss.isBoomerangAttacking)
        {
            moves.Add("tornado or boomerang");
        }
    }
}
