using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A flying machine that shuttles between two turning points at the height it was placed and,
/// from its first turn on, drops a row of evenly spaced bombs on every pass, with one slot left
/// empty at random so the player always has a gap to stand in. It moves by setting its position
/// (no physics). What a bomb does is up to the <see cref="bombObj"/> template.
/// </summary>
public class BOSS_FLYING_BOMBER : BossManager, ICanTakeDamage, IListener
{
    /// <summary>World units per second.</summary>
    public float flyingSpeed = 3f;

    public int health = 500;

    /// <summary>Health left; may go below 0 on the killing hit.</summary>
    public int currentHealth;

    /// <summary>Where the health bar hangs, world units from the boss's position.</summary>
    public Vector2 healthBarOffset = new(0, 1.5f);

    [NonSerialized]
    public EnemyHealthBar? healthBar;

    /// <summary>Kept with the other bosses' tuning; a flyer has no gravity.</summary>
    public float gravity = 35f;

    /// <summary>Screen shake of each death explosion: seconds, speed, size.</summary>
    public float _eqTime = 0.3f;

    public float _eqSpeed = 60f;

    public float _eqSize = 1.5f;

    /// <summary>Played with every bomb dropped.</summary>
    public AudioClip? attackSound;

    public AudioClip? deadSound;

    public AudioClip? hurtSound;

    [NonSerialized]
    public bool isDead;

    [NonSerialized]
    public Animator? anim;

    /// <summary>Kept with the other bosses' tuning; the flight needs no flag of its own.</summary>
    public bool moving;

    [NonSerialized]
    public bool isPlaying;

    /// <summary>Turning points, world units from the starting x.</summary>
    public float localLeftPosX = -5f;

    public float localRightPosX = 5f;

    /// <summary>The bomb template; each slot of a pass makes one copy.</summary>
    public GameObject? bombObj;

    /// <summary>Bomb slots per pass, the empty one included.</summary>
    public int totalBombInARow = 8;

    /// <summary>Where bombs are made; put it under the body so a bomb does not start inside it.</summary>
    public Transform? throwPoint;

    [NonSerialized]
    private Vector2 leftPos;

    [NonSerialized]
    private Vector2 rightPos;

    /// <summary>Horizontal travel between two slots, world units; set when the bombing starts.</summary>
    [NonSerialized]
    public float distance2bombs;

    [NonSerialized]
    private float lastThrowPosX;

    [NonSerialized]
    private bool isThrowing;

    [NonSerialized]
    private int bombCounter;

    [NonSerialized]
    private int misspoint;

    [NonSerialized]
    public Vector2 _direction;

    public GameObject? dieExplosionFX;

    /// <summary>Spread of the death explosions: half-width and height above the boss, world units.</summary>
    public Vector2 dieExplosionSize = new(2, 3);

    public AudioClip? dieExplosionSound;

    // What a game over cut short, so a continue can pick it up again.
    [NonSerialized]
    private bool bombingCut;

    [NonSerialized]
    private bool deathCut;

    [NonSerialized]
    private bool warnedBadRow;

    public Vector2 LeftPos => leftPos;

    public Vector2 RightPos => rightPos;

    /// <summary>True once the bombing has started (at the first turn); it runs until death or a game over.</summary>
    public bool IsThrowing => isThrowing;

    /// <summary>Slot index within the current pass, counted from the last turn.</summary>
    public int BombCounter => bombCounter;

    /// <summary>The slot of the current pass that stays empty.</summary>
    public int MissPoint => misspoint;

    /// <summary>The boss's x at the last bomb slot, world units.</summary>
    public float LastThrowPosX => lastThrowPosX;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        _direction = BossSkeleton.Heading(transform);
        currentHealth = health;
        healthBar = BossSkeleton.CreateHealthBar(this, healthBarOffset);

