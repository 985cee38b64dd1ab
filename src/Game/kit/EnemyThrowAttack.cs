using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Throws a copy of a physics object (a grenade) forwards in an arc; the thrown object does its own damage.</summary>
public class EnemyThrowAttack : EnemyAttack
{
    /// <summary>The thrown template; it needs a <see cref="Rigidbody2D"/>.</summary>
    public GameObject? throwObject;

    /// <summary>Where it leaves the hand; the enemy itself when empty.</summary>
    public Transform? throwPoint;

    /// <summary>Launch velocity for an enemy facing right, world units per second (mirrored when facing left).</summary>
    public Vector2 throwForce = new(5, 6);

    public EnemyThrowAttack()
    {
        attackRate = 3f;
        detectDistance = 6f;
    }

    protected override void Attack()
    {
        if (throwObject == null)
        {
            return;
        }

        var copy = Instantiate(throwObject, new Vector3(Position(throwPoint), 0), Quaternion.Identity);
        if (copy.GetComponent<Rigidbody2D>() is { } body)
        {
            body.velocity = new Vector2(FacingRight ? throwForce.X : -throwForce.X, throwForce.Y);
        }
    }
}
