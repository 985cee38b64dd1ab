using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// What every boss is made of: health and its bar, facing and turning, damage intake, the death
/// sequence that ends the level, and one rule for game overs. Each boss adds only its own moves.
/// Order of its moments: Awake (animator, heading, health, bar, then the boss's <see cref="Wake"/>)
/// → <see cref="Play"/> (first call: <see cref="Fight"/>) → hits → the killing hit
/// (<see cref="OnDied"/>, then the death sequence) → switched off after the level is finished.
/// Routines a boss starts with <see cref="Run"/> survive a game over: the game over stops them,
/// and after a continue each one goes on from where it was cut, the death sequence included, so a
/// boss that died before the game over still finishes the level.
/// </summary>
[Creates(BossBarTemplate, "HealthBar")]
public abstract class BossBody : BossManager, ICanTakeDamage, IListener
{
    /// <summary>Prefers this bar template (a boss-size bar that stays in view all fight) over the enemies' "HealthBar".</summary>
    public const string BossBarTemplate = "BossHealthBar";

    /// <summary>Full health.</summary>
    public int health;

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

    public AudioClip? attackSound;

    /// <summary>The death cry; only bosses that cry play it (<see cref="CriesAtDeath"/>).</summary>
    public AudioClip? deadSound;

    public AudioClip? hurtSound;

    [NonSerialized]
    public bool isDead;

    /// <summary>True from <see cref="Play"/> on; hits are ignored before.</summary>
    [NonSerialized]
    public bool isPlaying;

    [NonSerialized]
    public Animator? anim;

    /// <summary>Heading: (1, 0) right, (-1, 0) left; negated on every turn.</summary>
    [NonSerialized]
    public Vector2 _direction;

    /// <summary>Explosion made during the death sequence; may be empty.</summary>
    public GameObject? dieExplosionFX;

    /// <summary>Spread of the death explosions: half-width and height above the boss, world units.</summary>
    public Vector2 dieExplosionSize = new(2, 3);

    public AudioClip? dieExplosionSound;

    [NonSerialized]
    private readonly List<ResumableRoutine> routines = new();

    [NonSerialized]
    private bool cutByGameOver;

    protected BossBody(int health) => this.health = health;

    /// <summary>Animator trigger of a hit that does not kill.</summary>
    protected virtual string HurtTrigger => "hurt";

    /// <summary>Plays <see cref="deadSound"/> in the death sequence.</summary>
    protected virtual bool CriesAtDeath => true;

    /// <summary>Hits are ignored meanwhile, with no sound or animation.</summary>
    protected virtual bool Shielded => false;

    /// <summary>The level is being played: state <c>Playing</c> and the player not at the goal.</summary>
    public static bool LevelRunning =>
        GameManager.Instance is { } gm && gm.State == GameManager.GameState.Playing && !(gm.Player != null && gm.Player.isFinish);

    protected static Player? ThePlayer => GameManager.Instance?.Player;

    protected sealed override void Awake()
    {
        anim = GetComponent<Animator>();
        _direction = isFacingRight() ? new Vector2(1, 0) : new Vector2(-1, 0);
        currentHealth = health;
        healthBar = CreateHealthBar();
        Wake();
    }

    /// <summary>The boss's own start-up, after the shared one.</summary>
    protected virtual void Wake()
    {
    }

    /// <summary>Starts the fight on the first call (its health bar shows from then on); later calls do nothing.</summary>
    public sealed override void Play()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;

        // The bar is up all fight, full from the start, not only once the first hit lands.
        if (healthBar)
        {
            healthBar!.UpdateValue(currentHealth / (float)health);
        }

