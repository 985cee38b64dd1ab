using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A rider on a hog that waits, turns to face the player, charges straight ahead until it runs
/// into a wall, lies stunned against it and starts over. It can be hurt at any moment of the
/// fight. The arena needs walls on both sides: a charge only ends at a wall.
/// </summary>
public class BOSS_HOGRIDER : WalkingBoss
{
    /// <summary>Speed while moving without charging, world units per second.</summary>
    public float walkSpeed = 1f;

    /// <summary>Charging speed, world units per second.</summary>
    public float runningSpeed = 3f;

    /// <summary>Played when the boss gets up from a stun.</summary>
    public AudioClip? detectSound;

    /// <summary>All played together when the boss hits a wall.</summary>
    public AudioClip?[] hitWallSound = Array.Empty<AudioClip?>();

    [NonSerialized]
    private bool isRunning;

    /// <summary>Bounds of the random wait after each stun, seconds of game time.</summary>
    public float minDelay = 2f;

    public float maxDelay = 4f;

    /// <summary>Stun length, seconds.</summary>
    public float stunningTime = 3f;

    /// <summary>Optional effect made 1.5 units above the boss when it hits a wall.</summary>
    public GameObject? hitWallFX;

    /// <summary>Shown while stunned.</summary>
    public GameObject? stunningFX;

    [NonSerialized]
    private bool isWaitingAttack;

    [NonSerialized]
    private bool isStunned;

    public BOSS_HOGRIDER()
        : base(350)
    {
    }

    /// <summary>True while counting down to the next charge.</summary>
    public bool IsWaitingAttack => isWaitingAttack;

    /// <summary>True while charging (from the start of a charge until it hits a wall).</summary>
    public bool IsCharging => moving && !isStunned;

    /// <summary>True from hitting a wall until getting up.</summary>
    public bool IsStunned => isStunned;

    public bool IsRunning => isRunning;

    protected override void Wake()
    {
        base.Wake();
        stunningFX?.SetActive(false);
    }

    protected override void Fight() => Run(ChargeCo());

    /// <summary>Unlike the other walking bosses it does not wait for its fight: gravity acts before it.</summary>
    protected override void Update()
    {
        anim?.SetFloat("speed", MathF.Abs(velocity.X));
        if (controller == null || isDead || !LevelRunning)
        {
            velocity.X = 0;
            return;
        }

        if (moving)
        {
            Walker.Accelerate(controller, ref velocity, ref velocityXSmoothing, _direction.X * (isRunning ? runningSpeed : walkSpeed), gravity);
        }
        else
        {
            velocity.X = 0;
            velocity.Y -= gravity * Time.deltaTime;
        }
    }

    private IEnumerator ChargeCo()
    {
        float countdown = Rand.Range(0.5f, 1f);
        while (true)
        {
            // Frame time, so a paused game holds the countdown.
            isWaitingAttack = true;
            while (isWaitingAttack)
            {
                countdown -= Time.deltaTime;
                isWaitingAttack = countdown > 0;
                yield return null;
            }

            LookAtPlayer();
            isRunning = true;
            moving = true;
            SoundManager.Instance?.PlaySfx(attackSound);
            while (!Walker.HitsWall(controller, _direction.X))
            {
                yield return null;
            }

            // Crashed: it keeps pressing against the wall (moving stays set) until it gets up.
            isStunned = true;
            ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
            anim?.SetBool("isStunning", true);
            foreach (var clip in hitWallSound)
            {
                SoundManager.Instance?.PlaySfx(clip);
            }

            stunningFX?.SetActive(true);
            if (hitWallFX != null)
            {
                Instantiate(hitWallFX, transform.position + new Vector3(0, 1.5f, 0), Quaternion.Identity);
            }

            yield return WaitForSeconds.Of(stunningTime);

            SoundManager.Instance?.PlaySfx(detectSound);
            isStunned = false;
            anim?.SetBool("isStunning", false);
            stunningFX?.SetActive(false);
            LookAtPlayer();
            moving = false;
            countdown = Rand.Range(minDelay, maxDelay);
        }
    }

    protected override void OnDied() => stunningFX?.SetActive(false);
}
