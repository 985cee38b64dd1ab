using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Shoots forwards when the player is first in its line of fire: a basic projectile, a bouncing
/// bullet that rolls along the floor, or a ring burst (see <see cref="ShotLauncher"/>).
/// </summary>
public class EnemyRangeAttack : EnemyAttack
{
    /// <summary>The shot: a template with a <see cref="SimpleProjectile"/>, a <see cref="BouncingBullet"/> or a <see cref="SpreadBullet"/>.</summary>
    public GameObject? bullet;

    /// <summary>Muzzle; the enemy itself when empty.</summary>
    public Transform? firePoint;

    /// <summary>Damage per shot; below 0 keeps the shot's own.</summary>
    public int damage = -1;

    /// <summary>World units per second; below 0 keeps the shot's own.</summary>
    public float speed = -1f;

    /// <summary>Seconds from the start of the attack to the shot.</summary>
    public float delayShoot = 0.2f;

    /// <summary>What blocks the line of fire.</summary>
    public LayerMask wallLayer = 1 << GameLayers.Platform;

    [NonSerialized]
    private readonly RaycastHit2D[] hits = new RaycastHit2D[8];

    public EnemyRangeAttack() => detectDistance = 6f;

    public override bool CheckPlayer()
    {
        if (!base.CheckPlayer())
        {
            return false;
        }

        var from = Position(firePoint);
        var dir = new Vector2(FacingRight ? 1 : -1, 0);
        int n = Physics2D.RaycastNonAlloc(from, dir, hits, detectDistance, targetLayer | wallLayer);
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            // Trigger zones do not block the line of fire, but the player's own shape is a trigger.
            var go = hits[i].collider!.gameObject;
            bool blocks = !hits[i].collider!.isTrigger || go.GetComponent<Player>() != null;
            if (go != gameObject && blocks && (best < 0 || hits[i].distance < hits[best].distance))
            {
                best = i;
            }
        }

        return best >= 0 && hits[best].collider!.gameObject.GetComponent<Player>() != null;
    }

    protected override void Attack() => Invoke(nameof(Shoot), delayShoot);

    private void Shoot()
    {
        var enemy = GetComponent<Enemy>();
        if (bullet == null || (enemy != null && enemy.isDead))
        {
            return;
        }

        ShotLauncher.Launch(bullet, new Vector3(Position(firePoint), 0), new Vector2(FacingRight ? 1 : -1, 0), gameObject, damage, speed);
    }
}
