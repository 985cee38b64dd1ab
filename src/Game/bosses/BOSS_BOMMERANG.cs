using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A walking boss that closes in on the player once its target checker sees it and, every few
/// seconds, stops and throws a boomerang that flies straight out ahead of it and comes back to
/// its hand. It stands still and keeps its facing for the whole throw. What the boomerang does to
/// the player belongs to the boomerang's template; this class only moves it.
/// </summary>
public class BOSS_BOMMERANG : ChasingBoss
{
    /// <summary>The boomerang template.</summary>
    public GameObject? BA_bullet;

    /// <summary>The hand: where the boomerang leaves from and comes back to.</summary>
    public Transform? BA_startPoint;

    /// <summary>How far ahead of the hand the boomerang turns back, world units.</summary>
    public float BA_distance = 8f;

    /// <summary>Degrees of flight phase per second; a whole flight is 180 (out at 90, back at 180).</summary>
    public float BA_bulletSpeed = 3f;

    public AudioClip? BA_soundBegin;

    public AudioClip? BA_soundEnd;

    [NonSerialized]
    private GameObject? _BA_bullet;

    /// <summary>A throw is running; the chasing walk holds still meanwhile.</summary>
    [NonSerialized]
    public bool isBoomerangeAttacking;

    [NonSerialized]
    private bool allowThrowObject;

    [NonSerialized]
    private Vector3 target;

    /// <summary>Set from <see cref="BossManager.Play"/> on.</summary>
    public bool Moving => moving;

    /// <summary>The boomerang in flight, or null.</summary>
    public GameObject? Boomerang => _BA_bullet;

    /// <summary>Where the boomerang in flight turns back (zero between throws).</summary>
    public Vector3 Target => target;

    protected override bool Attacking => isBoomerangeAttacking;

    protected override void Fight()
    {
        moving = true;
        Run(BoomerangCo());
    }

    /// <summary>Called by the throw animation on the frame where the boomerang leaves the hand.</summary>
    public void AnimBoomerang() => allowThrowObject = true;

    private IEnumerator BoomerangCo()
    {
        yield return Pause();
        while (true)
        {
            // Wind-up: stand still until the throw animation lets go.
            isBoomerangeAttacking = true;
            anim?.SetBool("boomerangAttack", true);
            SetMoving(false);
            allowThrowObject = false;
            while (!allowThrowObject)
            {
                yield return null;
            }

            // Release: the turning point is fixed now, wherever the player goes.
            allowThrowObject = false;
            SoundManager.Instance?.PlaySfx(BA_soundBegin);
            var hand = BA_startPoint != null ? BA_startPoint : transform;
            if (BA_bullet != null)
            {
                _BA_bullet = Instantiate(BA_bullet, hand.position, Quaternion.Identity);
            }
            else
            {
                Log.Warning(gameObject.name + ": BOSS_BOMMERANG has no BA_bullet to throw");
            }

            var start = hand.position;
            target = new Vector3(start.X + (BA_distance * (isFacingRight() ? 1f : -1f)), start.Y, 0);
            yield return BoomerangFlight.Fly(_BA_bullet, hand, Vector3.Zero, target, BA_bulletSpeed);

            // Caught.
            DestroyBoomerang();
            isBoomerangeAttacking = false;
            anim?.SetBool("boomerangAttack", false);
            SoundManager.Instance?.PlaySfx(BA_soundEnd);
            SetMoving(true);
            target = Vector3.Zero;
            yield return Pause();
        }
    }

    private void DestroyBoomerang()
    {
        if (_BA_bullet)
        {
            Destroy(_BA_bullet!);
        }

        _BA_bullet = null;
    }

    /// <summary>The boomerang in flight goes with its thrower.</summary>
    protected override void OnDied() => DestroyBoomerang();
}
