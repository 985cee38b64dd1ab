using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A big chicken that paces between two turning points and, every few seconds, leaps out of the
/// top of the view, marks the player's column with a warning sign, crashes down on it and lies
/// stunned. It is shielded from the take-off to the end of its recovery; only a pacing chicken
/// can be hurt. Hurting the player is left to a damage-giving behaviour on its shapes.
/// </summary>
public class BOSS_CHICKEN : BossManager, ICanTakeDamage, IListener
{
    /// <summary>Pacing speed, world units per second.</summary>
    public float movingSpeed = 3f;

    public int health = 500;

    /// <summary>Health left; may go below 0 on the killing hit.</summary>
    public int currentHealth;

    /// <summary>Where the health bar hangs, world units from the boss's position.</summary>
    public Vector2 healthBarOffset = new(0, 1.5f);

    [NonSerialized]
    public EnemyHealthBar? healthBar;

    /// <summary>Screen shake of each death explosion: seconds, speed, size.</summary>
    public float _eqTime = 0.3f;

    public float _eqSpeed = 60f;

    public float _eqSize = 1.5f;

    /// <summary>Played on <see cref="Play"/>, at every turn while pacing and at the end of each jump.</summary>
    public AudioClip? attackSound;

    public AudioClip? deadSound;

    public AudioClip? hurtSound;

    /// <summary>All played together at the landing.</summary>
    public AudioClip?[] hitGroundSound = Array.Empty<AudioClip?>();

    public AudioClip? jumpUpSound;

    public AudioClip? warningSound;

    public AudioClip? jumpDownSound;

    [NonSerialized]
    public bool isDead;

    [NonSerialized]
    public Animator? anim;

    public bool moving;

    [NonSerialized]
    public bool isPlaying;

    [NonSerialized]
    public Rigidbody2D? rig;

    /// <summary>Bounds of the random pause before each jump, seconds of game time.</summary>
    public float minDelay = 4f;

    public float maxDelay = 6f;

    /// <summary>Turning points, world units from the starting x.</summary>
    public float localLeftPosX = -5f;

    public float localRightPosX = 5f;

    /// <summary>Shown for the whole jump skill.</summary>
    public GameObject? shieldFX;

    /// <summary>Made where the chicken lands.</summary>
    public GameObject? hitGroundFX;

    /// <summary>Shown while it lies stunned.</summary>
    public GameObject? stunningFX;

    /// <summary>Stun length, seconds.</summary>
    public float stunningTime = 3f;

    /// <summary>Vertical speed of the leap and of the fall, world units per second.</summary>
    public float jumpForce = 100f;

    /// <summary>How long the warning sign shows before the fall, seconds.</summary>
    public float warningTime = 1.5f;

    /// <summary>The warning sign; each copy is removed after <see cref="warningTime"/>.</summary>
    public GameObject? warningFX;

    [NonSerialized]
    private Vector2 leftPos;

    [NonSerialized]
    private Vector2 rightPos;

    [NonSerialized]
    public Vector2 _direction;

    [NonSerialized]
    private bool isJumpingSkill;

    [NonSerialized]
    private Vector3 warningPos;

    private const int PhaseNone = 0;
    private const int PhasePrepare = 1;
    private const int PhaseAirborne = 2;
    private const int PhaseFalling = 3;
    private const int PhaseStunned = 4;

    // Where the jump skill is, so a continue can finish one a game over cut short.
    [NonSerialized]
    private int phase;

    [NonSerialized]
    private bool cutByGameOver;

    public GameObject? dieExplosionFX;

    /// <summary>Spread of the death explosions: half-width and height above the boss, world units.</summary>
    public Vector2 dieExplosionSize = new(2, 3);

    public AudioClip? dieExplosionSound;

    /// <summary>True from the start of a jump skill until the chicken walks again; it is shielded meanwhile.</summary>
    public bool IsJumpingSkill => isJumpingSkill;

