using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>A close strike: <see cref="delayHit"/> seconds after it starts, everything in a circle at <see cref="checkPoint"/> is hurt once.</summary>
public class EnemyMeleeAttack : EnemyAttack
{
    /// <summary>Centre of the strike; the enemy itself when empty.</summary>
    public Transform? checkPoint;

    /// <summary>World units.</summary>
    public float radius = 0.7f;

    public int dealDamage = 20;

    /// <summary>Seconds from the start of the swing to the hit.</summary>
    public float delayHit = 0.25f;

    [NonSerialized]
    private readonly Collider2D?[] found = new Collider2D?[8];

    public EnemyMeleeAttack()
    {
        attackRate = 1.5f;
        detectDistance = 1.2f;
    }

    protected override void Attack() => Invoke(nameof(Strike), delayHit);

    private void Strike()
    {
        var enemy = GetComponent<Enemy>();
        if (enemy != null && enemy.isDead)
        {
            return;
        }

        int n = Physics2D.OverlapCircleNonAlloc(Position(checkPoint), radius, found, targetLayer);
        for (int i = 0; i < n; i++)
        {
            var go = found[i]!.gameObject;
            if (go == gameObject || AlreadyHit(go, i))
            {
                continue;
            }

            go.GetComponent<ICanTakeDamage>()?.TakeDamage(dealDamage, Vector2.Zero, gameObject, Vector3.Zero);
        }
    }

    // An object with several shapes is struck once.
    private bool AlreadyHit(GameObject go, int index)
    {
        for (int j = 0; j < index; j++)
        {
            if (found[j]!.gameObject == go)
            {
                return true;
            }
        }

        return false;
    }
}
