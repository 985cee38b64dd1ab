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
public class Enemy : Behaviour, ICanTakeDamage, IListener, ICanFreeze, ICanBurn, ICanShock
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
        yield return new WaitForSeconds(delay);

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

    public virtual void Hit() => SoundManager.Instance?.PlaySfx(soundHit);

    /// <summary>Pushes the enemy after a surviving hit; the base does not move.</summary>
    /// <param name="force">Suggested push, world units per second.</param>
    public virtual void KnockBack(Vector2 force)
    {
    }

    public virtual void Die()
    {
        isPlayerDetected = false;
        isPlaying = false;
        isDead = true;
        enemyState = ENEMYSTATE.DEATH;

        Parachute(false);
        warningIconDetectPlayer?.SetActive(false);

        if (dieFX != null)
        {
            Instantiate(dieFX, transform.position, dieFX.transform.rotation);
        }

        GetComponent<EnemySpawnItem>()?.SpawnItem();

        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            UnShock();
        }

        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            UnFreeze();
        }

        if (enemyEffect == ENEMYEFFECT.EXPLOSION && explosionFX != null)
        {
            for (int i = 0; i < Rand.Range(1, 3); i++)
            {
                var fx = EffectPool.GetNextObject(explosionFX, false);
                fx.transform.position = transform.position;
                fx.SetActive(true);
            }
        }

        SoundManager.Instance?.PlaySfx(soundDie);
    }

    /// <summary>Any hit: the enemy's own position stands for the hit point, as a normal shot.</summary>
    public virtual void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        var p = transform.position;
        TakeDamage(damage, force, instigator, new Vector2(p.X, p.Y), BulletFeature.Normal);
    }

    /// <param name="damage">Health to remove; its whole part counts.</param>
    /// <param name="force">Knock-back for a surviving hit, world units per second.</param>
    /// <param name="hitPosition">World position of the hit, for the hit effect.</param>
    public virtual void TakeDamage(float damage, Vector2 force, GameObject? instigator, Vector2 hitPosition, BulletFeature bulletType)
    {
        if (isDead || enemyState == ENEMYSTATE.DEATH || isStopping)
        {
            return;
        }

        hitPos = hitPosition;
        currentHealth -= (int)damage;
        if (hitFX != null)
        {
            EffectPool.GetNextObject(hitFX, new Vector3(hitPos, 0));
        }

        bool explosive = bulletType == BulletFeature.Explosion;
        if (bulletType == BulletFeature.Shocking)
        {
            Shoking(Time.deltaTime * damage, gameObject);
        }

        UpdateHealthBar();

        if (currentHealth > 0)
        {
            Hit();
            if (canBeKnockBackWhenHit)
            {
                KnockBack(force);
            }

            return;
        }

        if (!explosive && dieBehavior != DIEBEHAVIOR.BLOWUP && attackType != ATTACKTYPE.BOMBER)
        {
            if (dieBehavior == DIEBEHAVIOR.FALLOUT)
            {
                velocity = new Vector3(0, 8, 0);
                if (controller != null)
                {
                    controller.collisionHandling = false;
                }
            }

            Die();
            return;
        }

        if (explosionFX != null)
        {
            Instantiate(explosionFX, transform.position, Quaternion.Identity);
        }

        if (attackType == ATTACKTYPE.BOMBER && bomberAttack != null)
        {
            bomberAttack.BlowUp();
            return;
        }

        Destroy(gameObject);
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

    public virtual void Freeze(GameObject? instigator)
    {
        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            return;
        }

        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            UnShock();
        }

        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            enemyEffect = ENEMYEFFECT.NONE;
        }

        if (!canBeFreeze)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.FREEZE;
        frozenObjFX?.SetActive(true);
        StartCoroutine(UnFreezeCo(++effectGeneration));
    }

    private IEnumerator UnFreezeCo(int generation)
    {
        if (enemyEffect != ENEMYEFFECT.FREEZE)
        {
            yield break;
        }

        yield return new WaitForSeconds(timeFreeze - 1);
        if (generation == effectGeneration)
        {
            UnFreeze();
        }
    }

    private void UnFreeze()
    {
        if (enemyEffect != ENEMYEFFECT.FREEZE)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.NONE;
        frozenObjFX?.SetActive(false);
    }

    /// <param name="damage">Health removed per frame while burning; its whole part counts.</param>
    public virtual void Burning(float damage, GameObject? instigator)
    {
        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            return;
        }

        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            UnFreeze();
        }

        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            UnShock();
        }

        if (!canBeBurn)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.BURNING;
        damageBurningPerFrame = damage;
        StartCoroutine(UnBurnCo(++effectGeneration));
    }

    private IEnumerator UnBurnCo(int generation)
    {
        if (enemyEffect != ENEMYEFFECT.BURNING)
        {
            yield break;
        }

        yield return new WaitForSeconds(timeBurn - 1);
        if (generation != effectGeneration)
        {
            yield break;
        }

        if (enemyState == ENEMYSTATE.DEATH)
        {
            UnBurn();
            Destroy(gameObject);
        }

        UnBurn();
    }

    private void UnBurn()
    {
        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            enemyEffect = ENEMYEFFECT.NONE;
        }
    }

    /// <param name="damage">Health removed per frame while shocked; its whole part counts.</param>
    public virtual void Shoking(float damage, GameObject? instigator)
    {
        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            return;
        }

        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            UnFreeze();
        }

        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            enemyEffect = ENEMYEFFECT.NONE;
        }

        if (!canBeShock)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.SHOKING;
        damageShockingPerFrame = damage;
        if (shakingHelper != null)
        {
            if (!shakingHelper.enabled)
            {
                shakingHelper.enabled = true;
            }

            shakingHelper.DoShake(true);
        }

        StartCoroutine(UnShockCo(++effectGeneration));
    }

    private IEnumerator UnShockCo(int generation)
    {
        if (enemyEffect != ENEMYEFFECT.SHOKING)
        {
            yield break;
        }

        yield return new WaitForSeconds(timeShocking);
        if (generation == effectGeneration)
        {
            UnShock();
        }
    }

    private void UnShock()
    {
        if (enemyEffect != ENEMYEFFECT.SHOKING)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.NONE;
        if (shakingHelper != null)
        {
            shakingHelper.StopShake();
            if (shakingHelper.enabled)
            {
                shakingHelper.enabled = false;
            }
        }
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
