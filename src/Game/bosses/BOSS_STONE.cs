using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A stone golem that walks up to the player and, every few seconds, stamps the ground: at the
/// release frame of its attack it sends out one or more tornado bursts, each a shot to the right
/// and (optionally) one to the left. It stands still for the whole attack. Hurting the player on
/// contact is left to a damage-giving behaviour on its shapes.
/// </summary>
public class BOSS_STONE : BossManager, ICanTakeDamage, IListener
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

    /// <summary>Kept for the level editor; this boss does not play it.</summary>
    public AudioClip? showupSound;

    /// <summary>Kept for the level editor; this boss does not play it.</summary>
    public AudioClip? attackSound;

    /// <summary>Kept for the level editor; this boss dies without a cry (only its explosions sound).</summary>
    public AudioClip? deadSound;

    public AudioClip? hurtSound;

    /// <summary>World units per second.</summary>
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

    /// <summary>The target checker sees the player.</summary>
    [NonSerialized]
    public bool isPlayerInRange;

    [NonSerialized]
    private Vector2 _direction;

    public GameObject? dieExplosionFX;

    /// <summary>Spread of the death explosions: half-width and height above the boss, world units.</summary>
    public Vector2 dieExplosionSize = new(2, 3);

    public AudioClip? dieExplosionSound;

    /// <summary>Bounds of the random pause before each tornado attack, seconds of game time.</summary>
    public float minDelay = 2f;

    public float maxDelay = 3f;

    /// <summary>Animator trigger of the attack; its animation must call <see cref="AnimTornatoAttack"/>.</summary>
    public string TA_Trigger = "tornadoAttack";

    /// <summary>Each tornado also shoots to the left.</summary>
    public bool TA_twoDirection = true;

    public int TA_damagePerBullet = 50;

    /// <summary>World units per second.</summary>
    public float TA_bulletSpeed = 5f;

    /// <summary>The burst; keep its template inactive.</summary>
    public TornadoBullet? TA_Tornado;

    /// <summary>Played at the release frame.</summary>
    public AudioClip? TA_sound;

    public int TA_numberOfTornado = 1;

    /// <summary>Seconds between the tornadoes of one attack.</summary>
    public float TA_timneDelayTornado = 1f;

    /// <summary>Shake the screen at the release frame.</summary>
    public bool TA_earthQuakeFX = true;

    /// <summary>The attack is running; the boss stands meanwhile.</summary>
    [NonSerialized]
    public bool isTornadoAttacking;

    [NonSerialized]
    private bool TA_allowSpawn;

    [NonSerialized]
    private bool cutByGameOver;

    /// <summary>Current heading: (1, 0) right, (-1, 0) left.</summary>
    public Vector2 Direction => _direction;

    /// <summary>True once <see cref="Play"/> has been called.</summary>
    public bool IsMoving => moving;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        controller = GetComponent<CollisionMover>();
        checkTargetHelper = GetComponent<CheckTargetHelper>();
        _direction = BossSkeleton.Heading(transform);
        currentHealth = health;
        healthBar = BossSkeleton.CreateHealthBar(this, healthBarOffset);
    }

    public override void Play()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        moving = true;
        StartCoroutine(TornadoAttackCo());
    }

    public bool isFacingRight() => BossSkeleton.IsFacingRight(transform);

    public void Flip() => BossSkeleton.Flip(transform, ref _direction);

    /// <summary>Only stops the walk for this frame; the argument is not used.</summary>
    public void SetMoving(bool move) => velocity.X = 0;

    /// <summary>Starts one more tornado cycle alongside any running one.</summary>
    public void TORNADOAttackCoAction() => StartCoroutine(TornadoAttackCo());

    /// <summary>Called by the attack animation at its release frame.</summary>
    public void AnimTornatoAttack()
    {
        if (isDead)
        {
            return;
        }

        TA_allowSpawn = true;
        if (TA_earthQuakeFX)
        {
            ScreenShake.Shake();
        }

        SoundManager.Instance?.PlaySfx(TA_sound);
    }

    protected override void Update()
    {
        anim?.SetFloat("speed", MathF.Abs(velocity.X));
        if (!moving || BossWalk.MustHold(isPlaying, isDead, isTornadoAttacking))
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

    private IEnumerator TornadoAttackCo()
    {
        yield return new WaitForSeconds(Rand.Range(minDelay, maxDelay));
        while (true)
        {
            isTornadoAttacking = true;
            anim?.SetTrigger(TA_Trigger);
            while (!TA_allowSpawn)
            {
                yield return null;
            }

            for (int i = 0; i < TA_numberOfTornado; i++)
            {
                Release();
                yield return new WaitForSeconds(TA_timneDelayTornado);
            }

            yield return new WaitForSeconds(1f);
            TA_allowSpawn = false;
            isTornadoAttacking = false;
            yield return new WaitForSeconds(Rand.Range(minDelay, maxDelay));
        }
    }

    private void Release()
    {
        if (TA_Tornado == null)
        {
            Log.Warning(gameObject.name + " has no TA_Tornado; its attack releases nothing");
            return;
        }

        // The burst fires the moment it is switched on, so the copy must be set up while it is
        // still off, whatever state the template was left in.
        var template = TA_Tornado.gameObject;
        bool wasActive = template.activeSelf;
        if (wasActive)
        {
            template.SetActive(false);
        }

        var copy = Instantiate(template, transform.position + new Vector3(0, 0.1f, 0), Quaternion.Identity);
        if (wasActive)
        {
            template.SetActive(true);
        }

        var burst = copy.GetComponent<TornadoBullet>();
        burst?.Init(TA_twoDirection, TA_damagePerBullet, TA_bulletSpeed);
        copy.SetActive(true);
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

        BossSkeleton.OnDied(this, anim);
        StartCoroutine(BossSkeleton.DeathSequence(this, new BossSkeleton.Death(anim, null, dieExplosionFX, dieExplosionSize, dieExplosionSound, _eqTime, _eqSpeed, _eqSize)));
    }

    public void IGameOver()
    {
        StopAllCoroutines();
        cutByGameOver = isPlaying && !isDead;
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

    /// <summary>
    /// A game over stops the attack cycle wherever it is; left so, a boss caught mid-stamp would
    /// stand frozen for good and never attack again. A continue drops that stamp and goes on.
    /// </summary>
    public void IOnRespawn()
    {
        if (!cutByGameOver || isDead)
        {
            return;
        }

        cutByGameOver = false;
        TA_allowSpawn = false;
        isTornadoAttacking = false;
        StartCoroutine(ResumeCo());
    }

    private IEnumerator ResumeCo()
    {
        while (GameManager.Instance is { } gm && gm.State != GameManager.GameState.Playing)
        {
            yield return null;
        }

        yield return TornadoAttackCo();
    }

    public void IOnStopMovingOn()
    {
    }

    public void IOnStopMovingOff()
    {
    }
}
