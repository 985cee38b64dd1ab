using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A mine with a blinking light. It explodes when anything damages it, at once when set to
/// (<see cref="blowUpOnStart"/>, <see cref="Init"/>), or, with <see cref="autoCheckPlayer"/>,
/// when something on <see cref="targetLayer"/> comes within <see cref="checkRadius"/>. The blast
/// hurts, and optionally freezes, everything on <see cref="targetLayer"/> within
/// <see cref="radius"/>; a mine in the blast goes off in turn. Each mine explodes once.
/// Moments: OnEnable (start trigger or the look), Start (blinking), delayed calls "UpdateImage"
/// and "CheckingTargetInvoke".
/// </summary>
public class Miner : Behaviour, ICanTakeDamage
{
    public enum EXPLOSION_TYPE
    {
        Bomber = 0,
        Frozen = 1,
    }

    /// <summary>Kept for level data; freezing is chosen by <see cref="canFreezeEnemy"/>.</summary>
    public EXPLOSION_TYPE explosionType = EXPLOSION_TYPE.Bomber;

    /// <summary>Explode as soon as the mine is enabled.</summary>
    public bool blowUpOnStart;

    /// <summary>Shows the light.</summary>
    public SpriteRenderer? sprite;

    public bool blinking = true;

    public Sprite? imageOn;

    public Sprite? imageOff;

    /// <summary>Seconds dark before the light goes on.</summary>
    public float delayOn = 0.8f;

    /// <summary>Seconds lit before the light goes off.</summary>
    public float delayOff = 0.2f;

    /// <summary>Pooled effects shown at the explosion.</summary>
    public List<GameObject?> ExplosionFX = new();

    public AudioClip? soundDestroy;

    /// <summary>Look for targets every 0.1 s.</summary>
    public bool autoCheckPlayer;

    /// <summary>Reach of that look, world units.</summary>
    public float checkRadius = 2f;

    public bool canMakeDamage = true;

    /// <summary>The blast also freezes what can be frozen (before it is hurt).</summary>
    public bool canFreezeEnemy;

    /// <summary>Blast damage, the same at any distance.</summary>
    public int damageFromCenter = 100;

    /// <summary>Blast reach, world units.</summary>
    public float radius = 5f;

    /// <summary>What the look and the blast reach.</summary>
    public LayerMask targetLayer;

    [NonSerialized]
    public bool isImageOn;

    public bool playEarthQuake = true;

    /// <summary>Screen shake length, seconds.</summary>
    public float _eqTime = 0.1f;

    public float _eqSpeed = 60f;

    public float _eqSize = 1f;

    /// <summary>True from the moment the mine starts exploding; it never explodes twice.</summary>
    [NonSerialized]
    public bool isExploded;

    // Own buffer per mine: a blast can set off another mine whose blast runs inside this one.
    [NonSerialized]
    private readonly RaycastHit2D[] hits = new RaycastHit2D[32];

    [NonSerialized]
    private readonly List<GameObject> struck = new(16);

    /// <summary>Sets the blast and, with <paramref name="blowUpImmediately"/>, explodes now (a bomb dropped by an enemy).</summary>
    /// <param name="damageRadius">Blast reach, world units.</param>
    public void Init(bool blowUpImmediately, int damageMax, float damageRadius)
    {
        damageFromCenter = damageMax;
        blowUpOnStart = blowUpImmediately;
        radius = damageRadius;
        if (blowUpImmediately)
        {
            TakeDamage(0, Vector2.Zero, null, Vector3.Zero);
        }
    }

    protected override void OnEnable()
    {
        if (blowUpOnStart)
        {
            Explode();
            return;
        }

        if (autoCheckPlayer)
        {
            InvokeRepeating("CheckingTargetInvoke", 0, 0.1f);
        }
    }

    protected override void Start()
    {
        if (blinking && !isExploded)
        {
            Invoke("UpdateImage", delayOn);
        }
    }

    public void UpdateImage()
    {
        isImageOn = !isImageOn;
        if (sprite != null)
        {
            sprite.sprite = isImageOn ? imageOn : imageOff;
        }

        Invoke("UpdateImage", isImageOn ? delayOff : delayOn);
    }

    public void CheckingTargetInvoke()
    {
        var p = transform.position;
        int n = Physics2D.CircleCastNonAlloc(new Vector2(p.X, p.Y), checkRadius, Vector2.Zero, hits, 0, targetLayer);
        for (int i = 0; i < n; i++)
        {
            // The look starts inside the mine's own shape; that is not a target.
            if (hits[i].collider!.gameObject != gameObject)
            {
                Explode();
                return;
            }
        }
    }

    /// <summary>Any damage sets the mine off, except its own blast.</summary>
    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (instigator == gameObject)
        {
            return;
        }

        Explode();
    }

    private void Explode()
    {
        if (isExploded)
        {
            return;
        }

        isExploded = true;
        CancelInvoke();
        var p = transform.position;
        for (int i = 0; i < ExplosionFX.Count; i++)
        {
            if (ExplosionFX[i] is { } fx)
            {
                EffectPool.GetNextObject(fx, p);
            }
        }

        if (playEarthQuake)
        {
            ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
        }

        if (canMakeDamage)
        {
            Blast(new Vector2(p.X, p.Y));
        }

        SoundManager.Instance?.PlaySfx(soundDestroy);
        Destroy(gameObject);
    }

    private void Blast(Vector2 at)
    {
        int n = Physics2D.CircleCastNonAlloc(at, radius, Vector2.Zero, hits, 0, targetLayer);
        struck.Clear();
        for (int i = 0; i < n; i++)
        {
            var go = hits[i].collider!.gameObject;

            // A body with several shapes is caught once.
            if (struck.Contains(go) || !go)
            {
                continue;
            }

            struck.Add(go);
        }

        // Hits are dealt after the look: a mine going off in turn reuses the physics queries.
        for (int i = 0; i < struck.Count; i++)
        {
            var go = struck[i];
            if (!go)
            {
                continue;
            }

            if (canFreezeEnemy)
            {
                go.GetComponent<ICanFreeze>()?.Freeze(gameObject);
            }

            go.GetComponent<ICanTakeDamage>()?.TakeDamage(damageFromCenter, Vector2.Zero, gameObject, new Vector3(at, 0));
        }
    }
}
