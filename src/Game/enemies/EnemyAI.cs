using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The simple walker family: paces left and right on the collision mover, turns at walls and
/// (unless told otherwise) at ledges, may hurry while the player is near and may shoot basic
/// projectiles at a player it sees straight ahead. It dies after a number of hits or an amount
/// of damage. It faces by mirroring its x scale (the art faces left, the way it starts walking).
/// The bird, simple monster and snail kinds build on it.
/// </summary>
public class EnemyAI : Behaviour, ICanTakeDamage, ICanFreeze
{
    /// <summary>How hits are counted.</summary>
    public enum HealthType
    {
        /// <summary>Dies after <see cref="maxHitToKill"/> hits, whatever their damage.</summary>
        HitToKill = 0,

        /// <summary>Loses the damage of each hit from <see cref="health"/>.</summary>
        HealthAmount = 1,

        /// <summary>Takes no hits at all.</summary>
        Immortal = 2,
    }

    /// <summary>How long a hit holds the enemy still, seconds of game time.</summary>
    public const float PushBackTime = 0.35f;

    public DIEBEHAVIOR dieBehavior = DIEBEHAVIOR.NORMAL;

    /// <summary>Downward acceleration while alive, world units per second squared.</summary>
    public float gravity = 35f;

    public bool pushEnemyBack = true;

    /// <summary>Force of the last ordinary hit, world units per second.</summary>
    public Vector2 pushForce;

    /// <summary>Walking speed, world units per second.</summary>
    public float moveSpeed = 3f;

    /// <summary>Walk off ledges instead of turning back at them.</summary>
    public bool ignoreCheckGroundAhead;

    /// <summary>Pooled effect of a <see cref="DIEBEHAVIOR.BLOWUP"/> death; may be empty.</summary>
    public GameObject? DestroyEffect;

    public bool moveFastWhenDetectPlayer;

    /// <summary>Half the length of the sensing line, world units.</summary>
    public float movingDetectPlayerDistance = 5f;

    public float moveFastMultiple = 2f;

    [NonSerialized]
    public Vector2 originalPos;

    public HealthType healthType = HealthType.HitToKill;

    public int maxHitToKill = 1;

    [NonSerialized]
    public int currentHitLeft;

    /// <summary>Starting health of a <see cref="HealthType.HealthAmount"/> enemy.</summary>
    public float health;

    [NonSerialized]
    public float currentHealth;

    /// <summary>Pooled effect shown on every hit; may be empty.</summary>
    public GameObject? HurtEffect;

    public AudioClip? hurtSound;

    public float hurtSoundVolume = 0.5f;

    public AudioClip? deadSound;

    public float deadSoundVolume = 0.5f;

    public bool isUseProjectile;

    /// <summary>What the sight ray can meet; it fires only when the player is the first thing met.</summary>
    public LayerMask shootableLayer;

    /// <summary>The muzzle; the sight ray and the shots start here.</summary>
    public Transform? PointSpawn;

    /// <summary>The shot template; it carries a <see cref="SimpleProjectile"/>.</summary>
    public GameObject? projectile;

    public AudioClip? fireSound;

    /// <summary>Least time between shots, seconds.</summary>
    public float fireRate = 1f;

    /// <summary>Length of the sight ray, world units.</summary>
    public float detectDistance = 10f;

    /// <summary>Seconds until the next shot is allowed.</summary>
    [NonSerialized]
    public float _fireIn;

    /// <summary>Current velocity, world units per second.</summary>
    [NonSerialized]
    public Vector3 velocity;

    /// <summary>Walking direction; the x is −1 or 1.</summary>
    [NonSerialized]
    public Vector2 _direction = new(-1, 0);

    [NonSerialized]
    public Vector2 _startPosition;

    [NonSerialized]
    public Vector2 _startScale;

    [NonSerialized]
    public CollisionMover? controller;

    [NonSerialized]
    public float velocityXSmoothing;

    public bool canBeFreeze = true;

    /// <summary>The freeze lasts this minus one second.</summary>
    public float timeFreeze = 5f;

    /// <summary>Ice overlay shown while frozen; may be empty.</summary>
    public GameObject? frozenObjFX;

    [NonSerialized]
    public bool isFreezing;

    /// <summary>What dealt the last accepted hit (may be none).</summary>
    [NonSerialized]
    protected GameObject? lastInstigator;

    [NonSerialized]
    private Coroutine? pushBack;

    // The push-back's routine object and its steps, kept and started again on every hit.
    [NonSerialized]
    private Coroutine? pushBackHandle;

    [NonSerialized]
    private PushBackSteps? pushBackSteps;

