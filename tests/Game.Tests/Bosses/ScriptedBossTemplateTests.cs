/*
 * Runs the scripted boss through one full round of its attack order and checks both the order of
 * the steps and the moves seen on the way. The test steps the fight until the order's index has
 * changed six times, and on each check Note reads the boss's flags, height and projectiles to name
 * the current move. Step indices are compared as a list, moves as a set.
 */
namespace Lanternfield.Game.Tests.Bosses;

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
        var steps = new List<int> { order.Current };
        Assert.True(
            f.StepUntil(
                () =>
                {
                    // The condition doubles as the recorder, since short-lived moves would be
                    // missed if they were looked for after the run.
                    Note(moves, boss);
                    if (order.Current != steps[^1])
                    {
                        steps.Add(order.Current);
                    }

                    // Seven entries are the six steps plus the return to the first.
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

    /// <summary>
    /// Maps what is visible in this frame to move names. Repeated sightings are harmless because
    /// the set keeps one of each, and a name with "or" covers two alternatives, either of which
    /// will do.
    /// </summary>
    private static void Note(HashSet<string> moves, ScriptedBoss boss)
    {
        foreach (var shot in EngineObject.FindObjectsOfType<SimpleProjectile>())
        {
            if (shot.gameObject.activeInHierarchy && shot.Owner == boss.gameObject && shot.GetComponent<Grenade>() != null)
            {
                // Grenades are also dropped in flight, so the flag decides which move they count
                // for.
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

        // The flag alone is not enough: the boss must really have risen, above 3 here and above 1
        // for the slam.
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
