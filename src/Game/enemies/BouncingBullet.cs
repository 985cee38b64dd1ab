using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A ground shot that hops along on the collision mover: each floor contact takes
/// <see cref="reduceForcePerImpact"/> off its bounce and it goes out when none is left; a wall
/// ends it; the first damage receiver on <see cref="damageLayer"/> it touches takes 1 damage and
/// ends it. Its launcher is safe from it for the first 0.2 s, so a shot dropped at an enemy's
/// feet does not hit or bounce off the enemy itself. It ends by switching off (the effect pool
/// hands it out again).
/// </summary>
public class BouncingBullet : Behaviour
{
    /// <summary>Seconds after set-up during which the launcher is neither hurt nor bounced off.</summary>
    public const float OwnerGraceTime = 0.2f;

    [NonSerialized]
    public CollisionMover? controller;

    /// <summary>Current velocity, world units per second.</summary>
    [NonSerialized]
    public Vector3 velocity;

    [NonSerialized]
    public float velocityXSmoothing;

    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float gravity = 20f;

    /// <summary>Horizontal speed, world units per second.</summary>
    public float moveSpeed = 5f;

    /// <summary>Starting bounce budget, world units per second; copied by <see cref="Init"/>.</summary>
    public float bounceForce = 5f;

    /// <summary>Remaining bounce budget; each floor contact lowers it, then uses it as the upward speed.</summary>
    [NonSerialized]
    public float bouncingForce;

    /// <summary>Bounce speed lost at each floor contact, world units per second.</summary>
    public float reduceForcePerImpact = 0.5f;

    /// <summary>Pooled effect at each bounce; may be empty.</summary>
    public GameObject? bouncingFX;

    /// <summary>Pooled effect where the shot ends; may be empty.</summary>
    public GameObject? destroyFX;

    /// <summary>Travel direction; only its x counts.</summary>
    public Vector2 _direction = new(1, 0);

    /// <summary>What the shot can hurt.</summary>
    public LayerMask damageLayer;

    [NonSerialized]
    public bool allowHitOwner;

    [NonSerialized]
    public GameObject? owner;

    [NonSerialized]
    private readonly Collider2D?[] touching = new Collider2D?[8];

    protected override void Awake() => controller = GetComponent<CollisionMover>();

    /// <summary>Sets the shot off along <paramref name="dir"/> with a fresh bounce budget.</summary>
    public void Init(Vector2 dir, GameObject? _owner)
    {
        velocity = Vector3.Zero;
        allowHitOwner = false;
        _direction = dir;
        owner = _owner;
        bouncingForce = bounceForce;
        CancelInvoke("AllowHitOwner");
        Invoke("AllowHitOwner", OwnerGraceTime);
    }

    public void AllowHitOwner() => allowHitOwner = true;

    public void Flip() => _direction.X = -_direction.X;

    protected override void OnDisable() => CancelInvoke();

    protected override void LateUpdate()
    {
        if (controller == null)
        {
            return;
        }

        float dt = Time.deltaTime;
        velocity.X = _direction.X * moveSpeed;
        velocity.Y -= gravity * dt;
        controller.Move(velocity * dt, false);
        if (controller.above)
        {
            velocity.Y = 0;
        }

        if (HitReceiver())
        {
            return;
        }

        if (controller.below)
        {
            if (!allowHitOwner && IsOwner(controller.lastHit.collider))
            {
                return;
            }

            bouncingForce -= reduceForcePerImpact;
            if (bouncingForce <= 0)
            {
                gameObject.SetActive(false);
            }
            else
            {
                velocity.Y = bouncingForce;
            }

            if (bouncingFX != null)
            {
                EffectPool.GetNextObject(bouncingFX, new Vector3(controller.lastHit.point, 0));
            }

            if (!gameObject.activeSelf)
            {
                return;
            }
        }

        if (controller.left || controller.right)
        {
            if (!allowHitOwner && IsOwner(controller.lastHit.collider))
            {
                return;
            }

            End();
        }
    }

    /// <summary>Hurts the first damage receiver inside 0.9 of the shot's box; true when the shot ended.</summary>
    private bool HitReceiver()
    {
        var box = controller!.boxCollider;
        if (box == null)
        {
            return false;
        }

        var b = box.bounds;
        var centre = new Vector2(b.center.X, b.center.Y);
        var size = new Vector2(b.size.X, b.size.Y) * 0.9f;
        int n = Physics2D.OverlapBoxNonAlloc(centre, size, 0, touching, damageLayer);
        for (int i = 0; i < n; i++)
        {
            var c = touching[i]!;
            if (c.gameObject == gameObject || (!allowHitOwner && IsOwner(c)))
            {
                continue;
            }

            var receiver = c.gameObject.GetComponent<ICanTakeDamage>();
            if (receiver == null)
            {
                continue;
            }

            receiver.TakeDamage(1, Vector2.Zero, gameObject, new Vector3(controller.lastHit.point, 0));
            End();
            return true;
        }

        return false;
    }

    private bool IsOwner(Collider2D? c)
    {
        if (owner == null || c == null)
        {
            return false;
        }

        for (var t = c.transform; t != null; t = t.parent)
        {
            if (t.gameObject == owner)
            {
                return true;
            }
        }

        return false;
    }

    private void End()
    {
        gameObject.SetActive(false);
        if (destroyFX != null)
        {
            EffectPool.GetNextObject(destroyFX, transform.position);
        }
    }
}
