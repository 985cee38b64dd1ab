using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Base of the regular enemies: health and the floating health bar, the enemy state and the one
/// status effect in force (freeze, burn, shock), detection of the player with its warning icon
/// and delay, the rush attack, death with its effects, sounds and drops, and the reaction to the
/// game events. It moves nothing itself: the kinds built on it (<see cref="EnemyGrounded"/>,
/// <see cref="EnemyJumping"/>) move it with the collision mover and read the fields marked
/// "kind". An enemy faces right when unrotated and left when turned 180° about the vertical axis.
/// </summary>
[Creates("HealthBar")]
public partial class Enemy : Behaviour, ICanTakeDamage, IListener, ICanFreeze, ICanBurn, ICanShock
{
    public STARTACTION startAction = STARTACTION.PATROL;
    public STARTBEHAVIOR startBehavior = STARTBEHAVIOR.NONE;
    public ATTACKTYPE attackType = ATTACKTYPE.RANGE;
    public DETECTPLAYER detectPlayerAct = DETECTPLAYER.WalkAndCheckAttack;

    /// <summary>Kind: reaction when the player is lost.</summary>
    public DISMISSDETECTPLAYER dismissDetectPlayerAct = DISMISSDETECTPLAYER.WalkAndPatrol;
    public DIEBEHAVIOR dieBehavior = DIEBEHAVIOR.NORMAL;

    /// <summary>Seconds; kept for level data, unused.</summary>
    public float spawnDelay = 1f;
    public ENEMYTYPE enemyType = ENEMYTYPE.ONGROUND;

    /// <summary>Taken from the object at creation when empty.</summary>
    public Animator? anim;

    public int maxHealth = 1;

    /// <summary>Kind: downward acceleration, world units/s²; 0 for flying enemies.</summary>
    public float gravity = 35f;

    /// <summary>World units per second.</summary>
    public float walkSpeed = 3f;

    /// <summary>Kind: speed while running or chasing, world units per second.</summary>
    public float runSpeed = 5f;

    /// <summary>Upward speed given at creation by <see cref="STARTBEHAVIOR.JUMPUP"/>, world units per second.</summary>
    public float jumpShowUpForce = 10f;

    [NonSerialized]
    public Vector2 rushIntoPlayerPoint;

    public bool usePatrol = true;

    /// <summary>Kind: pause at a patrol limit before turning, seconds.</summary>
    public float waitingTurn = 0.5f;

    /// <summary>Patrol reach to the left of the creation position, world units.</summary>
    public float patrolLimitLeft = 2f;

    /// <summary>Patrol reach to the right of the creation position, world units.</summary>
    public float patrolLimitRight = 3f;

    [NonSerialized]
    public bool isWaiting;

    [NonSerialized]
    public float waitingTime;

    /// <summary>World x of the left patrol limit, set at creation.</summary>
    [NonSerialized]
    public float _patrolLimitLeft;

    /// <summary>World x of the right patrol limit, set at creation.</summary>
    [NonSerialized]
    public float _patrolLimitRight;

    public bool onlyMoveWhenGrounded;
    public bool canBeKnockBackWhenHit = true;

    /// <summary>Kind: seconds between detection and the chase.</summary>
    public float delayAttackWhenDetectPlayer = 0.5f;

    [NonSerialized]
    public CheckTargetHelper? checkTarget;

    /// <summary>Kind: distance at which the player is lost, world units.</summary>
    public float dismissPlayerDistance = 10f;

    /// <summary>Kind: standing time after which the player is lost, seconds.</summary>
    public float dismissPlayerWhenStandSecond = 5f;

    [NonSerialized]
    public float countingStanding;

    /// <summary>Shown during the detection delay; may be empty.</summary>
    public GameObject? warningIconDetectPlayer;

    /// <summary>Kind: offset from the player the enemy steers to while chasing, world units.</summary>
    public Vector2 chasingOffset = new(1.2f, 1f);

    public EnemyRangeAttack? rangeAttack;
    public EnemyMeleeAttack? meleeAttack;
    public EnemyBomberAttack? bomberAttack;
    public EnemyThrowAttack? throwAttack;
    public EnemyCallMinion? callMinion;

    /// <summary>Kind: speed of the rush, world units per second.</summary>
    public float rushIntoPlayerSpeed = 10f;

    [NonSerialized]
    public Vector2 rushIntoPlayerDirection;

    /// <summary>Layers that count as water zones.</summary>
    public LayerMask waterLayer;

    /// <summary>Kind: world y above which a water enemy loses its upward speed.</summary>
    [NonSerialized]
    public float waterLimitUp;

    public float sockingTime = 0.5f;
    public float destroyTime = 1.5f;
    public int pointToGivePlayer = 100;
    public LayerMask playerLayer;

