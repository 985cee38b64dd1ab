using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A ring burst: when switched on it sends <see cref="numberBullet"/> basic projectiles out at
/// even angles, the first to the right, then switches itself off so the pool can hand it out
/// again. Keep its template inactive, so that a copy bursts only when it is switched on.
/// </summary>
public class SpreadBullet : Behaviour, IContentChecked
{
    public int numberBullet = 10;

    public int damagePerBullet = 50;

    /// <summary>Template carrying a <see cref="SimpleProjectile"/>.</summary>
    public GameObject? projectile;

    /// <summary>World units per second.</summary>
    public float bulletSpeed = 5f;

    public string? ContentProblem() => numberBullet > ContentLimits.EffectCopies
        ? $"numberBullet {numberBullet} asks for as many shots at once; at most {ContentLimits.EffectCopies} are allowed (the limit of effect copies)"
        : null;

    protected override void OnEnable()
    {
        for (int i = 0; i < numberBullet; i++)
        {
            Launch(gameObject, projectile, 360f / numberBullet * i, damagePerBullet, bulletSpeed);
        }

        gameObject.SetActive(false);
    }

    /// <summary>Takes a basic projectile from the pool at the burst's place and sends it at <paramref name="angle"/> degrees (0 right, 90 up).</summary>
    internal static void Launch(GameObject burst, GameObject? projectile, float angle, int damage, float speed)
    {
        if (projectile == null)
        {
            return;
        }

        var shot = EffectPool.GetNextObject(projectile, false);
        shot.transform.position = burst.transform.position;
        float rad = angle * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        shot.GetComponent<SimpleProjectile>()?.Init(burst, dir, Vector2.Zero, false, false, damage, speed);
        shot.SetActive(true);
    }
}
