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
public class ScriptedBoss : WalkingBoss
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

    private IEnumerator DisappearCo()
    {
        driven = true;
        velocity = Vector3.Zero;
        Fx(disappearFX);
        SetAlpha(0.2f);
        yield return WaitForSeconds.Of(0.6f);
        var p = ThePlayer;
        var pos = transform.position;
        if (appearPoints.Length > 0)
        {
            var t = appearPoints[Rand.Range(0, appearPoints.Length)];
            if (t != null)
            {
                pos = t.position;
            }
        }
        else if (p != null)
        {
            // The far side of the player, so it comes back from behind; the near side when a wall
            // stands in the way there.
            var at = p.transform.position;
            float side = at.X > pos.X ? 1 : -1;
            var from = new Vector3(at.X, pos.Y + 0.5f, 0);
            if (Room(from, side, 3f) < 3f)
            {
                side = -side;
            }

            pos = new Vector3(at.X + (side * MathF.Min(3f, Room(from, side, 3f))), pos.Y, 0);
        }

        transform.position = pos;
        Physics2D.SyncTransforms();
        LookAtPlayer();
        Fx(disappearFX);
        SetAlpha(1f);
        yield return WaitForSeconds.Of(0.4f);
        driven = false;
        isDisappearing = false;
    }

    private IEnumerator ThrowStoneCo()
    {
        LookAtPlayer();
        anim?.SetTrigger("throw");
        for (int i = 0; i < stoneNumber; i++)
        {
            if (stone != null && ThePlayer is { } p)
            {
                var from = transform.position + new Vector3(_direction.X * 0.6f, 1f, 0);
                var to = p.transform.position - from;
                ShotLauncher.Launch(stone, from, new Vector2(to.X, to.Y), gameObject, stoneDamage, stoneSpeed);
                SoundManager.Instance?.PlaySfx(attackSound);
            }

            yield return WaitForSeconds.Of(0.25f);
        }
    }

    private IEnumerator SpeedAttackCo()
    {
        LookAtPlayer();
        anim?.SetTrigger("dash");
        yield return WaitForSeconds.Of(0.4f);
        SoundManager.Instance?.PlaySfx(attackSound);
        driven = true;
        float t = 0;
        while (t < dashTime && controller != null)
        {
            if (Running)
            {
                t += Time.deltaTime;
                velocity.X = _direction.X * dashSpeed;
                velocity.Y -= gravity * Time.deltaTime;
                controller.Move(velocity * Time.deltaTime, false);
                if (controller.below)
                {
                    velocity.Y = 0;
                }

                if (_direction.X != 0 && Walker.HitsWall(controller, _direction.X))
                {
                    ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
                    break;
                }
            }

            yield return null;
        }

        velocity.X = 0;
        driven = false;
        yield return WaitForSeconds.Of(0.3f);
        isSpeedAttacking = false;
    }

    private IEnumerator SuperAttackCo()
    {
        LookAtPlayer();
        anim?.SetTrigger("super");
        driven = true;
        float dx = ThePlayer is { } p ? p.transform.position.X - transform.position.X : 0;
        float flight = 2f * superJumpSpeed / MathF.Max(1f, gravity);
        velocity = new Vector3(dx / flight, superJumpSpeed, 0);
        SoundManager.Instance?.PlaySfx(attackSound);
        float t = 0;
        while (controller != null && t < 4f)
        {
            if (Running)
            {
                t += Time.deltaTime;
                velocity.Y -= gravity * Time.deltaTime;
                controller.Move(velocity * Time.deltaTime, false);
                if (controller.left || controller.right)
                {
                    velocity.X = 0;
                }

                if (controller.below && velocity.Y <= 0)
                {
                    break;
                }
            }

            yield return null;
        }

        velocity = Vector3.Zero;
        ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
        Burst(superAttackBurst);
        driven = false;
        yield return WaitForSeconds.Of(0.6f);
        isSuperAttacking = false;
    }

    private IEnumerator FallingObjCo()
    {
        anim?.SetTrigger("call");
        SoundManager.Instance?.PlaySfx(attackSound);
        yield return WaitForSeconds.Of(0.5f);
        if (fallingObj != null)
        {
            // The rain starts just above the view, over the player.
            var view = Camera.main;
            float cx = ThePlayer is { } p ? p.transform.position.X : transform.position.X;
            float top = view != null ? view.transform.position.Y + view.orthographicSize + 1f : transform.position.Y + 8f;
            var rain = Instantiate(fallingObj, new Vector3(cx, top, 0), Quaternion.Identity);
            if (rain.GetComponent<FallingVolleyLauncher>() is { } volley)
            {
                volley.number = fallingNumber;
                volley.spread = fallingSpread;
                yield return null;
                while (volley && volley.IsRaining)
                {
                    yield return null;
                }
            }
        }

        yield return WaitForSeconds.Of(0.5f);
        isFallingObjAttacking = false;
    }

    private IEnumerator FlyingCo(bool throwStones, bool spreadBullets)
    {
        LookAtPlayer();
        anim?.SetBool("flying", true);
        driven = true;
        velocity = Vector3.Zero;
        float ground = transform.position.Y;
        var up = transform.position + new Vector3(0, 0.5f, 0);
        float height = MathF.Min(flyHeight, RoomUp(up, flyHeight));
        yield return MoveTo(new Vector3(transform.position.X, ground + height, 0));

        // The flight stops short of a wall ahead, so the boss comes down inside its arena.
        var aloft = transform.position + new Vector3(0, 0.5f, 0);
        float endX = transform.position.X + (_direction.X * Room(aloft, _direction.X, flyDistance));
        float nextShot = 0;
        while (MathF.Abs(transform.position.X - endX) > 0.01f)
        {
            if (Running)
            {
                var pos = transform.position;
                transform.position = new Vector3(Mathf.MoveTowards(pos.X, endX, flySpeed * Time.deltaTime), pos.Y, 0);
                nextShot -= Time.deltaTime;
                if (nextShot <= 0 && (throwStones || spreadBullets))
                {
                    nextShot = flyShotRate;
                    if (throwStones)
                    {
                        Shoot(stone, new Vector2(0, -1));
                    }

                    if (spreadBullets)
                    {
                        Burst(spreadBullet);
                    }
                }
            }

            yield return null;
        }

        yield return MoveTo(new Vector3(transform.position.X, ground, 0));
        anim?.SetBool("flying", false);
        Physics2D.SyncTransforms();
        driven = false;
        Flip();
        isFlyingAttacking = false;
    }

    /// <summary>How far the boss's body can go from <paramref name="from"/> along x towards <paramref name="side"/> before a solid, up to <paramref name="want"/> world units.</summary>
    private float Room(Vector3 from, float side, float want)
    {
        float half = GetComponent<BoxCollider2D>() is { } box ? box.size.X * 0.5f : 0.5f;
        var hit = Physics2D.Raycast(new Vector2(from.X, from.Y), new Vector2(side >= 0 ? 1 : -1, 0), want + half, controller != null ? (int)controller.solidMask : 0);
        return hit.collider != null ? MathF.Max(0, hit.distance - half - 0.05f) : want;
    }

    /// <summary>Headroom above <paramref name="from"/> for the body, up to <paramref name="want"/> world units.</summary>
    private float RoomUp(Vector3 from, float want)
    {
        float tall = GetComponent<BoxCollider2D>() is { } box ? box.size.Y : 1f;
        var hit = Physics2D.Raycast(new Vector2(from.X, from.Y), new Vector2(0, 1), want + tall, controller != null ? (int)controller.solidMask : 0);
        return hit.collider != null ? MathF.Max(0, hit.distance - tall - 0.05f) : want;
    }

    private IEnumerator MoveTo(Vector3 target)
    {
        while ((transform.position - target).LengthSquared() > 0.0001f)
        {
            if (Running)
            {
                transform.position = Mathf.MoveTowards(transform.position, target, flySpeed * Time.deltaTime);
            }

            yield return null;
        }
    }

    private IEnumerator TornadoCo()
    {
        anim?.SetTrigger("tornado");
        yield return WaitForSeconds.Of(0.5f);
        if (tornado != null)
        {
            ShotLauncher.Launch(tornado, transform.position + new Vector3(0, 0.1f, 0), Vector2.UnitX, gameObject, tornadoDamage, tornadoSpeed);
            ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
        }

        yield return WaitForSeconds.Of(1f);
        isTornadoAttacking = false;
    }

    private IEnumerator BoomerangCo()
    {
        LookAtPlayer();
        anim?.SetTrigger("throw");
        yield return WaitForSeconds.Of(0.3f);
        if (boomerang != null)
        {
            var hand = new Vector3(0, 1f, 0);
            thrownBoomerang = Instantiate(boomerang, transform.position + hand, Quaternion.Identity);
            var target = transform.position + hand + new Vector3(_direction.X * boomerangDistance, 0, 0);
            yield return BoomerangFlight.Fly(thrownBoomerang, transform, hand, target, 180f / MathF.Max(0.1f, boomerangTime), holdWhileNotRunning: true);
        }

        DropBoomerang();
        isBoomerangAttacking = false;
    }

    private void DropBoomerang()
    {
        if (thrownBoomerang)
        {
            Destroy(thrownBoomerang!);
        }

        thrownBoomerang = null;
    }

    private void Shoot(GameObject? template, Vector2 dir)
    {
        if (template == null)
        {
            return;
        }

        ShotLauncher.Launch(template, transform.position, dir, gameObject, stoneDamage, stoneSpeed);
    }

    private void Burst(GameObject? template)
    {
        if (template != null)
        {
            ShotLauncher.Launch(template, transform.position + new Vector3(0, 0.5f, 0), Vector2.UnitX, gameObject);
        }
    }

    private void Fx(GameObject? template)
    {
        if (template != null)
        {
            Instantiate(template, transform.position, Quaternion.Identity);
        }
    }

    private void SetAlpha(float a)
    {
        if (body != null)
        {
            body.color = body.color with { a = a };
        }
    }

    /// <summary>A boomerang in flight goes with its thrower, and the script stops.</summary>
    protected override void OnDied()
    {
        DropBoomerang();
        GetComponent<Boss1AttackOrder>()?.StopAllCoroutines();
        SetAlpha(1f);
    }
}
