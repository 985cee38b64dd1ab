using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A rider on a hog that waits, turns to face the player, charges straight ahead until it runs
/// into a wall, lies stunned against it and starts over. It can be hurt at any moment of the
/// fight. The arena needs walls on both sides: a charge only ends at a wall. Hurting the player
/// is left to a damage-giving behaviour on its shapes.
/// </summary>
public class BOSS_HOGRIDER : BossManager, ICanTakeDamage, IListener
{
    /// <summary>Speed while moving without charging, world units per second.</summary>
    public float walkSpeed = 1f;

    /// <summary>Charging speed, world units per second.</summary>
    public float runningSpeed = 3f;

    public int health = 350;

    /// <summary>Health left; may go below 0 on the killing hit.</summary>
    public int currentHealth;

    /// <summary>Where the health bar hangs, world units from the boss's position.</summary>
    public Vector2 healthBarOffset = new(0, 1.5f);

    [NonSerialized]
    public EnemyHealthBar? healthBar;

    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float gravity = 35f;

    /// <summary>Screen shake on hitting a wall and on each death explosion: seconds, speed, size.</summary>
    public float _eqTime = 0.3f;

    public float _eqSpeed = 60f;

    public float _eqSize = 1.5f;

    /// <summary>Played when a charge starts.</summary>
    public AudioClip? attackSound;

    public AudioClip? deadSound;

    public AudioClip? hurtSound;

    /// <summary>Played when the boss gets up from a stun.</summary>
    public AudioClip? detectSound;

    /// <summary>All played together when the boss hits a wall.</summary>
    public AudioClip?[] hitWallSound = Array.Empty<AudioClip?>();

    [NonSerialized]
    public bool isDead;

    /// <summary>Current velocity, world units per second.</summary>
    [NonSerialized]
    public Vector3 velocity;

    [NonSerialized]
    public float velocityXSmoothing;

    [NonSerialized]
    private CollisionMover? controller;

    [NonSerialized]
    public Animator? anim;

    /// <summary>The boss moves horizontally (set by a charge, kept through the stun).</summary>
    [NonSerialized]
    public bool moving;

    [NonSerialized]
    private bool isRunning;

    [NonSerialized]
    public bool isPlaying;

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
    public Vector2 _direction;

    public GameObject? dieExplosionFX;

    /// <summary>Spread of the death explosions: half-width and height above the boss, world units.</summary>
    public Vector2 dieExplosionSize = new(2, 3);

    public AudioClip? dieExplosionSound;

    // Seconds of game time left before the next charge.
    [NonSerialized]
    private float countdown;

    [NonSerialized]
    private bool isStunned;

    [NonSerialized]
    private bool cutByGameOver;

    /// <summary>True while counting down to the next charge.</summary>
    public bool IsWaitingAttack => isWaitingAttack;

    /// <summary>True while charging (from the start of a charge until it hits a wall).</summary>
    public bool IsCharging => moving && !isStunned;

    /// <summary>True from hitting a wall until getting up.</summary>
    public bool IsStunned => isStunned;

