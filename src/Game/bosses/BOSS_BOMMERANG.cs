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
public class BOSS_BOMMERANG : BossManager, ICanTakeDamage, IListener
{
    /// <summary>Walking speed, world units per second.</summary>
    public float speed = 1f;

    public int health = 10;

    /// <summary>Health left; may go below 0 on the killing hit.</summary>
    public int currentHealth;

    /// <summary>Where the health bar hangs, world units from the boss's position.</summary>
    public Vector2 healthBarOffset = new(0, 1.5f);

    [NonSerialized]
    public EnemyHealthBar? healthBar;

    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float gravity = 35f;

    /// <summary>Screen shake of each death explosion: seconds, speed, size.</summary>
    public float _eqTime = 0.3f;

    public float _eqSpeed = 60f;

    public float _eqSize = 1.5f;

    public AudioClip? showupSound;

    public AudioClip? attackSound;

    /// <summary>Kept for the level editor; this boss dies without a cry.</summary>
    public AudioClip? deadSound;

    public AudioClip? hurtSound;

    /// <summary>Current velocity, world units per second.</summary>
    [NonSerialized]
    public Vector3 velocity;

    [NonSerialized]
    public float velocityXSmoothing;

    [NonSerialized]
    public CollisionMover? controller;

    [NonSerialized]
    public Animator? anim;

    [NonSerialized]
    private bool moving;

    [NonSerialized]
    private CheckTargetHelper? checkTargetHelper;

    [NonSerialized]
    public bool isPlaying;

    [NonSerialized]
    public bool isDead;

    /// <summary>The target checker saw the player this frame.</summary>
    [NonSerialized]
    public bool isPlayerInRange;

    [NonSerialized]
    private Vector2 _direction;

    public GameObject? dieExplosionFX;

    /// <summary>Spread of the death explosions: half-width and height above the boss, world units.</summary>
    public Vector2 dieExplosionSize = new(2, 3);

    public AudioClip? dieExplosionSound;

    /// <summary>Bounds of the random pause before each throw, seconds of game time.</summary>
    public float minDelay = 2f;

    public float maxDelay = 3f;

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

    // A game over stops the throw cycle; a continue starts it again (see IOnRespawn).
    [NonSerialized]
    private bool cutByGameOver;

    [NonSerialized]
    private Vector3 target;

    /// <summary>Set from <see cref="Play"/> on.</summary>
    public bool Moving => moving;

    /// <summary>Current heading: (1, 0) right, (-1, 0) left.</summary>
    public Vector2 Direction => _direction;

    /// <summary>The boomerang in flight, or null.</summary>
    public GameObject? Boomerang => _BA_bullet;

    /// <summary>Where the boomerang in flight turns back (zero between throws).</summary>
    public Vector3 Target => target;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        controller = GetComponent<CollisionMover>();
        checkTargetHelper = GetComponent<CheckTargetHelper>();
        _direction = BossSkeleton.Heading(transform);
        currentHealth = health;
        healthBar = BossSkeleton.CreateHealthBar(this, healthBarOffset);
        if (controller == null)
        {
            Log.Error(gameObject.name + ": BOSS_BOMMERANG needs a CollisionMover on its object to walk");
        }

        if (checkTargetHelper == null)
        {
            Log.Error(gameObject.name + ": BOSS_BOMMERANG needs a CheckTargetHelper on its object to find the player");
        }
    }

    public override void Play()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        moving = true;
        StartCoroutine(BoomerangCo());
    }

    public bool isFacingRight() => BossSkeleton.IsFacingRight(transform);

    public void Flip() => BossSkeleton.Flip(transform, ref _direction);

    /// <summary>Stops the walk on the spot; the argument is kept for the animation events that call it.</summary>
    public void SetMoving(bool move) => velocity.X = 0;

    /// <summary>Called by the throw animation on the frame where the boomerang leaves the hand.</summary>
    public void AnimBoomerang() => allowThrowObject = true;

    protected override void Update()
    {
        anim?.SetFloat("speed", MathF.Abs(velocity.X));
        if (BossWalk.MustHold(isPlaying, isDead, isBoomerangeAttacking))
        {
            velocity.X = 0;
            return;
        }

        isPlayerInRange = BossWalk.Chase(this, checkTargetHelper, controller, ref velocity, ref velocityXSmoothing, ref _direction, speed, gravity);
    }

    protected override void LateUpdate()
    {
        if (isDead)
        {
            return;
        }

        BossWalk.Move(controller, ref velocity);
    }

    private IEnumerator BoomerangCo()
    {
        yield return new WaitForSeconds(Rand.Range(minDelay, maxDelay));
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
            float phase = 0f;
            while (phase < 180f)
            {
                phase += BA_bulletSpeed * Time.deltaTime;
                var from = hand.position;
                var pos = from + ((target - from) * Mathf.Clamp01(MathF.Sin(phase * (MathF.PI / 180f))));
                if (_BA_bullet)
                {
                    _BA_bullet!.transform.position = new Vector3(pos.X, pos.Y, 0);
                }

                yield return null;
            }

            // Caught.
            DestroyBoomerang();
            isBoomerangeAttacking = false;
            anim?.SetBool("boomerangAttack", false);
            SoundManager.Instance?.PlaySfx(BA_soundEnd);
            SetMoving(true);
            target = Vector3.Zero;
            yield return new WaitForSeconds(Rand.Range(minDelay, maxDelay));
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
            anim?.SetTrigger("hit");
            SoundManager.Instance?.PlaySfx(hurtSound, 0.7f);
            return;
        }

        DestroyBoomerang();
        BossSkeleton.OnDied(this, anim);
        StartCoroutine(BossSkeleton.DeathSequence(this, new BossSkeleton.Death(anim, null, dieExplosionFX, dieExplosionSize, dieExplosionSound, _eqTime, _eqSpeed, _eqSize)));
    }

    public void IGameOver()
    {
        StopAllCoroutines();
        cutByGameOver = isPlaying && !isDead;
    }

    /// <summary>
    /// A game over stops the throw cycle wherever it is; left so, a boss caught mid-throw would
    /// stand for good with its boomerang hanging in the air. A continue takes the boomerang back
    /// and starts the cycle again with a fresh pause.
    /// </summary>
    public void IOnRespawn()
    {
        if (!cutByGameOver || isDead)
        {
            return;
        }

        cutByGameOver = false;
        DestroyBoomerang();
        isBoomerangeAttacking = false;
        allowThrowObject = false;
        target = Vector3.Zero;
        anim?.SetBool("boomerangAttack", false);
        StartCoroutine(BoomerangCo());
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
