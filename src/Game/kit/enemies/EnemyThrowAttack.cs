using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Throws a copy of a physics object (a grenade) forwards in an arc, or sets off a burst (a ring
/// of shots) at the hand; what is thrown does its own damage (see <see cref="ShotLauncher"/>).
/// </summary>
public class EnemyThrowAttack : EnemyAttack
{
    /// <summary>The thrown template: a body (a <see cref="Rigidbody2D"/>, such as a grenade) or a burst.</summary>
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

        float side = FacingRight ? 1 : -1;
        ShotLauncher.Launch(throwObject, new Vector3(Position(throwPoint), 0), new Vector2(side, 0), gameObject, throwVelocity: new Vector2(side * throwForce.X, throwForce.Y));
    }
}