    public bool IsRunning => isRunning;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        controller = GetComponent<CollisionMover>();
        _direction = BossSkeleton.Heading(transform);
        currentHealth = health;
        healthBar = BossSkeleton.CreateHealthBar(this, healthBarOffset);
        stunningFX?.SetActive(false);
        if (controller == null)
        {
            Log.Error("YOU NEED PLACE THIS: CollisionMover TO " + gameObject.name);
        }
    }

    public override void Play()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        StartCoroutine(ChargeCo(Rand.Range(0.5f, 1f)));
    }

    public bool isFacingRight() => BossSkeleton.IsFacingRight(transform);

    public void Flip() => BossSkeleton.Flip(transform, ref _direction);

    /// <summary>Turns towards the player; standing level with the player never turns it.</summary>
    public void LookAtPlayer()
    {
        var player = GameManager.Instance?.Player;
        if (player == null)
        {
            return;
        }

        float x = transform.position.X;
        float px = player.transform.position.X;
        if ((isFacingRight() && x > px) || (!isFacingRight() && x < px))
        {
            Flip();
        }
    }

    protected override void Update()
    {
        anim?.SetFloat("speed", MathF.Abs(velocity.X));

        // Unlike the other walking bosses it does not wait for its fight: gravity acts before it.
        if (controller == null || BossWalk.MustHold(isPlaying: true, isDead, busy: false))
        {
            velocity.X = 0;
            return;
        }

        if (moving)
        {
            BossWalk.Accelerate(controller, ref velocity, ref velocityXSmoothing, _direction.X * (isRunning ? runningSpeed : walkSpeed), gravity);
        }
        else
        {
            // Standing: no smoothing, the hog simply stops.
            velocity.X = 0;
            velocity.Y -= gravity * Time.deltaTime;
        }
    }

    protected override void LateUpdate()
    {
        if (!isDead)
        {
            BossWalk.Move(controller, ref velocity);
        }
    }

    private IEnumerator ChargeCo(float firstWait)
    {
        countdown = firstWait;
        isWaitingAttack = true;
        while (true)
        {
            // Frame time, so a paused game holds the countdown.
            while (isWaitingAttack)
            {
                countdown -= Time.deltaTime;
                if (countdown <= 0)
                {
                    isWaitingAttack = false;
                }

                yield return null;
            }

            LookAtPlayer();
            isRunning = true;
            moving = true;
            SoundManager.Instance?.PlaySfx(attackSound);

            while (!HitWall())
            {
                yield return null;
            }

            // Crashed: it keeps pressing against the wall (moving stays set) until it gets up.
            isStunned = true;
            ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
            anim?.SetBool("isStunning", true);
            var sound = SoundManager.Instance;
            for (int i = 0; i < hitWallSound.Length; i++)
            {
                sound?.PlaySfx(hitWallSound[i]);
            }

            stunningFX?.SetActive(true);
            if (hitWallFX != null)
            {
                Instantiate(hitWallFX, transform.position + new Vector3(0, 1.5f, 0), Quaternion.Identity);
            }

            yield return new WaitForSeconds(stunningTime);

            GetUp();
            SoundManager.Instance?.PlaySfx(detectSound);
            LookAtPlayer();
            countdown = Rand.Range(minDelay, maxDelay);
            isWaitingAttack = true;
        }
    }

    private bool HitWall()
    {
        if (controller == null)
        {
            return false;
        }

        if (_direction.X > 0)
        {
            return controller.right;
        }

        return _direction.X >= 0 || controller.left;
    }

    private void GetUp()
    {
        isStunned = false;
        anim?.SetBool("isStunning", false);
        stunningFX?.SetActive(false);
        moving = false;
    }

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (!isPlaying || isDead)
        {
            return;
        }

        currentHealth -= damage;
        isDead = currentHealth <= 0;
        BossSkeleton.ShowHealth(healthBar, currentHealth, health);
        if (!isDead)
        {
            anim?.SetTrigger("hurt");
            SoundManager.Instance?.PlaySfx(hurtSound, 0.7f);
            return;
        }

        BossSkeleton.OnDied(this, anim);
        stunningFX?.SetActive(false);

        // A dead hog hurts no one while it explodes.
        var zones = GetComponentsInChildren<GiveDamageToTarget>(true);
        for (int i = 0; i < zones.Length; i++)
        {
            zones[i].enabled = false;
        }

        StartCoroutine(BossSkeleton.DeathSequence(this, new BossSkeleton.Death(anim, deadSound, dieExplosionFX, dieExplosionSize, dieExplosionSound, _eqTime, _eqSpeed, _eqSize)));
    }

    public void IGameOver()
    {
        StopAllCoroutines();
        cutByGameOver = isPlaying && !isDead;
    }

    /// <summary>
    /// A game over stops the charge cycle wherever it is; left so, the hog would run against a
    /// wall or lie stunned for the rest of the fight. A continue gets it up and starts the cycle
    /// again with a full wait.
    /// </summary>
    public void IOnRespawn()
    {
        if (!cutByGameOver || isDead)
        {
            return;
        }

        cutByGameOver = false;
        GetUp();
        velocity.X = 0;
        StartCoroutine(ChargeCo(Rand.Range(minDelay, maxDelay)));
    }

    public void IPlay()
    {
    }

    public void ISuccess()
    {
    }

    public void IPause()
    {
    }

    public void IUnPause()
    {
    }

    public void IOnStopMovingOn()
    {
    }

    public void IOnStopMovingOff()
    {
    }
}
