using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A thrown explosive moved by the physics world. Its fuse starts at the first collision (wall
/// or ground) and runs <see cref="delayBlowOnGrounded"/> seconds while its animation speeds up;
/// then everything with a damage receiver on <see cref="collisionLayer"/> within
/// <see cref="radius"/> takes <see cref="makeDamage"/>, the explosion effects appear on the
/// ground below, its drop table (if any) drops, and it is gone.
/// </summary>
public class Grenade : Behaviour
{
    /// <summary>Fuse length, seconds, counted from the first collision.</summary>
    public float delayBlowOnGrounded = 0.5f;

    public AudioClip? soundDestroy;

    /// <summary>Pooled explosion effects; empty entries are skipped.</summary>
    public List<GameObject?> DestroyFX = new();

    /// <summary>What the blast can hurt.</summary>
    public LayerMask collisionLayer;

    public int makeDamage = 100;

    /// <summary>Blast radius, world units.</summary>
    public float radius = 3f;

    [NonSerialized]
    public bool isBlowingUp;

    [NonSerialized]
    public Rigidbody2D? rig;

    [NonSerialized]
    public Animator? anim;

    [NonSerialized]
    private readonly RaycastHit2D[] blast = new RaycastHit2D[32];

    // A copy out of the effect pool switches off when it has gone off, rather than being removed.
    [NonSerialized]
    private bool pooled;

    [NonSerialized]
    private bool spent;

    protected override void Awake() => rig = GetComponent<Rigidbody2D>();

    protected override void Start() => anim = GetComponent<Animator>();

    /// <summary>Sets the fuse (seconds), the damage and the radius (world units); <paramref name="blowImmediately"/> blasts now.</summary>
    public void Init(float _delayBlowOnGrounded, int _damage, float _radius, bool blowImmediately)
    {
        delayBlowOnGrounded = _delayBlowOnGrounded;
        makeDamage = _damage;
        radius = _radius;
        if (blowImmediately)
        {
            DoExplosion();
        }
    }

    /// <summary>
    /// Readies a copy taken from the effect pool for another throw, as a new copy of
    /// <paramref name="template"/> would be: not armed, its template's blast and a normal fuse animation.
    /// </summary>
    public void Rearm(Grenade template)
    {
        pooled = true;
        spent = false;
        isBlowingUp = false;
        delayBlowOnGrounded = template.delayBlowOnGrounded;
        makeDamage = template.makeDamage;
        radius = template.radius;
        if (anim != null && template.GetComponent<Animator>() is { } templateAnim)
        {
            anim.speed = templateAnim.speed;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => StartCoroutine(BlowUpCo());

    private IEnumerator BlowUpCo()
    {
        if (isBlowingUp)
        {
            yield break;
        }

        isBlowingUp = true;
        float counter = 0;
        while (counter < delayBlowOnGrounded)
        {
            float dt = Time.deltaTime;
            if (anim != null)
            {
                anim.speed = Mathf.Lerp(anim.speed, 3f, 2f * dt);
            }

            counter += dt;
            yield return null;
        }

        DoExplosion();
    }

    public void DoExplosion()
    {
        // A grenade that already went off (and is being removed, or is back in its pool) does not go off again.
        if (!this || spent)
        {
            return;
        }

        spent = true;

        var p = transform.position;
        var at = new Vector2(p.X, p.Y);
        int n = Physics2D.CircleCastNonAlloc(at, radius, Vector2.Zero, blast, 0, collisionLayer);
        for (int i = 0; i < n; i++)
        {
            var c = blast[i].collider;
            if (c)
            {
                c!.gameObject.GetComponent<ICanTakeDamage>()?.TakeDamage(makeDamage, Vector2.Zero, gameObject, Vector3.Zero);
            }
        }

        var ground = GameManager.Instance != null ? (int)GameManager.Instance.groundLayer : 0;
        foreach (var fx in DestroyFX)
        {
            if (fx == null)
            {
                continue;
            }

            var hit = Physics2D.Raycast(at, new Vector2(0, -1), 1f, ground);
            var place = hit.collider != null ? new Vector3(hit.point, 0) : p;
            EffectPool.GetNextObject(fx, place);
        }

        GetComponent<EnemySpawnItem>()?.SpawnItem();
        SoundManager.Instance?.PlaySfx(soundDestroy);
        if (pooled)
        {
            gameObject.SetActive(false);
        }
        else
        {
            Destroy(gameObject);
        }
    }
}
