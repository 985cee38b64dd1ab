using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Sets off one shot of whatever kind its template is, the way that kind expects: a basic
/// projectile flies along the direction, a bouncing bullet rolls off along it, a ring or tornado
/// burst goes off where it is placed, and anything else with a body is thrown with a velocity.
/// Shots that switch themselves off when done (thrown bombs too) come from the effect pool; the rest are copies.
/// </summary>
public static class ShotLauncher
{
    /// <summary>
    /// Launches <paramref name="template"/> at <paramref name="at"/> (world units) along
    /// <paramref name="direction"/>. A <paramref name="damage"/> or <paramref name="speed"/> below
    /// 0 keeps the template's own; <paramref name="throwVelocity"/> (world units per second) is
    /// what a thrown body leaves with. Returns the shot.
    /// </summary>
    public static GameObject Launch(GameObject template, Vector3 at, Vector2 direction, GameObject owner, int damage = -1, float speed = -1f, Vector2 throwVelocity = default)
    {
        if (template.GetComponent<SimpleProjectile>() != null)
        {
            var shot = EffectPool.GetNextObject(template, at, false);
            shot.transform.rotation = Quaternion.Identity;
            shot.GetComponent<SimpleProjectile>()!.Init(owner, direction, Vector2.Zero, false, false, damage, speed);
            shot.SetActive(true);
            return shot;
        }

        if (template.GetComponent<BouncingBullet>() != null)
        {
            // Its grace time for the owner is a delayed call, which needs the shot switched on.
            var shot = EffectPool.GetNextObject(template, at, true);
            shot.GetComponent<BouncingBullet>()!.Init(new Vector2(direction.X >= 0 ? 1 : -1, 0), owner);
            return shot;
        }

        if (template.GetComponent<SpreadBullet>() is { } ringTemplate)
        {
            // A burst fires as it is switched on: set up first, then on.
            var burst = EffectPool.GetNextObject(template, at, false);
            var ring = burst.GetComponent<SpreadBullet>()!;
            ring.damagePerBullet = damage >= 0 ? damage : ringTemplate.damagePerBullet;
            ring.bulletSpeed = speed >= 0 ? speed : ringTemplate.bulletSpeed;
            burst.SetActive(true);
            return burst;
        }

        if (template.GetComponent<TornadoBullet>() is { } tornadoTemplate)
        {
            var burst = EffectPool.GetNextObject(template, at, false);
            burst.GetComponent<TornadoBullet>()!.Init(tornadoTemplate.TA_twoDirection, damage >= 0 ? damage : tornadoTemplate.damagePerBullet, speed >= 0 ? speed : tornadoTemplate.bulletSpeed);
            burst.SetActive(true);
            return burst;
        }

        if (template.GetComponent<Grenade>() is { } grenadeTemplate && template.GetComponent<Rigidbody2D>() != null)
        {
            // A thrown bomb switches itself off once it has gone off: set up, switched on, thrown.
            var bomb = EffectPool.GetNextObject(template, at, false);
            bomb.transform.rotation = Quaternion.Identity;
            bomb.GetComponent<Grenade>()!.Rearm(grenadeTemplate);
            bomb.SetActive(true);
            var thrown = bomb.GetComponent<Rigidbody2D>()!;
            thrown.velocity = throwVelocity;
            if (thrown.angularVelocity != 0)
            {
                // A bomb used before still spins as it last did.
                thrown.angularVelocity = 0;
            }

            return bomb;
        }

        var copy = EngineObject.Instantiate(template, at, Quaternion.Identity);
        if (copy.GetComponent<Rigidbody2D>() is { } body)
        {
            body.velocity = throwVelocity;
        }

        return copy;
    }
}