    public Vector2 LeftPos => leftPos;

    public Vector2 RightPos => rightPos;

    /// <summary>Where the last warning sign was put (zero between jumps).</summary>
    public Vector3 WarningPos => warningPos;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        _direction = BossSkeleton.Heading(transform);
        currentHealth = health;
        healthBar = BossSkeleton.CreateHealthBar(this, healthBarOffset);

        stunningFX?.SetActive(false);
        shieldFX?.SetActive(false);
        rig = GetComponent<Rigidbody2D>();
        var p = transform.position;
        leftPos = new Vector2(p.X + localLeftPosX, p.Y);
        rightPos = new Vector2(p.X + localRightPosX, p.Y);
    }

    public override void Play()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        StartCoroutine(ActionCo());
        SoundManager.Instance?.PlaySfx(attackSound);
    }

    public bool isFacingRight() => BossSkeleton.IsFacingRight(transform);

    public void Flip() => BossSkeleton.Flip(transform, ref _direction);

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var player = gm?.Player;
        if (!isPlaying || isJumpingSkill || isDead || gm == null || gm.State != GameManager.GameState.Playing || (player != null && player.isFinish))
        {
            anim?.SetBool("moving", false);
            return;
        }

        anim?.SetBool("moving", true);
        transform.position += new Vector3(movingSpeed * Time.deltaTime * _direction.X, 0, 0);
        float x = transform.position.X;
        if ((isFacingRight() && x >= rightPos.X) || (!isFacingRight() && x <= leftPos.X))
        {
            Flip();
            SoundManager.Instance?.PlaySfx(attackSound);
        }
    }

    private IEnumerator ActionCo()
    {
        while (true)
        {
            yield return new WaitForSeconds(Rand.Range(minDelay, maxDelay));
            yield return LeapCo();
            yield return FallCo(warn: true);
        }
    }

    /// <summary>After a continue: the jump a game over cut short is finished first, then the cycle goes on.</summary>
    private IEnumerator ResumeCo(int cutAt)
    {
        while (GameManager.Instance is { } gm && gm.State != GameManager.GameState.Playing)
        {
            yield return null;
        }

        if (cutAt == PhasePrepare)
        {
            anim?.SetBool("prepare", false);
            SetKinematic(false);
            shieldFX?.SetActive(false);
            isJumpingSkill = false;
            phase = PhaseNone;
        }
        else if (cutAt != PhaseNone)
        {
            yield return FallCo(warn: cutAt == PhaseAirborne, land: cutAt <= PhaseFalling);
        }

        yield return ActionCo();
    }

    private IEnumerator LeapCo()
    {
        // Prepare: shielded and crouching.
        phase = PhasePrepare;
        shieldFX?.SetActive(true);
        isJumpingSkill = true;
        SetKinematic(true);
        anim?.SetBool("prepare", true);
        yield return new WaitForSeconds(1f);

        // Leap out of the top of the view.
        phase = PhaseAirborne;
        anim?.SetBool("prepare", false);
        SetKinematic(false);
        SetVelocity(new Vector2(0, jumpForce));
        SoundManager.Instance?.PlaySfx(jumpUpSound);
        while (Camera.main is { } cam && MathF.Abs(transform.position.Y - cam.transform.position.Y) < 8f)
        {
            yield return null;
        }

        // Hang out of sight.
        SetKinematic(true);
        SetVelocity(Vector2.Zero);
        yield return new WaitForSeconds(3f);
    }

    private IEnumerator FallCo(bool warn, bool land = true)
    {
        if (warn)
        {
            phase = PhaseAirborne;
            SetKinematic(true);
            SetVelocity(Vector2.Zero);

            // Mark the player's column, 2 units under the top of the view.
            var view = Camera.main;
            float top = view != null ? view.transform.position.Y + view.orthographicSize - 2f : transform.position.Y;
            float px = GameManager.Instance?.Player is { } pl ? pl.transform.position.X : transform.position.X;
            warningPos = new Vector3(px, top, 0);
            if (warningFX != null)
            {
                var sign = Instantiate(warningFX, warningPos, Quaternion.Identity);
                Destroy(sign, warningTime);
            }

            SoundManager.Instance?.PlaySfx(warningSound);
            yield return new WaitForSeconds(warningTime);

            // Crash down on that column.
            phase = PhaseFalling;
            anim?.SetTrigger("jumpDown");
            SoundManager.Instance?.PlaySfx(jumpDownSound);
            transform.position = new Vector3(warningPos.X, transform.position.Y, 0);
            Physics2D.SyncTransforms();
        }

        if (land)
        {
            // The crash falls through whatever stands in the column (a player under it must not
            // hold it up, or it would never land) and stops on the first ground below; the cast
            // covers the next frame's drop too, so a fast fall cannot skip thin ground.
            phase = PhaseFalling;
            SetKinematic(true);
            SetVelocity(new Vector2(0, -jumpForce));
            bool landed = false;
            while (!landed)
            {
                var p = transform.position;
                int ground = GameManager.Instance != null ? (int)GameManager.Instance.groundLayer : 0;
                float reach = 1f + (jumpForce * MathF.Max(Time.deltaTime, Time.fixedDeltaTime) * 2f);
                var hit = Physics2D.Raycast(new Vector2(p.X, p.Y + 0.05f), new Vector2(0, -1), reach, ground);
                if (hit && hit.point.Y <= p.Y + 0.05f)
                {
                    landed = true;
                    SetVelocity(Vector2.Zero);
                    transform.position = new Vector3(p.X, hit.point.Y, p.Z);
                    Physics2D.SyncTransforms();
                }

                yield return null;
            }

            // Land: stunned, the shield drops.
            phase = PhaseStunned;
            anim?.SetBool("isStunning", true);
            SetVelocity(Vector2.Zero);
            if (hitGroundFX != null)
            {
                Instantiate(hitGroundFX, transform.position, Quaternion.Identity);
            }

            var sound = SoundManager.Instance;
            for (int i = 0; i < hitGroundSound.Length; i++)
            {
                sound?.PlaySfx(hitGroundSound[i]);
            }

            shieldFX?.SetActive(false);
            stunningFX?.SetActive(true);
            yield return new WaitForSeconds(stunningTime);
        }

        phase = PhaseStunned;
        shieldFX?.SetActive(false);
        stunningFX?.SetActive(false);
        anim?.SetBool("isStunning", false);
        yield return new WaitForSeconds(1f);

        // Back on its feet: a body again (gravity, pushed by the player).
        SetKinematic(false);
        isJumpingSkill = false;
        phase = PhaseNone;
        SoundManager.Instance?.PlaySfx(attackSound);
        warningPos = Vector3.Zero;
    }

    private void SetKinematic(bool on)
    {
        if (rig != null)
        {
            rig.isKinematic = on;
        }
    }

    private void SetVelocity(Vector2 v)
    {
        if (rig != null)
        {
            rig.velocity = v;
        }
    }

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (!isPlaying || isDead || isJumpingSkill)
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
        StartCoroutine(BossSkeleton.DeathSequence(this, new BossSkeleton.Death(anim, deadSound, dieExplosionFX, dieExplosionSize, dieExplosionSound, _eqTime, _eqSpeed, _eqSize)));
    }

    public void IGameOver()
    {
        StopAllCoroutines();
        cutByGameOver = isPlaying && !isDead;
    }

    /// <summary>
    /// A game over stops the jump wherever it is; left so, a chicken caught in the sky would stay
    /// shielded for good and the level could not be won. A continue finishes that jump and goes on.
    /// </summary>
    public void IOnRespawn()
    {
        if (!cutByGameOver || isDead)
        {
            return;
        }

        cutByGameOver = false;
        StartCoroutine(ResumeCo(phase));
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
