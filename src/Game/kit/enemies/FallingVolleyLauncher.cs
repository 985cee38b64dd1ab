using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Rains a volley of falling bullets: from its first activation it sets off <see cref="number"/>
/// copies of <see cref="bullet"/> one after the other, evenly spread across
/// <see cref="spread"/> either side of itself, each flying along <see cref="direction"/>. The
/// launcher is every bullet's owner, so the bullets of one volley pass through each other. When
/// the volley is out the launcher stays, hidden, until its bullets have landed (<see cref="lingerTime"/>)
/// and then removes itself; with <see cref="repeatEvery"/> it rains again instead.
/// </summary>
public class FallingVolleyLauncher : Behaviour
{
    /// <summary>The bullet template; it carries a <see cref="FallingProjectileBulletBullet"/>.</summary>
    public GameObject? bullet;

    public int number = 6;

    /// <summary>Half-width of the row the bullets start from, world units.</summary>
    public float spread = 4f;

    /// <summary>Seconds of game time between two bullets.</summary>
    public float interval = 0.15f;

    /// <summary>Flight direction of every bullet.</summary>
    public Vector2 direction = new(0, -1);

    /// <summary>World units per second; below 0 keeps the bullet template's own speed.</summary>
    public float speed = -1f;

    /// <summary>Start a new volley this many seconds after the last bullet; 0 rains once and removes the launcher.</summary>
    public float repeatEvery;

    /// <summary>Seconds the spent launcher waits before it removes itself (its bullets still know it as their owner).</summary>
    public float lingerTime = 10f;

    /// <summary>Played with each bullet.</summary>
    public AudioClip? sound;

    /// <summary>True while bullets are still to come.</summary>
    public bool IsRaining { get; private set; }

    protected override void Start() => StartCoroutine(VolleyCo());

    private IEnumerator VolleyCo()
    {
        if (bullet == null || bullet.GetComponent<FallingProjectileBulletBullet>() is not { } kind)
        {
            Log.Error(gameObject.name + ": FallingVolleyLauncher needs a bullet template with a FallingProjectileBulletBullet");
            yield break;
        }

        float flySpeed = speed >= 0 ? speed : kind.speed;
        do
        {
            IsRaining = true;
            for (int i = 0; i < number; i++)
            {
                float t = number > 1 ? i / (float)(number - 1) : 0.5f;
                var at = transform.position + new Vector3(Mathf.Lerp(-spread, spread, t), 0, 0);
                // Bullets come from the effect pool (a spent one switches itself off): set up, then on.
                var shot = EffectPool.GetNextObject(bullet, at, false);
                shot.transform.rotation = Quaternion.Identity;
                shot.GetComponent<FallingProjectileBulletBullet>()!.Action(direction, flySpeed, gameObject);
                shot.SetActive(true);
                SoundManager.Instance?.PlaySfx(sound);
                if (i < number - 1)
                {
                    yield return WaitForSeconds.Of(interval);
                }
            }

            IsRaining = false;
            if (repeatEvery > 0)
            {
                yield return WaitForSeconds.Of(repeatEvery);
            }
        }
        while (repeatEvery > 0);

        Destroy(gameObject, lingerTime);
    }
}
