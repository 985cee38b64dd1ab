using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A heavy object held in the air (a rock on a ledge) that drops when struck or when the player
/// passes below it, hurts what it falls on, and settles as solid ground where it lands. It is
/// never a wall to slide on.
/// </summary>
public class GravityObject : Behaviour, ICanTakeDamage, INotWall
{
    /// <summary>Drop when the player is below, within this many world units (0: only when struck).</summary>
    public float detectDistance = 6;

    /// <summary>Half-width of the area below it that counts as under it, world units.</summary>
    public float detectHalfWidth = 0.8f;

    /// <summary>Gravity factor of the fall.</summary>
    public float gravityScale = 3;

    /// <summary>Damage dealt to what it falls on.</summary>
    public int damage = 1;

    /// <summary>Falling slower than this (world units per second) hurts nothing.</summary>
    public float minHurtSpeed = 2;

    public AudioClip? fallSound;

    public AudioClip? landSound;

    public float soundVolume = 0.7f;

    [NonSerialized]
    public bool isFalling;

    [NonSerialized]
    public bool isLanded;

    [NonSerialized]
    private Rigidbody2D? body;

    [NonSerialized]
    private float fallStarted;

    [NonSerialized]
    private readonly List<ICanTakeDamage> receivers = new(2);

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint) => Drop();

    /// <summary>Lets go: from now on it falls under physics.</summary>
    public void Drop()
    {
        if (isFalling || isLanded)
        {
            return;
        }

        isFalling = true;
        fallStarted = Time.time;
        body = GetComponent<Rigidbody2D>() ?? gameObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.gravityScale = gravityScale;
        body.freezeRotation = true;
        SoundManager.Instance?.PlaySfx(fallSound, soundVolume);
    }

    protected override void FixedUpdate()
    {
        if (isFalling)
        {
            // Resting after the first moments of the fall: it has landed.
            if (body != null && Time.time - fallStarted > 0.1f && MathF.Abs(body.velocity.Y) < 0.01f)
            {
                Land();
            }

            return;
        }

        if (isLanded || detectDistance <= 0 || GameManager.Instance?.Player is not { isPlaying: true } player)
        {
            return;
        }

        var p = player.transform.position;
        var me = transform.position;
        if (MathF.Abs(p.X - me.X) <= detectHalfWidth && p.Y < me.Y && me.Y - p.Y <= detectDistance)
        {
            Drop();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other) => HitBelow(other);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.collider is { } other)
        {
            HitBelow(other);
        }
    }

    private void HitBelow(Collider2D other)
    {
        if (!isFalling || body == null || body.velocity.Y > -minHurtSpeed || other.gameObject == gameObject)
        {
            return;
        }

        if (other.transform.position.Y >= transform.position.Y)
        {
            return;
        }

        other.gameObject.GetComponents(receivers);
        if (receivers.Count > 0)
        {
            var p = transform.position;
            receivers[0].TakeDamage(damage, Vector2.Zero, gameObject, new Vector3(p.X, p.Y - 0.5f, 0));
        }

        receivers.Clear();
    }

    private void Land()
    {
        isFalling = false;
        isLanded = true;
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            body.bodyType = RigidbodyType2D.Static;
        }

        SoundManager.Instance?.PlaySfx(landSound, soundVolume);
        ScreenShake.Shake(0.15f, 40, 0.6f);
    }
}