    /// <summary>Kind: may walk off ledges.</summary>
    public bool canBeFallDown;

    public GameObject? dieFX;
    public GameObject? hitFX;
    public GameObject? explosionFX;

    [NonSerialized]
    public ENEMYSTATE enemyState = ENEMYSTATE.IDLE;

    [NonSerialized]
    public ENEMYEFFECT enemyEffect = ENEMYEFFECT.NONE;

    /// <summary>Health bar position relative to the enemy, world units.</summary>
    public Vector2 healthBarOffset = new(0, 1.5f);

    public bool canBeFreeze = true;

    /// <summary>The freeze lasts this − 1 s.</summary>
    public float timeFreeze = 5f;

    /// <summary>Ice overlay shown while frozen; may be empty.</summary>
    public GameObject? frozenObjFX;

    public bool canBeBurn = true;

    /// <summary>The burn lasts this − 1 s.</summary>
    public float timeBurn = 2f;

    public GameObject? dieBurnFX;

    /// <summary>Health removed each frame while burning (its whole part only).</summary>
    [NonSerialized]
    public float damageBurningPerFrame;

    public bool canBeShock = true;

    /// <summary>Shock length, seconds.</summary>
    public float timeShocking = 2f;

    /// <summary>Health removed each frame while shocked (its whole part only).</summary>
    [NonSerialized]
    public float damageShockingPerFrame;

    public List<AudioClip?> soundDetectPlayer = new();
    public List<AudioClip?> soundHit = new();
    public List<AudioClip?> soundDie = new();
    public AudioClip? soundRushToPlayerAttack;

    [NonSerialized]
    public int currentHealth;

    [NonSerialized]
    public Vector2 hitPos;

    [NonSerialized]
    public EnemyHealthBar? healthBar;

    [NonSerialized]
    public Shaker? shakingHelper;

    /// <summary>Kind: current horizontal speed, world units per second.</summary>
    [NonSerialized]
    public float moveSpeed;

    [NonSerialized]
    public CollisionMover? controller;

    /// <summary>Kind: current velocity, world units per second.</summary>
    [NonSerialized]
    public Vector3 velocity;

    [NonSerialized]
    public float velocityXSmoothing;

    // Each application of an effect gets a number; its timer ends only that application, so a
    // timer left over from an earlier freeze cannot cut a later one short.
    [NonSerialized]
    private int effectGeneration;

    public bool isPlayerDetected { get; protected set; }

    public bool isPlaying { get; protected set; }

    public bool isDead { get; protected set; }

    /// <summary>While true all damage is ignored and the kind holds the enemy still.</summary>
    public bool isStopping { get; set; }

    public bool allowLookAtPlayer { get; protected set; }

    protected override void OnEnable() => isPlaying = true;

    protected override void Start()
    {
        controller = GetComponent<CollisionMover>();
        currentHealth = maxHealth;
        moveSpeed = walkSpeed;

        float x = transform.position.X;
        _patrolLimitLeft = x - patrolLimitLeft;
        _patrolLimitRight = x + patrolLimitRight;

        if (enemyType == ENEMYTYPE.FLY)
        {
            if (controller != null)
            {
                controller.collisionHandling = false;
            }

            gravity = 0;
        }

        CreateHealthBar();

        if (anim == null)
        {
            anim = GetComponent<Animator>();
        }

        shakingHelper = GetComponent<Shaker>();
        checkTarget = GetComponent<CheckTargetHelper>();
        if (shakingHelper != null)
        {
            shakingHelper.enabled = false;
        }

        if (enemyType == ENEMYTYPE.INWATER)
        {
            FindWaterLimit();
        }

        warningIconDetectPlayer?.SetActive(false);

        enemyState = ENEMYSTATE.WALK;
        if (startBehavior == STARTBEHAVIOR.JUMPUP)
        {
            velocity.Y = jumpShowUpForce;
        }

        if (startAction == STARTACTION.CHASING)
        {
            DetectPlayer(0);
        }
        else if (startAction == STARTACTION.AIMPLAYER)
        {
            moveSpeed = 0;
            allowLookAtPlayer = true;
        }

        frozenObjFX?.SetActive(false);
    }

    private void CreateHealthBar()
    {
        var template = Resources.Load("HealthBar");
        var bar = template?.GetComponent<EnemyHealthBar>();
        if (template == null || bar == null)
        {
            Log.Error("There is no HealthBar template with an enemy health bar; " + gameObject.name + " shows no health");
            return;
        }

        var copy = Instantiate(template, new Vector3(healthBarOffset, 0), Quaternion.Identity);
        healthBar = copy.GetComponent<EnemyHealthBar>();
        healthBar?.Init(transform, new Vector3(healthBarOffset, 0));
    }

