using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The basic shot: flies straight at <see cref="Speed"/> along its direction, hurts the first
/// thing on <see cref="LayersCollision"/> it meets through <see cref="ICanTakeDamage"/> and then
/// switches itself off so the effect pool can hand it out again. A thing without a damage
/// receiver (a wall) only stops it. It never hits its owner. Negating <see cref="Speed"/> sends it
/// back (a deflected shot). It can itself be shot down. A shot that also carries a
/// <see cref="Grenade"/> is explosive: wherever it ends (a hit, a wall, its time running out) it
/// hands its damage to the grenade and blows up, and the blast does the hurting.
/// </summary>
public class SimpleProjectile : Behaviour, ICanTakeDamage
{
    /// <summary>Flight speed, world units per second.</summary>
    public float Speed = 10f;

    public int Damage = 30;

    /// <summary>Layers that stop the shot; those with a damage receiver are hurt.</summary>
    public LayerMask LayersCollision;

    /// <summary>Radius of the shot's hit circle, world units.</summary>
    public float radius = 0.15f;

    /// <summary>Seconds of game time before an unused shot switches off.</summary>
    public float timeToLive = 3f;

    /// <summary>Pooled effect placed where the shot ends; may be empty.</summary>
    public GameObject? DestroyEffect;

    /// <summary>Turns the sprite to face the flight direction.</summary>
    public bool rotateToDirection = true;

    /// <summary>The kind of shot: an enemy hit by a <c>Shocking</c> one is shocked, an <c>Explosion</c> one blows up.</summary>
    public BulletFeature bulletFeature = BulletFeature.Normal;

    [NonSerialized]
    public GameObject? Owner;

    [NonSerialized]
    public Vector2 Direction = Vector2.UnitX;

    [NonSerialized]
    public Vector2 InitialVelocity;

    [NonSerialized]
    public bool isPower;

    [NonSerialized]
    public bool isRadar;

    [NonSerialized]
    private float lifeLeft;

    [NonSerialized]
    private int templateDamage = int.MinValue;

    [NonSerialized]
    private float templateSpeed = float.NaN;

    [NonSerialized]
    private LayerMask templateLayers;

    [NonSerialized]
    private readonly RaycastHit2D[] hits = new RaycastHit2D[8];

    [NonSerialized]
    private Grenade? grenade;

    protected override void Awake() => grenade = GetComponent<Grenade>();

    /// <summary>
    /// Sets the shot up for one flight. A <paramref name="damage"/> or <paramref name="speed"/>
    /// below 0 keeps the template's own value.
    /// </summary>
    /// <param name="velocity">Extra velocity the shooter adds, world units per second.</param>
    /// <param name="power">Accepted for callers; a basic shot has no power form.</param>
    /// <param name="radar">Accepted for callers; a basic shot flies straight.</param>
    public void Init(GameObject? owner, Vector2 direction, Vector2 velocity, bool power, bool radar, int damage, float speed)
    {
        RememberTemplate();
        Owner = owner;
        Direction = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.UnitX;
        InitialVelocity = velocity;
        isPower = power;
        isRadar = radar;
        Damage = damage >= 0 ? damage : templateDamage;
        Speed = speed >= 0 ? speed : templateSpeed;

        // A pooled shot that was deflected earlier starts with its own layers again.
        LayersCollision = templateLayers;
        lifeLeft = timeToLive;
        Face();
    }

    protected override void OnEnable()
    {
        RememberTemplate();
        lifeLeft = timeToLive;
    }

    private void RememberTemplate()
    {
        if (float.IsNaN(templateSpeed))
        {
            templateSpeed = Speed;
            templateDamage = Damage;
            templateLayers = LayersCollision;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        lifeLeft -= dt;
        if (lifeLeft <= 0)
        {
            if (grenade != null)
            {
                End();
            }
            else
            {
                gameObject.SetActive(false);
            }

            return;
        }

        var step = ((Direction * Speed) + InitialVelocity) * dt;
        float distance = step.Length();
        if (distance <= 0)
        {
            return;
        }

        var from = new Vector2(transform.position.X, transform.position.Y);
        var dir = step / distance;
        int count = Physics2D.CircleCastNonAlloc(from, radius, dir, hits, distance, LayersCollision);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            var go = hits[i].collider!.gameObject;
            if (go == gameObject || IsOwner(go))
            {
                continue;
            }

            if (best < 0 || hits[i].distance < hits[best].distance)
            {
                best = i;
            }
        }

        if (best < 0)
        {
            transform.position += new Vector3(step, 0);
            Face();
            return;
        }

        var hit = hits[best];
        transform.position = new Vector3(from + (dir * hit.distance), transform.position.Z);
        if (grenade == null)
        {
            var receiver = hit.collider!.gameObject.GetComponent<ICanTakeDamage>();
            if (bulletFeature != BulletFeature.Normal && receiver is Enemy enemy)
            {
                enemy.TakeDamage(Damage, Vector2.Zero, gameObject, hit.point, bulletFeature);
            }
            else
            {
                receiver?.TakeDamage(Damage, Vector2.Zero, gameObject, new Vector3(hit.point, 0));
            }
        }

        End();
    }

    private bool IsOwner(GameObject go)
    {
        if (Owner == null)
        {
            return false;
        }

        for (var t = go.transform; t != null; t = t.parent)
        {
            if (t.gameObject == Owner)
            {
                return true;
            }
        }

        return false;
    }

    private void Face()
    {
        if (!rotateToDirection)
        {
            return;
        }

        var v = (Direction * Speed) + InitialVelocity;
        if (v.LengthSquared() > 0)
        {
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(v.Y, v.X));
        }
    }

    /// <summary>A shot that is hit (by a strike or another shot) is gone.</summary>
    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint) => End();

    private void End()
    {
        if (DestroyEffect != null)
        {
            EffectPool.GetNextObject(DestroyEffect, transform.position);
        }

        if (grenade != null)
        {
            grenade.Init(grenade.delayBlowOnGrounded, Damage, grenade.radius, false);
            grenade.DoExplosion();
            return;
        }

        gameObject.SetActive(false);
    }
}
