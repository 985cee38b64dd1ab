using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A one- or two-way burst: when switched on it sends one basic projectile to the right and, if
/// <see cref="TA_twoDirection"/>, one to the left, then switches itself off. Set it up with
/// <see cref="Init"/> while it is still off; keep its template inactive.
/// </summary>
public class TornadoBullet : Behaviour
{
    public bool TA_twoDirection = true;

    public int damagePerBullet = 50;

    /// <summary>Template carrying a <see cref="SimpleProjectile"/>.</summary>
    public GameObject? projectile;

    /// <summary>World units per second.</summary>
    public float bulletSpeed = 5f;

    public AudioClip? sound;

    /// <summary>Stores the burst's settings; they take effect the next time it is switched on.</summary>
    public void Init(bool _TA_twoDirection, int _damagePerBullet, float _bulletSpeed)
    {
        TA_twoDirection = _TA_twoDirection;
        damagePerBullet = _damagePerBullet;
        bulletSpeed = _bulletSpeed;
    }

    protected override void OnEnable()
    {
        SoundManager.Instance?.PlaySfx(sound);
        SpreadBullet.Launch(gameObject, projectile, 0, damagePerBullet, bulletSpeed);
        if (TA_twoDirection)
        {
            SpreadBullet.Launch(gameObject, projectile, 180, damagePerBullet, bulletSpeed);
        }

        gameObject.SetActive(false);
    }
}
