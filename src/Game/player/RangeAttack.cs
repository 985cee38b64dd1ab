using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The player's shot: spends one stored bullet (unless bullets are unlimited) and, after
/// <see cref="fireDelay"/> seconds, sends a pooled basic projectile the way the character faces.
/// </summary>
public class RangeAttack : Behaviour
{
    /// <summary>Where shots start.</summary>
    public Transform? FirePoint;

    /// <summary>Seconds from the command to the shot.</summary>
    public float fireDelay;

    /// <summary>Least seconds between two shots.</summary>
    public float fireRate;

    public bool inverseDirection;

    public int damage = 35;

    /// <summary>Speed given to each shot, world units per second.</summary>
    public float speed = 15f;

    /// <summary>The shot template; it carries a <see cref="SimpleProjectile"/>.</summary>
    public GameObject? bullet;

    /// <summary>Game time before which no shot is allowed.</summary>
    [NonSerialized]
    public float nextFire;

    public AudioClip? soundAttack;

    /// <summary>Starts a shot when allowed.</summary>
    /// <param name="power">Accepted for callers; there is one kind of shot.</param>
    public bool Fire(bool power)
    {
        var gm = GameManager.Instance;
        bool unlimited = DefaultValue.Instance is { defaultBulletMax: true };
        bool free = gm != null && gm.playerUnlimitedBullet;
        if (!unlimited && ProgressStore.Bullets <= 0 && !(gm != null && (gm.hideGUI || gm.playerUnlimitedBullet)))
        {
            return false;
        }

        if (Time.time <= nextFire)
        {
            return false;
        }

        nextFire = Time.time + fireRate;
        if (!unlimited && !free)
        {
            ProgressStore.Bullets -= 1;
        }

        StartCoroutine(DelayAttack(fireDelay));
        return true;
    }

    private IEnumerator DelayAttack(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        var player = GameManager.Instance?.Player;
        bool sliding = player != null && player.wallSliding;
        var direction = transform.localScale.X > 0 ? Vector2.UnitX : -Vector2.UnitX;
        if (inverseDirection || sliding)
        {
            direction = -direction;
        }

        var from = FirePoint != null ? FirePoint.position : transform.position;
        var origin = new Vector3(from.X, from.Y, 0);
        if (sliding)
        {
            origin.X = player!.transform.position.X;
        }

        if (bullet != null)
        {
            var shot = EffectPool.GetNextObject(bullet, origin);
            shot.GetComponent<SimpleProjectile>()?.Init(gameObject, direction, Vector2.Zero, false, false, damage, speed);
        }

        SoundManager.Instance?.PlaySfx(soundAttack);
    }
}
