using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The player's short-range strike: a circle in front of the player, checked
/// <see cref="delayCheckTarget"/> seconds after the command, hurting the first damage receiver in
/// it (or all with <see cref="multiDamage"/>), with a random spread, critical hits on enemies and
/// deflection of shots. A strike blocks the next one for <see cref="attackRate"/> +
/// <see cref="delayCheckTarget"/> seconds.
/// </summary>
public class MeleeAttack : Behaviour
{
    /// <summary>Layers that can be struck.</summary>
    public LayerMask CollisionMask;

    public bool multiDamage;

    /// <summary>Seconds from the command to the strike.</summary>
    public float delayCheckTarget = 0.1f;

    public int meleeDamage = 30;

    /// <summary>Chance in percent that a strike on an enemy is critical.</summary>
    public int criticalChance = 1;

    /// <summary>Horizontal push handed to what is struck, world units per second.</summary>
    public float pushObject = 10f;

    /// <summary>Centre of the strike circle.</summary>
    public Transform? MeleePoint;

    /// <summary>Radius of the strike circle, world units.</summary>
    public float areaSize;

    /// <summary>Cool-down after the strike, seconds.</summary>
    public float attackRate = 0.2f;

    public AudioClip? soundAttack;

    public AudioClip[] soundHitEnemy = [];

    public AudioClip? critSound;

    public GameObject? hitEffect;

    public GameObject? critFX;

    /// <summary>Seconds before the next attack may start.</summary>
    [NonSerialized]
    public float timer;

    public bool playEarthQuakeOnHit = true;

    public float _eqTime = 0.1f;

    public float _eqSpeed = 60f;

    public float _eqSize = 1.5f;

    [NonSerialized]
    private readonly RaycastHit2D[] hits = new RaycastHit2D[16];

    protected override void Update()
    {
        if (timer > 0)
        {
            timer -= Time.deltaTime;
        }
    }

    /// <summary>Starts a strike unless cooling down.</summary>
    public bool Attack()
    {
        if (timer > 0)
        {
            return false;
        }

        timer = attackRate + delayCheckTarget;
        Invoke("Check4Hit", delayCheckTarget);
        return true;
    }

    /// <summary>The strike itself; a delayed call by name.</summary>
    public void Check4Hit()
    {
        SoundManager.Instance?.PlaySfx(soundAttack);
        var centre = MeleePoint != null ? MeleePoint.position : transform.position;
        int count = Physics2D.CircleCastNonAlloc(new Vector2(centre.X, centre.Y), areaSize, Vector2.Zero, hits, 0f, CollisionMask);
        for (int i = 0; i < count; i++)
        {
            var hit = hits[i];
            var target = hit.collider!.gameObject;
            var receiver = target.GetComponent<ICanTakeDamage>();
            if (receiver == null)
            {
                continue;
            }

            int d = (int)(Rand.Range(0.95f, 1.05f) * meleeDamage);
            bool isEnemy = target.layer == GameLayers.Enemies;
            bool critical = isEnemy && Rand.Range(0, 100) < criticalChance;
            var shot = target.GetComponent<SimpleProjectile>();
            if (shot != null)
            {
                shot.Speed = -shot.Speed;
                if (GameManager.Instance is { } gm)
                {
                    shot.LayersCollision |= gm.enemyLayer;
                }
            }
            else
            {
                float s = transform.position.X < target.transform.position.X ? 1 : -1;
                receiver.TakeDamage(critical ? 2 * d : d, new Vector2(pushObject * s, 0), gameObject, Vector3.Zero);
                if (isEnemy && FloatingTextManager.Instance is { } texts)
                {
                    var text = critical ? (2 * d) + "\nCritical!" : d.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    texts.ShowText(text, new Vector2(0, 1), Color.white, target.transform.position, critical ? 2 : 1);
                }
            }

            if (playEarthQuakeOnHit)
            {
                ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
            }

            var at = new Vector3(hit.point, 0);
            if (critical)
            {
                SoundManager.Instance?.PlaySfx(critSound);
                var fx = critFX ?? hitEffect;
                if (fx != null)
                {
                    EffectPool.GetNextObject(fx, at);
                }
            }
            else
            {
                if (soundHitEnemy.Length > 0)
                {
                    SoundManager.Instance?.PlaySfx(soundHitEnemy);
                }

                if (hitEffect != null)
                {
                    EffectPool.GetNextObject(hitEffect, at);
                }
            }

            if (!multiDamage)
            {
                break;
            }
        }
    }
}
