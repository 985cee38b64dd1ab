/*
 * Remembers the copies it has spawned and uses that list as the cap on further calls. AllowAction
 * refuses a call at the cap, and Attack tests it again before each copy, so a call may yield fewer
 * than minionsPerCall. Both go through AliveCount, the one place where the list is pruned.
 */
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Calls minions from a template, keeping at most <see cref="maxMinions"/> alive; called enemies start by chasing the player.</summary>
public class EnemyCallMinion : EnemyAttack
{
    public GameObject? minion;

    /// <summary>Where minions appear, used in turn; beside the caller when empty.</summary>
    public List<Transform?> spawnPoints = new();

    public int maxMinions = 3;

    /// <summary>Minions per call.</summary>
    public int minionsPerCall = 1;

    [NonSerialized]
    private readonly List<GameObject> alive = new();

    [NonSerialized]
    private int nextPoint;

    public EnemyCallMinion()
    {
        attackRate = 5f;
        detectDistance = 8f;
    }

    public int AliveCount
    {
        get
        {
            // Runs backwards so that RemoveAt shifts no entry still to be visited. A dead enemy
            // frees its place even while its object remains.
            for (int i = alive.Count - 1; i >= 0; i--)
            {
                if (!alive[i] || alive[i].GetComponent<Enemy>() is { isDead: true })
                {
                    alive.RemoveAt(i);
                }
            }

            return alive.Count;
        }
    }

    public override bool AllowAction() => base.AllowAction() && minion != null && AliveCount < maxMinions;

    protected override void Attack()
    {
        for (int i = 0; i < minionsPerCall && minion != null && AliveCount < maxMinions; i++)
        {
            var at = transform.position + new Vector3(FacingRight ? 1 : -1, 0.5f, 0);
            if (spawnPoints.Count > 0)
            {
                // The index carries over between calls: two points give 0, 1, 0, 1. A null entry
                // uses its turn and leaves the spot beside the caller.
                var point = spawnPoints[nextPoint++ % spawnPoints.Count];
                if (point != null)
                {
                    at = point.position;
                }
            }

            var copy = Instantiate(minion, at, transform.rotation);
            if (copy.GetComponent<Enemy>() is { } enemy)
            {
                enemy.startAction = STARTACTION.CHASING;
            }

            alive.Add(copy);
        }
    }
}