    private void FindWaterLimit()
    {
        var p = transform.position;
        var hit = Physics2D.CircleCast(new Vector2(p.X, p.Y), 0.1f, Vector2.Zero, 0, waterLayer);
        var box = hit ? hit.collider!.gameObject.GetComponent<BoxCollider2D>() : null;
        if (box != null)
        {
            waterLimitUp = box.bounds.max.Y - 1;
        }
        else
        {
            Log.Error("YOU NEED PLACE THIS: " + gameObject.name + " TO A WATER ZONE");
        }
    }

    protected override void Update()
    {
        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            EffectDamage(damageBurningPerFrame);
        }

        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            EffectDamage(damageShockingPerFrame);
        }

        if (healthBar)
        {
            var s = healthBar!.transform.localScale;
            float x = MathF.Abs(s.X);
            healthBar.transform.localScale = new Vector3(transform.localScale.X > 0 ? x : -x, s.Y, 0);
        }
    }

    private void EffectDamage(float amount)
    {
        if (enemyState == ENEMYSTATE.DEATH)
        {
            return;
        }

        currentHealth -= (int)amount;
        UpdateHealthBar();
        if (currentHealth <= 0)
        {
            Die();
        }
    }

    private void UpdateHealthBar()
    {
        if (healthBar)
        {
            healthBar!.UpdateValue(currentHealth / (float)maxHealth);
        }
    }

    /// <summary>The player was seen: after <paramref name="delayChase"/> seconds (warning icon shown) the enemy walks on, or rushes.</summary>
    public virtual void DetectPlayer(float delayChase)
    {
        if (isPlayerDetected || isDead)
        {
            return;
        }

        isPlayerDetected = true;
        SoundManager.Instance?.PlaySfx(soundDetectPlayer);
        StartCoroutine(DelayBeforeChasePlayerCo(delayChase));
    }

    private IEnumerator DelayBeforeChasePlayerCo(float delay)
    {
        enemyState = ENEMYSTATE.IDLE;
        warningIconDetectPlayer?.SetActive(true);
        yield return WaitForSeconds.Of(delay);

        warningIconDetectPlayer?.SetActive(false);

        // Killed during the delay: the dead stay dead.
        if (isDead || enemyState == ENEMYSTATE.ATTACK)
        {
            yield break;
        }

        enemyState = ENEMYSTATE.WALK;
        if (detectPlayerAct != DETECTPLAYER.RushIntoPlayer)
        {
            yield break;
        }

        AnimSetTrigger("rushIntoPlayer");
        var player = GameManager.Instance?.Player;
        var me = new Vector2(transform.position.X, transform.position.Y);
        var target = player != null ? new Vector2(player.transform.position.X, player.transform.position.Y) : me;
        rushIntoPlayerPoint = target + new Vector2(0, 0.5f);
        var to = rushIntoPlayerPoint - me;
        rushIntoPlayerDirection = to.LengthSquared() > 0 ? Vector2.Normalize(to) : new Vector2(isFacingRight() ? 1 : -1, 0);
        enemyState = ENEMYSTATE.RUSHINTOPLAYER;
        SoundManager.Instance?.PlaySfx(soundRushToPlayerAttack);

        if (player != null)
        {
            float px = player.transform.position.X;
            bool right = isFacingRight();
            if ((right && me.X > px) || (!right && me.X < px))
            {
                transform.rotation = Mathf.Facing(!right);
            }
        }

        Destroy(gameObject, 2f);
    }

    public virtual void DismissDetectPlayer() => isPlayerDetected = false;

    /// <summary>Opens or closes a parachute; the base has none.</summary>
    public virtual void Parachute(bool openParachute)
    {
    }

    protected override void FixedUpdate()
    {
    }

    public virtual void IGameOver()
    {
        // A dead enemy waiting for removal stays dead.
        if (isDead)
        {
            return;
        }

        isPlaying = false;
        enemyState = ENEMYSTATE.IDLE;
    }

    public virtual void IOnRespawn()
    {
        if (isDead)
        {
            return;
        }

        isPlaying = true;
        enemyState = ENEMYSTATE.WALK;
        DismissDetectPlayer();
    }

    public bool isFacingRight() => Mathf.IsFacingRight(transform.rotation);

    public void SetEnemyState(ENEMYSTATE state) => enemyState = state;

    public void SetEnemyEffect(ENEMYEFFECT effect) => enemyEffect = effect;

    public void AnimSetTrigger(string name) => anim?.SetTrigger(name);

    public void AnimSetBool(string name, bool value) => anim?.SetBool(name, value);

    public void AnimSetFloat(string name, float value) => anim?.SetFloat(name, value);

    /// <summary>Kind: keep turning towards the player.</summary>
    public void LookAtPlayer() => allowLookAtPlayer = true;
}
