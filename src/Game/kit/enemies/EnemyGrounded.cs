/*
 * Each LateUpdate runs down a chain of tests, and the first match decides the frame: dead, not
 * playing or held, rushing, then ordinary behaviour. Ordinary behaviour asks TargetSpeed for a
 * signed speed; it hands over to Chase or Patrol, which may also turn the enemy or start an
 * attack, and Fall turns the speed into movement. TryAttack sets enemyState and attackEndsAt,
 * which later frames read to hold the enemy still. The velocity carries over between frames, so a
 * push from KnockBack acts through the next Fall.
 */
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The grounded enemy kind: patrols between its limits (pausing at each end, turning at walls
/// and, unless it may fall, at ledges), notices the player with its target checker, chases and
/// attacks through its attack components, rushes when told to, swims under a water surface or
/// flies, and leaves the level a while after death. It moves after all per-frame work with the
/// collision mover. A frozen or shocked enemy, or one held with <see cref="Enemy.isStopping"/>,
/// stands still.
/// Animator parameters: float "speed", bools "isGrounded", "isDead"; triggers "hit", "attack",
/// "rushIntoPlayer".
/// </summary>
public class EnemyGrounded : Enemy
{
    /// <summary>Seconds a dead enemy stays before it is removed.</summary>
    public float removeAfterDeath = 1f;

    /// <summary>Seconds the enemy holds still in <see cref="ENEMYSTATE.ATTACK"/> after starting an attack.</summary>
    public float attackHoldTime = 0.5f;

    [NonSerialized]
    private float attackEndsAt;

    protected override void Start()
    {
        base.Start();
        // Only empty slots are filled, so an attack component assigned beforehand is kept.
        if (rangeAttack == null)
        {
            rangeAttack = GetComponent<EnemyRangeAttack>();
        }

        if (meleeAttack == null)
        {
            meleeAttack = GetComponent<EnemyMeleeAttack>();
        }

        if (bomberAttack == null)
        {
            bomberAttack = GetComponent<EnemyBomberAttack>();
        }

        if (throwAttack == null)
        {
            throwAttack = GetComponent<EnemyThrowAttack>();
        }

        if (callMinion == null)
        {
            callMinion = GetComponent<EnemyCallMinion>();
        }
    }

    /// <summary>
    /// An attack type without a case, or an empty slot, gives null, which TryAttack takes as no
    /// attack.
    /// </summary>
    protected EnemyAttack? CurrentAttack => attackType switch
    {
        ATTACKTYPE.RANGE => rangeAttack,
        ATTACKTYPE.MELEE => meleeAttack,
        ATTACKTYPE.THROW => throwAttack,
        ATTACKTYPE.CALLMINION => callMinion,
        ATTACKTYPE.BOMBER => bomberAttack,
        _ => null,
    };

    protected bool HeldStill =>
        isStopping || enemyEffect == ENEMYEFFECT.FREEZE || enemyEffect == ENEMYEFFECT.SHOKING;

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        // With no time passing nothing is decided or moved. The controller test here also covers
        // the methods below, which use it without checking.
        if (dt <= 0 || controller == null)
        {
            return;
        }

        // Tested before play state and freezing, so a body keeps falling when either would hold a
        // living enemy.
        if (isDead)
        {
            if (dieBehavior == DIEBEHAVIOR.FALLOUT)
            {
                velocity.X = 0;
                // Gravity is at least 35 here: a setting of 20 falls at 35, one of 50 at 50.
                velocity.Y -= MathF.Max(gravity, 35f) * dt;
                controller.Move(velocity * dt, false);
            }
            else
            {
                Fall(0, dt);
            }

            return;
        }

        var gm = GameManager.Instance;
        bool playing = isPlaying && (gm == null || gm.State == GameManager.GameState.Playing);
        if (!playing || HeldStill)
        {
            // Held enemies still go through Fall, so one stopped in mid-air comes down instead of
            // hanging there.
            Fall(0, dt);
            return;
        }

        // A rush moves by its own direction and speed, without gravity, and skips detection,
        // turning and attacks for the frame.
        if (enemyState == ENEMYSTATE.RUSHINTOPLAYER)
        {
            var step = rushIntoPlayerDirection * rushIntoPlayerSpeed * dt;
            controller.Move(new Vector3(step, 0), false);
            return;
        }

        var player = gm?.Player;
        if (checkTarget != null && !isPlayerDetected && player != null && player.isPlaying && checkTarget.CheckTarget(isFacingRight()))
        {
            DetectPlayer(delayAttackWhenDetectPlayer);
        }

        Fall(TargetSpeed(player, dt), dt);
        AnimSetFloat("speed", MathF.Abs(velocity.X));
        AnimSetBool("isGrounded", controller.below);
    }

    /// <summary>Horizontal speed wanted this frame, world units per second (signed), with turning and attacks decided.</summary>
    protected virtual float TargetSpeed(Player? player, float dt)
    {
        if (enemyState == ENEMYSTATE.ATTACK)
        {
            if (Time.time < attackEndsAt)
            {
                return 0;
            }

            // Once the hold is over the method carries on, so the enemy can chase or attack again
            // in this same frame.
            enemyState = ENEMYSTATE.WALK;
        }

        if (enemyState == ENEMYSTATE.IDLE)
        {
            return 0;
        }

        if (allowLookAtPlayer && player != null)
        {
            // Turns before Patrol reads the facing, so a patrolling enemy with this set walks
            // towards the player.
            Face(player.transform.position.X > transform.position.X);
        }

        if (isPlayerDetected && player != null && player.isPlaying && detectPlayerAct != DETECTPLAYER.Nothing)
        {
            return Chase(player, dt);
        }

        if (startAction == STARTACTION.STAND || startAction == STARTACTION.AIMPLAYER || !usePatrol || moveSpeed <= 0)
        {
            // The result is not needed: a standing enemy returns zero whether or not it attacked.
            TryAttack();
            return 0;
        }

        return Patrol(dt);
    }

    private float Chase(Player player, float dt)
    {
        var me = transform.position;
        var target = player.transform.position;
        float dx = target.X - me.X;
        // The chase ends by distance or by having stood too long; countingStanding is the time
        // gathered below while the enemy could not or need not advance.
        if (MathF.Abs(dx) > dismissPlayerDistance || countingStanding > dismissPlayerWhenStandSecond)
        {
            DismissDetectPlayer();
            return 0;
        }

        Face(dx > 0);
        if (TryAttack())
        {
            return 0;
        }

        float speed = detectPlayerAct == DETECTPLAYER.RunAndCheckAttack ? runSpeed : walkSpeed;
        // The distance left before the enemy is close enough. With an offset of 1, dx = -3 leaves
        // 2 and it runs left; dx = 0.8 leaves -0.2 and it stops.
        float stopAt = MathF.Abs(dx) - chasingOffset.X;
        bool blocked = !canBeFallDown && enemyType == ENEMYTYPE.ONGROUND && Walker.LedgeAhead(controller, dx);
        if (stopAt <= 0 || blocked)
        {
            countingStanding += dt;
            return 0;
        }

        // Any step forward restarts the count, so only unbroken standing leads to dismissal.
        // Frames that start an attack return earlier and leave it as it is.
        countingStanding = 0;
        return MathF.Sign(dx) * speed;
    }

    private float Patrol(float dt)
    {
        if (isWaiting)
        {
            waitingTime += dt;
            if (waitingTime < waitingTurn)
            {
                return 0;
            }

            isWaiting = false;
            waitingTime = 0;
            Face(!isFacingRight());
        }

        bool right = isFacingRight();
        float x = transform.position.X;
        // Only the limit on the side faced counts, so after turning at the right limit the enemy
        // can walk away from it.
        bool atLimit = right ? x >= _patrolLimitRight : x <= _patrolLimitLeft;
        bool wall = Walker.HitsWall(controller, right ? 1 : -1);
        bool ledge = !canBeFallDown && enemyType == ENEMYTYPE.ONGROUND && Walker.LedgeAhead(controller, right ? 1 : -1);
        if (atLimit || wall || ledge)
        {
            isWaiting = true;
            waitingTime = 0;
            return 0;
        }

        // Walking speed is returned even when an attack starts; the hold begins with the next
        // frame's ATTACK test.
        TryAttack();
        return (right ? 1 : -1) * moveSpeed;
    }

    private bool TryAttack()
    {
        var attack = CurrentAttack;
        if (attack == null || !attack.enabled || !attack.CheckPlayer() || !attack.AllowAction())
        {
            return false;
        }

        SetEnemyState(ENEMYSTATE.ATTACK);
        attackEndsAt = Time.time + attackHoldTime;
        AnimSetTrigger("attack");
        attack.Action();
        return true;
    }

    /// <summary>Smooths towards <paramref name="targetX"/>, applies gravity or the swim limit, and moves.</summary>
    protected void Fall(float targetX, float dt)
    {
        // In the air the current speed becomes its own target, so such an enemy keeps its sideways
        // motion, even when asked for zero.
        if (onlyMoveWhenGrounded && !controller!.below && enemyType == ENEMYTYPE.ONGROUND)
        {
            targetX = velocity.X;
        }

        Walker.Accelerate(controller, ref velocity, ref velocityXSmoothing, targetX, enemyType == ENEMYTYPE.FLY ? 0 : gravity);
        // A flyer never keeps vertical speed. A swimmer loses only upward speed at the surface, so
        // it can still sink.
        if (enemyType == ENEMYTYPE.FLY || (enemyType == ENEMYTYPE.INWATER && transform.position.Y >= waterLimitUp && velocity.Y > 0))
        {
            velocity.Y = 0;
        }

        Walker.Move(controller, ref velocity);
    }

    protected void Face(bool right)
    {
        if (isFacingRight() != right)
        {
            // Turning is by rotation, which the attacks also read to tell what is in front.
            transform.rotation = Mathf.Facing(right);
        }
    }

    public override void Hit()
    {
        base.Hit();
        AnimSetTrigger("hit");
    }

    /// <summary>
    /// Added to the current velocity; Fall then smooths the sideways part back towards the wanted
    /// speed.
    /// </summary>
    public override void KnockBack(Vector2 force) => velocity += new Vector3(force, 0);

    public override void DismissDetectPlayer()
    {
        base.DismissDetectPlayer();
        countingStanding = 0;
        // The new moveSpeed stays for later patrols. Stand gives 0, which TargetSpeed treats as
        // standing, with attacks still tried.
        moveSpeed = dismissDetectPlayerAct switch
        {
            DISMISSDETECTPLAYER.RunAndPatrol => runSpeed,
            DISMISSDETECTPLAYER.Stand => 0,
            _ => walkSpeed,
        };
    }

    public override void Die()
    {
        base.Die();
        AnimSetBool("isDead", true);

        // A dead body hurts no one.
        var zones = GetComponentsInChildren<GiveDamageToTarget>(true);
        for (int i = 0; i < zones.Length; i++)
        {
            zones[i].enabled = false;
        }

        // A body falling out gets at least 2 seconds: a setting of 1 becomes 2, while 3 stays 3.
        Destroy(gameObject, dieBehavior == DIEBEHAVIOR.FALLOUT ? MathF.Max(removeAfterDeath, 2f) : removeAfterDeath);
    }
}