        var p = transform.position;
        leftPos = new Vector2(p.X + localLeftPosX, p.Y);
        rightPos = new Vector2(p.X + localRightPosX, p.Y);
    }

    /// <summary>The flight starts with the next frame; no routine is needed for it.</summary>
    public override void Play()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
    }

    public bool isFacingRight() => BossSkeleton.IsFacingRight(transform);

    public void Flip() => BossSkeleton.Flip(transform, ref _direction);

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var player = gm?.Player;
        if (!isPlaying || isDead || gm == null || gm.State != GameManager.GameState.Playing || (player != null && player.isFinish))
        {
            return;
        }

        transform.position += new Vector3(flyingSpeed * Time.deltaTime * _direction.X, 0, 0);
        float x = transform.position.X;
        if ((isFacingRight() && x >= rightPos.X) || (!isFacingRight() && x <= leftPos.X))
        {
            Flip();
            ResetThrowBomb();
            StartCoroutine(ThrowBombCo());
        }
    }

    private void ResetThrowBomb()
    {
        bombCounter = 0;
        misspoint = Rand.Range(0, totalBombInARow);
    }

    /// <summary>Starts once, at the first turn; later turns only reset the slot count (in <see cref="Update"/>).</summary>
    private IEnumerator ThrowBombCo()
    {
        if (isThrowing)
        {
            yield break;
        }

        ResetThrowBomb();
        isThrowing = true;
        distance2bombs = Vector2.Distance(leftPos, rightPos) / (totalBombInARow - 1);

        // One slot (or none) gives no spacing, and turning points on top of each other give none
        // either: such a row drops nothing rather than a bomb every frame.
        if (totalBombInARow < 2 || !(distance2bombs > 0) || float.IsInfinity(distance2bombs))
        {
            if (!warnedBadRow && totalBombInARow != 1)
            {
                warnedBadRow = true;
                Log.Warning(gameObject.name + " drops no bombs: it needs totalBombInARow of 2 or more and two different turning points");
            }

            yield break;
        }

        yield return SlotsCo(dropNow: true);
    }

    private IEnumerator SlotsCo(bool dropNow)
    {
        if (!dropNow)
        {
            yield return WaitForNextSlot();
        }

        while (true)
        {
            if (bombCounter != misspoint)
            {
                DropBomb();
            }

            bombCounter++;
            lastThrowPosX = transform.position.X;
            yield return WaitForNextSlot();
        }
    }

    private IEnumerator WaitForNextSlot()
    {
        while (MathF.Abs(lastThrowPosX - transform.position.X) < distance2bombs)
        {
            yield return null;
        }
    }

    private void DropBomb()
    {
        SoundManager.Instance?.PlaySfx(attackSound);
        if (bombObj == null || throwPoint == null)
        {
            if (!warnedBadRow)
            {
                warnedBadRow = true;
                Log.Error(gameObject.name + " has no " + (bombObj == null ? "bombObj" : "throwPoint") + " and drops no bombs");
            }

            return;
        }

        Instantiate(bombObj, throwPoint.position, Quaternion.Identity);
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
        bombingCut = false;
        StartCoroutine(DeathCo());
    }

    private IEnumerator DeathCo() =>
        BossSkeleton.DeathSequence(this, new BossSkeleton.Death(anim, deadSound, dieExplosionFX, dieExplosionSize, dieExplosionSound, _eqTime, _eqSpeed, _eqSize));

    private IEnumerator DeathAfterContinueCo()
    {
        while (GameManager.Instance is { } gm && gm.State != GameManager.GameState.Playing)
        {
            yield return null;
        }

        yield return DeathCo();
    }

    public void IGameOver()
    {
        StopAllCoroutines();

        // Bombs still falling can end the player's run after the last hit; the level must still be
        // won then, and a bomber that flies on must keep bombing.
        deathCut = isDead;
        bombingCut = isThrowing && !isDead;
    }

    /// <summary>A continue picks up what the game over stopped: the bombing where it was, or the death sequence.</summary>
    public void IOnRespawn()
    {
        if (deathCut)
        {
            deathCut = false;
            StartCoroutine(DeathAfterContinueCo());
        }
        else if (bombingCut && distance2bombs > 0 && !float.IsInfinity(distance2bombs))
        {
            bombingCut = false;
            StartCoroutine(SlotsCo(dropNow: false));
        }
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
