using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A walking boss with a repertoire of attacks, driven by the <see cref="Boss1AttackOrder"/> on
/// its object: it walks up to the player and pecks when close, and the script picks the big moves
/// (vanishing, throwing stones, dashing, a slam, a rain of objects, flights, tornadoes and a
/// boomerang). Each move sets its own flag while it runs. The entrance lasts 1 s after
/// <see cref="Play"/>; then the script starts.
/// </summary>
public partial class ScriptedBoss : WalkingBoss
{
    public float speed = 2f;

    /// <summary>The player is "in range" within this horizontal distance, world units.</summary>
    public float detectDistance = 10f;

    /// <summary>Pecks when the player is this close, world units.</summary>
    public float meleeRange = 1.3f;

    public int meleeDamage = 20;

    /// <summary>Seconds between pecks.</summary>
    public float meleeRate = 1.5f;

    /// <summary>Where it may reappear; none: on the far side of the player.</summary>
    public Transform[] appearPoints = Array.Empty<Transform>();

    public GameObject? disappearFX;

    /// <summary>A basic-projectile template thrown at the player.</summary>
    public GameObject? stone;

    public int stoneNumber = 3;

    public int stoneDamage = 20;

    public float stoneSpeed = 7f;

    /// <summary>A spread-burst template fired from the air.</summary>
    public GameObject? spreadBullet;

    public float dashSpeed = 9f;

    /// <summary>Longest dash, seconds; a wall ends it sooner.</summary>
    public float dashTime = 1.5f;

    /// <summary>Take-off speed of the slam, world units per second.</summary>
    public float superJumpSpeed = 15f;

    /// <summary>A burst template released where the slam lands.</summary>
    public GameObject? superAttackBurst;

    /// <summary>What rains down over the player: a falling-volley launcher (given <see cref="fallingNumber"/> and <see cref="fallingSpread"/>) or any object.</summary>
    public GameObject? fallingObj;

    public int fallingNumber = 6;

    /// <summary>Half-width of the rain around the player, world units.</summary>
    public float fallingSpread = 6f;

    /// <summary>Flight height above the boss's ground, world units.</summary>
    public float flyHeight = 4f;

    public float flySpeed = 5f;

    /// <summary>Length of a flight along x, world units.</summary>
    public float flyDistance = 10f;

    /// <summary>Seconds between stones or bursts dropped in flight.</summary>
    public float flyShotRate = 0.7f;

    public GameObject? tornado;

    public int tornadoDamage = 50;

    public float tornadoSpeed = 5f;

    /// <summary>An object that flies out and back; its own damage-giving behaviour hurts the player.</summary>
    public GameObject? boomerang;

    public float boomerangDistance = 7f;

    /// <summary>Seconds of the whole out-and-back flight.</summary>
    public float boomerangTime = 1.6f;

    [NonSerialized]
    public bool isMeleeAttacking;

    [NonSerialized]
    public bool isDisappearing;

    [NonSerialized]
    public bool isSpeedAttacking;

    [NonSerialized]
    public bool isSuperAttacking;

    [NonSerialized]
    public bool isFallingObjAttacking;

    /// <summary>Shared by the three flying attacks.</summary>
    [NonSerialized]
    public bool isFlyingAttacking;

    [NonSerialized]
    public bool isTornadoAttacking;

    [NonSerialized]
    public bool isBoomerangAttacking;

    [NonSerialized]
    private SpriteRenderer? body;

    [NonSerialized]
    private float nextMelee;

    [NonSerialized]
    private GameObject? thrownBoomerang;

    /// <summary>An attack moves the boss itself; the walk stands aside.</summary>
    [NonSerialized]
    private bool driven;

    public bool IsBusy => isMeleeAttacking || isDisappearing || isSpeedAttacking || isSuperAttacking || isFallingObjAttacking || isFlyingAttacking || isTornadoAttacking || isBoomerangAttacking;

    public ScriptedBoss()
        : base(300)
    {
    }

    protected override bool Shielded => isDisappearing;

    protected override void Wake()
    {
        base.Wake();
        body = GetComponent<SpriteRenderer>();
    }

    protected override void Fight()
    {
        SoundManager.Instance?.PlaySfx(attackSound);
        Invoke("StartScript", 1f);
    }

    /// <summary>The entrance is over: the attack script takes over.</summary>
    public void StartScript() => GetComponent<Boss1AttackOrder>()?.Play();

    private static bool Running => LevelRunning;

    protected override void Update()
    {
        anim?.SetFloat("speed", MathF.Abs(velocity.X));
        if (driven)
        {
            return;
        }

        var p = ThePlayer;
        if (!isPlaying || isDead || !Running || p == null || IsBusy)
        {
            velocity.X = 0;
            isPlayerInRange = false;
            return;
        }

        float dx = p.transform.position.X - transform.position.X;
        isPlayerInRange = MathF.Abs(dx) <= detectDistance;
        bool stand = !isPlayerInRange || MathF.Abs(dx) <= meleeRange * 0.8f;
        if (isPlayerInRange)
        {
            LookAtPlayer();
        }

        Walker.Accelerate(controller, ref velocity, ref velocityXSmoothing, _direction.X * speed, gravity);
        if (stand)
        {
            velocity.X = 0;
        }

        if (MathF.Abs(dx) <= meleeRange && Time.time >= nextMelee)
        {
            nextMelee = Time.time + meleeRate;
            Run(MeleeCo());
        }
    }

    protected override void LateUpdate()
    {
        if (isDead || driven || controller == null)
        {
            return;
        }

        if (!isPlaying)
        {
            velocity.Y -= gravity * Time.deltaTime;
        }

        Walker.Move(controller, ref velocity);
    }

    private IEnumerator MeleeCo()
    {
        isMeleeAttacking = true;
        velocity.X = 0;
        anim?.SetTrigger("attack");
        yield return WaitForSeconds.Of(0.3f);
        if (ThePlayer is { } p && MathF.Abs(p.transform.position.X - transform.position.X) <= meleeRange
            && MathF.Abs(p.transform.position.Y - transform.position.Y) <= 2f)
        {
            p.GetComponent<ICanTakeDamage>()?.TakeDamage(meleeDamage, new Vector2(_direction.X * 5, 4), gameObject, p.transform.position);
        }

        yield return WaitForSeconds.Of(0.3f);
        isMeleeAttacking = false;
    }

    // ---- the moves the script starts ----
    public void Disappear() => Begin(ref isDisappearing, DisappearCo());

    public void ThrowStone() => Run(ThrowStoneCo());

    public void SpeedAttack() => Begin(ref isSpeedAttacking, SpeedAttackCo());

    public void SuperAttack() => Begin(ref isSuperAttacking, SuperAttackCo());

    public void FallingObjAttack() => Begin(ref isFallingObjAttacking, FallingObjCo());

    public void FlyingAttack(bool throwStone, bool spreadBullets) => Begin(ref isFlyingAttacking, FlyingCo(throwStone, spreadBullets));

    public void TornadoAttack() => Begin(ref isTornadoAttacking, TornadoCo());

    public void Boomerang() => Begin(ref isBoomerangAttacking, BoomerangCo());

    private void Begin(ref bool flag, IEnumerator move)
    {
        if (isDead || flag)
        {
            return;
        }

        flag = true;
        Run(move);
    }

    /// <summary>A boomerang in flight goes with its thrower, and the script stops.</summary>
    protected override void OnDied()
    {
        DropBoomerang();
        GetComponent<Boss1AttackOrder>()?.StopAllCoroutines();
        SetAlpha(1f);
    }
}