        Fight();
    }

    /// <summary>What <see cref="Play"/> starts.</summary>
    protected abstract void Fight();

    /// <summary>A boss faces right while it is not turned about the vertical axis.</summary>
    public bool isFacingRight() => Mathf.IsFacingRight(transform.rotation);

    /// <summary>Turns round: the heading is negated and the yaw becomes 180 (was facing right) or 0.</summary>
    public void Flip()
    {
        _direction = -_direction;
        var e = Mathf.EulerAngles(transform.rotation);
        transform.rotation = Mathf.Euler(e.X, isFacingRight() ? 180f : 0f, e.Z);
    }

    /// <summary>Turns towards the player; standing level with the player never turns it.</summary>
    public void LookAtPlayer()
    {
        if (ThePlayer is not { } p)
        {
            return;
        }

        float x = transform.position.X, px = p.transform.position.X;
        if ((isFacingRight() && x > px) || (!isFacingRight() && x < px))
        {
            Flip();
        }
    }

    /// <summary>Starts a routine that a game over stops and a continue takes up again where it was.</summary>
    protected Coroutine Run(IEnumerator routine)
    {
        routines.RemoveAll(static r => r.Done);
        var r = new ResumableRoutine(routine);
        routines.Add(r);
        return StartCoroutine(r);
    }

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (!isPlaying || isDead || Shielded)
        {
            return;
        }

        currentHealth -= damage;
        isDead = currentHealth <= 0;
        if (healthBar)
        {
            healthBar!.UpdateValue(currentHealth / (float)health);
        }

        if (!isDead)
        {
            anim?.SetTrigger(HurtTrigger);
            SoundManager.Instance?.PlaySfx(hurtSound, 0.7f);
            return;
        }

        StopAllCoroutines();
        CancelInvoke();
        routines.Clear();
        cutByGameOver = false;
        OnDied();
        anim?.SetBool("isDead", true);
        StopHurting();
        Run(DeathSequence());
    }

    /// <summary>A game over has stopped the boss's routines (true), or play is back and they go on (false).</summary>
    protected virtual void Held(bool held)
    {
    }

    /// <summary>The boss's own clean-up at the killing hit, before the animator hears of it.</summary>
    protected virtual void OnDied()
    {
    }

    /// <summary>
    /// A dead boss hurts no one from the killing hit on: its own shapes go off, every damage zone
    /// on it or its children stops, and its body stops falling (it has no shape left to stand on).
    /// </summary>
    private void StopHurting()
    {
        foreach (var box in GetComponents<BoxCollider2D>())
        {
            box.enabled = false;
        }

        foreach (var circle in GetComponents<CircleCollider2D>())
        {
            circle.enabled = false;
        }

        foreach (var zone in GetComponentsInChildren<GiveDamageToTarget>(true))
        {
            zone.enabled = false;
        }

        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.velocity = Vector2.Zero;
            body.isKinematic = true;
        }
    }

    /// <summary>Explosions over the frozen boss, a white flash, three stars and the level finished: 4.5 s of game time.</summary>
    private IEnumerator DeathSequence()
    {
        HoldTheLevel();
        if (GameManager.Instance is { } gm)
        {
            gm.MissionStarCollected = 3;
        }

        if (CriesAtDeath)
        {
            SoundManager.Instance?.PlaySfx(deadSound);
        }

        // The animator gets one frame to show the dead pose, then it freezes; the second of
        // silence before the explosions still counts from the killing hit.
        float diedAt = Time.time;
        yield return null;
        if (anim != null)
        {
            anim.enabled = false;
        }

        yield return WaitForSeconds.Of(MathF.Max(0, 1f - (Time.time - diedAt)));
        for (int i = 0; i < 3; i++)
        {
            Explode();
            yield return WaitForSeconds.Of(0.5f);
        }

        BlackScreenFader.Instance?.Show(2f, Color.white);
        for (int i = 0; i < 4; i++)
        {
            Explode();
            yield return WaitForSeconds.Of(0.5f);
        }

        BlackScreenFader.Instance?.Hide(1f);
        GameManager.Instance?.GameFinish(1);
        gameObject.SetActive(false);
    }

    /// <summary>The music pauses and the player's controls and the HUD go away while the boss dies.</summary>
    private static void HoldTheLevel()
    {
        SoundManager.Instance?.PauseMusic(true);
        ControllerInput.Instance?.StopMove();
        MenuManager.Instance?.TurnController(false);
        MenuManager.Instance?.TurnGUI(false);
    }

    private void Explode()
    {
        if (dieExplosionFX != null)
        {
            var offset = new Vector3(Rand.Range(-dieExplosionSize.X, dieExplosionSize.X), Rand.Range(0f, dieExplosionSize.Y), 0);
            Instantiate(dieExplosionFX, transform.position + offset, Quaternion.Identity);
        }

        SoundManager.Instance?.PlaySfx(dieExplosionSound);
        ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
    }

    private EnemyHealthBar? CreateHealthBar()
    {
        var store = Runtime.RequireCurrent().Templates;
        var template = store.Load(store.Contains(BossBarTemplate) ? BossBarTemplate : "HealthBar");
        if (template == null || template.GetComponent<EnemyHealthBar>() == null)
        {
            Log.Error("There is no HealthBar template with an enemy health bar; " + gameObject.name + " shows no health");
            return null;
        }

        var offset = new Vector3(healthBarOffset, 0);
        var bar = Instantiate(template, offset, Quaternion.Identity).GetComponent<EnemyHealthBar>();
        bar?.Init(transform, offset);
        return bar;
    }

    /// <summary>Stops every routine; what a fight or a death was doing waits for a continue.</summary>
    public void IGameOver()
    {
        StopAllCoroutines();
        foreach (var r in routines)
        {
            r.Cut();
        }

        cutByGameOver = isPlaying;
        if (cutByGameOver)
        {
            Held(true);
        }
    }

    /// <summary>A continue: once play is back, every routine the game over cut goes on where it was.</summary>
    public void IOnRespawn()
    {
        if (cutByGameOver)
        {
            cutByGameOver = false;
            StartCoroutine(ResumeCo());
        }
    }

    private IEnumerator ResumeCo()
    {
        while (GameManager.Instance is { } gm && gm.State != GameManager.GameState.Playing)
        {
            yield return null;
        }

        if (isDead)
        {
            HoldTheLevel();
        }

        Held(false);
        routines.RemoveAll(static r => r.Done);
        foreach (var r in routines.ToArray())
        {
            StartCoroutine(r);
        }
    }
}
