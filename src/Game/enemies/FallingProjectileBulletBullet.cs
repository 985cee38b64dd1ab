using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// One bullet of a falling volley: once its launcher calls <see cref="Action"/> it flies along
/// its own x axis and blows up on the first trigger contact with <see cref="targetLayer"/>,
/// hurting what it met. Bullets of one launcher pass through each other; it can be shot down.
/// It needs a trigger shape and a kinematic body to meet things.
/// </summary>
public class FallingProjectileBulletBullet : Behaviour, ICanTakeDamage
{
    /// <summary>Layers it reacts to.</summary>
    public LayerMask targetLayer;

    /// <summary>Flight speed, world units per second.</summary>
    public float speed = 1f;

    /// <summary>Created where it ends; may be empty.</summary>
    public GameObject? ExplosionFX;

    public AudioClip? soundExplosion;

    public int damageToGive = 100;

    public float timeDestroy = 10f;

    [NonSerialized]
    public Vector2 direction;

    /// <summary>The launcher; bullets of one launcher ignore each other.</summary>
    [NonSerialized]
    public GameObject? Owner;

    [NonSerialized]
    public bool allowMoving;

    // Cleared when the object is made rather than when first activated: a launcher calls Action
    // right after creating the bullet, and that must not be undone a moment later.
    protected override void Awake() => allowMoving = false;

    /// <summary>Launches the bullet along <paramref name="_direction"/> at <paramref name="_speed"/> world units per second.</summary>
    public void Action(Vector2 _direction, float _speed, GameObject? owner)
    {
        Owner = owner;
        speed = _speed;
        direction = _direction;
        allowMoving = true;
        if (_direction.LengthSquared() > 0)
        {
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(_direction.Y, _direction.X));
        }
    }

    protected override void Update()
    {
        if (allowMoving)
        {
            transform.Translate(transform.right * (speed * Time.deltaTime));
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!allowMoving || (targetLayer & (1 << other.gameObject.layer)) == 0)
        {
            return;
        }

        if (Owner != null && other.gameObject.GetComponent<FallingProjectileBulletBullet>() is { } mate && mate.Owner == Owner)
        {
            return;
        }

        SoundManager.Instance?.PlaySfx(soundExplosion);
        var instigator = GameManager.Instance?.Player?.gameObject;
        other.gameObject.GetComponent<ICanTakeDamage>()?.TakeDamage(damageToGive, Vector2.Zero, instigator, Vector3.Zero);
        Explode();
    }

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (allowMoving)
        {
            Explode();
        }
    }

    private void Explode()
    {
        // Hit by two things in one frame, it still blows up once.
        allowMoving = false;
        if (ExplosionFX != null)
        {
            EffectPool.GetNextObject(ExplosionFX, transform.position);
        }

        // Back to the pool its launcher took it from.
        gameObject.SetActive(false);
    }
}
