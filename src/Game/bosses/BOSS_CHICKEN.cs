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
public class BOSS_CHICKEN : BossPacer
{
    /// <summary>Pacing speed, world units per second.</summary>
    public float movingSpeed = 3f;

    /// <summary>All played together at the landing.</summary>
    public AudioClip?[] hitGroundSound = Array.Empty<AudioClip?>();

    public AudioClip? jumpUpSound;

    public AudioClip? warningSound;

    public AudioClip? jumpDownSound;

    public bool moving;

    [NonSerialized]
    public Rigidbody2D? rig;

    /// <summary>Bounds of the random pause before each jump, seconds of game time.</summary>
    public float minDelay = 4f;

    public float maxDelay = 6f;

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
    private bool isJumpingSkill;

    [NonSerialized]
    private Vector3 warningPos;

    [NonSerialized]
    private Vector2 heldVelocity;

    [NonSerialized]
    private bool heldKinematic;

    /// <summary>True from the start of a jump skill until the chicken walks again; it is shielded meanwhile.</summary>
    public bool IsJumpingSkill => isJumpingSkill;

    /// <summary>Where the last warning sign was put (zero between jumps).</summary>
    public Vector3 WarningPos => warningPos;

    public BOSS_CHICKEN()
        : base(500)
    {
    }

    protected override bool Shielded => isJumpingSkill;

    protected override void Wake()
    {
        base.Wake();
        stunningFX?.SetActive(false);
        shieldFX?.SetActive(false);
        rig = GetComponent<Rigidbody2D>();
    }

    protected override void Fight()
    {
        Run(ActionCo());
        SoundManager.Instance?.PlaySfx(attackSound);
    }

    /// <summary>A chicken caught in its leap hangs where it is until play is back, then flies on.</summary>
    protected override void Held(bool held)
    {
        if (rig == null)
        {
            return;
        }

        if (held)
        {
            heldVelocity = rig.velocity;
            heldKinematic = rig.isKinematic;
            rig.velocity = Vector2.Zero;
            rig.isKinematic = true;
        }
        else
        {
            rig.isKinematic = heldKinematic;
            rig.velocity = heldVelocity;
        }
    }

    protected override void Update()
    {
        bool pacing = isPlaying && !isJumpingSkill && !isDead && LevelRunning;
        anim?.SetBool("moving", pacing);
        if (pacing)
        {
            Pace(movingSpeed);
        }
    }

    protected override void Turned() => SoundManager.Instance?.PlaySfx(attackSound);

    private IEnumerator ActionCo()
    {
        while (true)
        {
            yield return WaitForSeconds.Of(Rand.Range(minDelay, maxDelay));
            yield return LeapCo();
            yield return FallCo();
        }
    }

    private IEnumerator LeapCo()
    {
        // Prepare: shielded and crouching.
        shieldFX?.SetActive(true);
        isJumpingSkill = true;
        SetKinematic(true);
        anim?.SetBool("prepare", true);
        yield return WaitForSeconds.Of(1f);

        // Leap out of the top of the view.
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
        yield return WaitForSeconds.Of(3f);
    }

    private IEnumerator FallCo()
    {
        // Mark the player's column, 2 units under the top of the view.
        var view = Camera.main;
        float top = view != null ? view.transform.position.Y + view.orthographicSize - 2f : transform.position.Y;
        float px = ThePlayer is { } pl ? pl.transform.position.X : transform.position.X;
        warningPos = new Vector3(px, top, 0);
        if (warningFX != null)
        {
            Destroy(Instantiate(warningFX, warningPos, Quaternion.Identity), warningTime);
        }

        SoundManager.Instance?.PlaySfx(warningSound);
        yield return WaitForSeconds.Of(warningTime);

        // Crash down on that column. The crash falls through whatever stands in the column (a
        // player under it must not hold it up, or it would never land) and stops on the first
        // ground below; the cast covers the next frame's drop too, so a fast fall cannot skip
        // thin ground.
        anim?.SetTrigger("jumpDown");
        SoundManager.Instance?.PlaySfx(jumpDownSound);
        transform.position = new Vector3(warningPos.X, transform.position.Y, 0);
        Physics2D.SyncTransforms();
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
        anim?.SetBool("isStunning", true);
        SetVelocity(Vector2.Zero);
        if (hitGroundFX != null)
        {
            Instantiate(hitGroundFX, transform.position, Quaternion.Identity);
        }

        foreach (var clip in hitGroundSound)
        {
            SoundManager.Instance?.PlaySfx(clip);
        }

        shieldFX?.SetActive(false);
        stunningFX?.SetActive(true);
        yield return WaitForSeconds.Of(stunningTime);

        stunningFX?.SetActive(false);
        anim?.SetBool("isStunning", false);
        yield return WaitForSeconds.Of(1f);

        // Back on its feet: a body again (gravity, pushed by the player).
        SetKinematic(false);
        isJumpingSkill = false;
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
}