    [NonSerialized]
    private readonly RaycastHit2D[] sight = new RaycastHit2D[1];

    [NonSerialized]
    private readonly List<BoxCollider2D> boxes = new();

    [NonSerialized]
    private readonly List<CircleCollider2D> circles = new();

    /// <summary>The enemy walks and acts.</summary>
    public bool isPlaying { get; protected set; }

    /// <summary>Stunned: it does not turn or shoot and its target speed is 0.</summary>
    public bool isSocking { get; protected set; }

    public bool isDead { get; protected set; }

    public bool isFacingRight => _direction.X > 0;

    protected override void Start()
    {
        controller = GetComponent<CollisionMover>();
        _direction = new Vector2(-1, 0);
        var p = transform.position;
        var s = transform.localScale;
        _startPosition = new Vector2(p.X, p.Y);
        _startScale = new Vector2(s.X, s.Y);
        originalPos = _startPosition;

        _fireIn = fireRate;
        currentHealth = health;
        currentHitLeft = maxHitToKill;

        isPlaying = true;
        isSocking = false;
        frozenObjFX?.SetActive(false);
    }

    /// <summary>
    /// Every kind's frame starts here: a finished level stops it for good; while it is not playing,
    /// shocked or frozen it does nothing (false); otherwise its shot timer runs down.
    /// </summary>
    protected bool BeginFrame()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.State == GameManager.GameState.Finish)
        {
            enabled = false;
        }

        if (!isPlaying || isSocking || isFreezing)
        {
            return false;
        }

        _fireIn -= Time.deltaTime;
        return true;
    }

    protected override void Update()
    {
        if (!BeginFrame())
        {
            return;
        }

        if (controller != null)
        {
            if (Walker.HitsWall(controller, _direction.X) || (!ignoreCheckGroundAhead && Walker.LedgeAhead(controller, _direction.X)))
            {
                Flip();
            }
        }

        if (isUseProjectile && SeesPlayer())
        {
            Fire();
        }
    }

    /// <summary>Turns back: the direction, the horizontal speed and the mirror of the sprite.</summary>
    protected void Flip()
    {
        _direction = -_direction;
        velocity.X = 0;
        var s = transform.localScale;
        transform.localScale = new Vector3(-s.X, s.Y, s.Z);
    }

    protected bool SeesPlayer()
    {
        var p = PointSpawn != null ? PointSpawn.position : transform.position;
        int n = Physics2D.RaycastNonAlloc(new Vector2(p.X, p.Y), _direction, sight, detectDistance, shootableLayer);
        return n > 0 && sight[0].collider!.gameObject.GetComponent<Player>() != null;
    }

    protected void Fire()
    {
        if (_fireIn > 0)
        {
            return;
        }

        _fireIn = fireRate;
        if (projectile == null)
        {
            Log.Warning("EnemyAI '" + gameObject.name + "' has no projectile to shoot");
            return;
        }

        // The shot comes from the pool: a basic shot switches itself off when it ends, so a new
        // copy per shot would pile up for the rest of the level.
        var at = PointSpawn != null ? PointSpawn.position : transform.position;
        var shot = EffectPool.GetNextObject(projectile, false);
        shot.transform.SetPositionAndRotation(at, Quaternion.Identity);
        shot.GetComponent<SimpleProjectile>()?.Init(gameObject, _direction, Vector2.Zero, false, false, -1, -1);
        shot.SetActive(true);
        SoundManager.Instance?.PlaySfx(fireSound);
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.State != GameManager.GameState.Playing || isFreezing || controller == null)
        {
            return;
        }

        float dt = Time.deltaTime;
        if (isPlaying)
        {
            float target = isSocking ? 0 : _direction.X * moveSpeed;
            if (moveFastWhenDetectPlayer && !isSocking && PlayerNear(gm))
            {
                target *= moveFastMultiple;
            }

            Walker.Step(controller, ref velocity, ref velocityXSmoothing, target, gravity);
        }
        else if (isDead && dieBehavior == DIEBEHAVIOR.FALLOUT)
        {
            velocity.Y -= 35f * dt;
            controller.Move(velocity * dt, false);
        }
    }

    private bool PlayerNear(GameManager gm)
    {
        var p = transform.position;
        var from = new Vector2(p.X - movingDetectPlayerDistance, p.Y + 0.5f);
        var to = new Vector2(p.X + movingDetectPlayerDistance, p.Y + 0.5f);
        return Physics2D.Linecast(from, to, gm.playerLayer).collider != null;
    }

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (healthType == HealthType.Immortal || isDead)
        {
            return;
        }

        lastInstigator = instigator;
        var at = instigator != null ? instigator.transform.position : transform.position;
        if (instigator != null && instigator.GetComponent<Grenade>() != null)
        {
            ShowHurt(at);
            isDead = true;
        }
        else
        {
            pushForce = force;
            ShowHurt(at);
            if (healthType == HealthType.HealthAmount)
            {
                currentHealth -= damage;
                isDead = currentHealth <= 0;
            }
            else
            {
                currentHitLeft--;
                isDead = currentHitLeft <= 0;
            }

            if (instigator != null && instigator.GetComponent<BumpableBlock>() != null)
            {
                isDead = true;
            }
        }

        HitEvent();
    }

    /// <summary>Sets the velocity, world units per second.</summary>
    public void SetForce(float x, float y) => velocity = new Vector3(x, y, 0);

    protected void ShowHurt(Vector3 at)
    {
        if (HurtEffect != null)
        {
            EffectPool.GetNextObject(HurtEffect, at);
        }
    }

    /// <summary>
    /// A hit landed: sound, effect and the push-back. Only the push-back in progress starts over;
    /// a running freeze keeps its timer, so a frozen enemy that is hit still thaws on time.
    /// </summary>
    protected virtual void HitEvent()
    {
        SoundManager.Instance?.PlaySfx(hurtSound, hurtSoundVolume);
        ShowHurt(transform.position);
        // Only a push-back in progress is stopped; the routine object is reused either way.
        if (pushBack == null && pushBackHandle is { IsFinished: false })
        {
            pushBackHandle = null;
        }

        pushBackSteps ??= new PushBackSteps(this);
        pushBackSteps.Arm(PushBackTime);
        pushBack = pushBackHandle = RestartCoroutine(pushBackHandle, pushBackSteps);
    }

    private object BeginPushBack(float delay)
    {
        isPlaying = false;
        var player = GameManager.Instance?.Player;
        float side = player != null ? player.transform.localScale.X : 1f;
        velocity = new Vector3(side * pushForce.X, pushForce.Y, 0);
        return WaitForSeconds.Of(delay);
    }

    private void EndPushBack()
    {
        pushBack = null;
        velocity = Vector3.Zero;
        if (isDead)
        {
            Dead();
        }
        else
        {
            isPlaying = true;
        }
    }

    /// <summary>The push-back as a routine that can start over: push, wait, then play on (or die).</summary>
    private sealed class PushBackSteps(EnemyAI enemy) : IEnumerator
    {
        private int step;
        private float delay;

        public object? Current { get; private set; }

        public void Arm(float seconds)
        {
            delay = seconds;
            Reset();
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = enemy.BeginPushBack(delay);
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    enemy.EndPushBack();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            step = 0;
            Current = null;
        }
    }

    protected virtual void Dead()
    {
        isPlaying = false;
        StopAllCoroutines();
        pushBack = null;
        SoundManager.Instance?.PlaySfx(deadSound, deadSoundVolume);
        GetComponent<EnemySpawnItem>()?.SpawnItem();

        GetComponents(boxes);
        foreach (var b in boxes)
        {
            b.enabled = false;
        }

        GetComponents(circles);
        foreach (var c in circles)
        {
            c.enabled = false;
        }

        switch (dieBehavior)
        {
            case DIEBEHAVIOR.FALLOUT:
                if (controller != null)
                {
                    controller.collisionHandling = false;
                }

                velocity = new Vector3(0, 8, 0);
                Invoke("DestroyObject", 1f);
                break;
            case DIEBEHAVIOR.BLOWUP:
                if (DestroyEffect != null)
                {
                    EffectPool.GetNextObject(DestroyEffect, transform.position);
                }

                Destroy(gameObject);
                break;
            default:
                Invoke("DestroyObject", 1f);
                break;
        }
    }

    /// <summary>No behaviour here; kinds that come back to life use it.</summary>
    public virtual void OnRespawn()
    {
    }

    public virtual void Freeze(GameObject instigator)
    {
        if (isFreezing || !canBeFreeze)
        {
            return;
        }

        isFreezing = true;
        StartCoroutine(FreezeCo());
        frozenObjFX?.SetActive(true);
    }

    private IEnumerator FreezeCo()
    {
        if (!isFreezing)
        {
            yield break;
        }

        yield return WaitForSeconds.Of(timeFreeze - 1f);
        if (isFreezing)
        {
            isFreezing = false;
            frozenObjFX?.SetActive(false);
        }
    }

    /// <summary>Delayed-call target: the body is gone.</summary>
    public void DestroyObject() => Destroy(gameObject);
}
