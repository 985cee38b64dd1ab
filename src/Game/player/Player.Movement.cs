using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The player's body: smoothed running, gravity and jumps of variable height worked out from a
/// wanted height and time, air jumps, wall slides and leaps, the parachute and wind zones,
/// dropping through one-way platforms, head bumps and the level's limits. The collision mover
/// on the same object moves it once per frame, after all per-frame work.
/// </summary>
public partial class Player
{
    /// <summary>The body's centre, for things that aim at the player.</summary>
    public Transform? centerPoint;

    /// <summary>Running speed, world units per second.</summary>
    public float moveSpeed = 3f;

    /// <summary>Smoothing time of the horizontal speed in the air, seconds.</summary>
    public float accelerationTimeAirborne = 0.2f;

    /// <summary>Smoothing time of the horizontal speed on the ground, seconds.</summary>
    public float accelerationTimeGrounded = 0.1f;

    /// <summary>Height of a held ground jump, world units.</summary>
    public float maxJumpHeight = 3f;

    /// <summary>Height of a jump released at once, world units.</summary>
    public float minJumpHeight = 1f;

    /// <summary>Seconds from take-off to the top of a held jump.</summary>
    public float timeToJumpApex = 0.4f;

    /// <summary>Jumps a ground jump allows, itself included (2 gives one air jump).</summary>
    public int numberOfJumpMax = 1;

    [NonSerialized]
    public int numberOfJumpLeft;

    /// <summary>
    /// Seconds after walking off a ledge in which a jump still counts as a ground jump; 0 turns
    /// it off. Players expect about 0.1 s on the desktop.
    /// </summary>
    public float coyoteTime;

    /// <summary>
    /// Seconds before landing in which a jump press that did nothing is kept and fires on landing;
    /// a parachute press refused on the ground is kept as long and opens it once airborne. 0 turns
    /// both off.
    /// </summary>
    public float jumpBufferTime;

    /// <summary>Coyote time left since the feet left the ground without a jump, seconds.</summary>
    [NonSerialized]
    public float coyoteLeft;

    /// <summary>Time left on a buffered jump press, seconds.</summary>
    [NonSerialized]
    public float jumpBufferLeft;

    /// <summary>The buffered jump was released before it fired: it becomes a short jump.</summary>
    [NonSerialized]
    public bool jumpBufferReleased;

    /// <summary>Time left on a buffered parachute press, seconds.</summary>
    [NonSerialized]
    public float parachuteBufferLeft;

    /// <summary>Pooled effect placed on each jump; may be empty.</summary>
    public GameObject? JumpEffect;

    /// <summary>Pooled effect placed on each landing; may be empty.</summary>
    public GameObject? landingFX;

    /// <summary>A jump off a wall while pushing towards it climbs instead of leaping.</summary>
    public bool wallSlideJumpUp = true;

    /// <summary>Velocity of a climbing wall jump, world units per second; x points away from the wall.</summary>
    public Vector2 wallJumpClimb = new(7.5f, 16f);

    /// <summary>Velocity of a leaping wall jump, world units per second; x points away from the wall.</summary>
    public Vector2 wallLeap = new(18f, 17f);

    /// <summary>What counts as a wall to slide on.</summary>
    public LayerMask wallLayer;

    /// <summary>Largest fall speed sliding while pushing towards the wall, world units per second.</summary>
    public float wallSlideSpeedHold = 0.15f;

    /// <summary>Largest fall speed sliding with no horizontal command.</summary>
    public float wallSlideSpeedNoHold = 0.5f;

    /// <summary>Largest fall speed sliding while pushing away from the wall.</summary>
    public float wallSlideSpeedLookOtherSide = 0.3f;

    /// <summary>Seconds on the wall with no command before letting go.</summary>
    public float wallStickTime = 0.25f;

    [NonSerialized]
    public float timeToWallUnstick;

    /// <summary>Origins of the upper and lower wall probes.</summary>
    public Transform? checkWallUp;

    public Transform? checkWallDown;

    [NonSerialized]
    public bool wallSliding;

    /// <summary>Side of the touched wall: −1 left, 1 right, 0 none.</summary>
    [NonSerialized]
    public int wallDirX;

    public AudioClip[] jumpSound = [];

    public float jumpSoundVolume = 0.5f;

    public AudioClip? landSound;

    public float landSoundVolume = 0.5f;

    public AudioClip? wallSlideSound;

    public float wallSlideSoundVolume = 0.5f;

    [NonSerialized]
    public bool isPlayedLandSound;

    /// <summary>This character can slide on walls.</summary>
    public bool allowSlideWall;

    /// <summary>Vertical acceleration, world units per second², negative.</summary>
    [NonSerialized]
    public float gravity;

    [NonSerialized]
    public float maxJumpVelocity;

    [NonSerialized]
    public float minJumpVelocity;

    /// <summary>Current velocity, world units per second; z is always 0.</summary>
    [NonSerialized]
    public Vector3 velocity;

    [NonSerialized]
    public float velocityXSmoothing;

    [NonSerialized]
    public bool isFacingRight = true;

    /// <summary>The current movement command: x is −1, 0 or 1; y is −1 while dropping through a platform.</summary>
    [NonSerialized]
    public Vector2 input;

    [NonSerialized]
    public CollisionMover? controller;

    /// <summary>The player accepts commands.</summary>
    public bool isPlaying { get; set; }

    /// <summary>Read by bosses, which hold their attacks while it is set.</summary>
    public bool isFinish { get; set; }

    [NonSerialized]
    public bool allowCheckWall = true;

    [NonSerialized]
    public bool firstContactWall = true;

    [NonSerialized]
    public bool allowGrapNextWall;

    /// <summary>Least upward speed in a wind zone with the parachute open, world units per second.</summary>
    public float windyGravity = 5f;

    /// <summary>Constant vertical speed with the parachute open outside wind zones, world units per second.</summary>
    public float parachuteGravity = -5f;

    [NonSerialized]
    public bool isUsingPatachute;

    /// <summary>Layers of wind-zone triggers.</summary>
    public LayerMask windyAsLayer;

    [NonSerialized]
    private readonly RaycastHit2D[] headHits = new RaycastHit2D[4];

    [NonSerialized]
    private readonly List<IHeadBump> bumpables = new(2);

    [NonSerialized]
    private readonly List<IStandOnEvent> standOns = new(2);

    /// <summary>Standing on the ground after the last move.</summary>
    public bool isGrounded => controller != null && controller.below;

    private bool movementHeld => isFrozen || isFreezing || isMovingInPipe;

    private void AwakeMovement()
    {
        controller = GetComponent<CollisionMover>();
    }

    private void StartMovement()
    {
        if (CameraFollow.Instance is { } cam)
        {
            cam.manualControl = true;
            cam.target ??= transform;
        }

        gravity = -(2 * maxJumpHeight) / (timeToJumpApex * timeToJumpApex);
        maxJumpVelocity = MathF.Abs(gravity) * timeToJumpApex;
        minJumpVelocity = MathF.Sqrt(2 * MathF.Abs(gravity) * minJumpHeight);
        isFacingRight = transform.localScale.X > 0;
        numberOfJumpLeft = numberOfJumpMax;
        CreateWallSlideOutput();
    }

    private void UpdateMovement()
    {
        if (movementHeld)
        {
            return;
        }

        bool below = isGrounded;
        SetAnimFloat("speed", MathF.Abs(velocity.X));
        SetAnimFloat("height_speed", velocity.Y);
        SetAnimBool("isGrounded", below);
        SetAnimBool("isWall", wallSliding);
        SetAnimBool("isUsingPatachute", isUsingPatachute);
        SetAnimBool("isFrozen", isFreezing);

        float dt = Time.deltaTime;
        coyoteLeft -= dt;
        jumpBufferLeft -= dt;
        parachuteBufferLeft -= dt;
        float targetX = input.X * moveSpeed * mulSpeedc;
        velocity.X = Mathf.SmoothDamp(velocity.X, targetX, ref velocityXSmoothing, below ? accelerationTimeGrounded : accelerationTimeAirborne, dt);
        velocity.Y += gravity * dt;

        if (below)
        {
            if (!isPlayedLandSound)
            {
                isPlayedLandSound = true;
                PlaySound(landSound, landSoundVolume);
                if (landingFX != null)
                {
                    EffectPool.GetNextObject(landingFX, transform.position);
                }
            }
        }
        else
        {
            isPlayedLandSound = false;
        }

        if (controller != null && controller.above)
        {
            HeadBump();
        }
    }

    private void LateUpdateMovement()
    {
        if (movementHeld || controller == null)
        {
            return;
        }

        if (!isDead)
        {
            CheckWall();
        }

        if (wallSliding)
        {
            velocity.X = 0;
        }

        if (CameraFollow.Instance is { } cam)
        {
            var min = cam._min;
            var max = cam._max;
            var corners = controller;
            if ((corners.bottomLeft.X < min.X && velocity.X < 0) || (corners.bottomRight.X > max.X && velocity.X > 0))
            {
                velocity.X = 0;
            }

            if (velocity.Y > 0 && corners.topRight.Y > max.Y)
            {
                velocity.Y = 0;
            }

            if (corners.bottomLeft.Y < min.Y && GameManager.Instance is { } fallen)
            {
                fallen.GameOver(false);
            }
        }

        if (isWindyZone())
        {
            if (isUsingPatachute && velocity.Y < windyGravity)
            {
                velocity.Y = windyGravity;
            }
        }
        else if (isUsingPatachute)
        {
            velocity.Y = parachuteGravity;
        }

        if (GameManager.Instance is { State: GameManager.GameState.Finish })
        {
            velocity.X = 0;
        }

        controller.Move(velocity * Time.deltaTime, input, false);

        if (controller.above || controller.below)
        {
            velocity.Y = 0;
        }

        if (controller.below)
        {
            coyoteLeft = coyoteTime;
            timeToWallUnstick = 0;
            numberOfJumpLeft = 0;
            allowGrapNextWall = false;
            isUsingPatachute = false;
            allowCheckWall = true;
            firstContactWall = true;
            // Standing on an enemy keeps enemies solid, or the body would sink into it on the next frame.
            if (GroundContact())
            {
                controller.solidMask |= 1 << GameLayers.Enemies;
            }
            else
            {
                controller.solidMask &= ~(1 << GameLayers.Enemies);
            }
        }
        else
        {
            controller.solidMask |= 1 << GameLayers.Enemies;
            if (parachuteBufferLeft > 0 && isPlaying)
            {
                parachuteBufferLeft = 0;
                isUsingPatachute = true;
            }
        }

        if (controller.below && jumpBufferLeft > 0)
        {
            FireBufferedJump();
        }

        if (!isDead)
        {
            CameraFollow.Instance?.DoFollowPlayer();
        }
    }

    /// <summary>A jump pressed just before landing goes off now, short when it was already released.</summary>
    private void FireBufferedJump()
    {
        jumpBufferLeft = 0;
        bool released = jumpBufferReleased;
        jumpBufferReleased = false;
        if (!isPlaying || isDead)
        {
            return;
        }

        Jump();
        if (released)
        {
            JumpOff();
        }
    }

    /// <summary>Tells the ground it is stood on and sets the stomp box; true when the ground is an enemy.</summary>
    private bool GroundContact()
    {
        var hitCollider = controller!.lastHit.collider;
        if (hitCollider == null || !hitCollider)
        {
            return false;
        }

        var ground = hitCollider.gameObject;
        ground.GetComponents(standOns);
        if (standOns.Count > 0)
        {
            standOns[0].StandOnEvent(gameObject);
        }

        standOns.Clear();
        bool onEnemy = ground.layer == GameLayers.Enemies;
        if (checkEnemiesBoxCollider != null)
        {
            checkEnemiesBoxCollider.enabled = onEnemy;
        }

        return onEnemy;
    }

    private void HeadBump()
    {
        var b = controller!.boxCollider!.bounds;
        // Just inside the head: a ray starting on the block's face reports nothing.
        float top = b.max.Y - 0.02f;
        float cx = b.center.X;
        BumpUp(new Vector2(cx, top));
        BumpUp(new Vector2(b.min.X, top));
        BumpUp(new Vector2(b.max.X, top));
    }

    private void BumpUp(Vector2 origin)
    {
        var hit = Physics2D.Raycast(origin, Vector2.UnitY, 0.5f, 1 << GameLayers.Platform);
        if (!hit)
        {
            return;
        }

        hit.collider!.gameObject.GetComponents(bumpables);
        for (int i = 0; i < bumpables.Count; i++)
        {
            bumpables[i].HeadBump(gameObject);
        }

        bumpables.Clear();
    }

    private void Flip()
    {
        if (wallSliding)
        {
            return;
        }

        var s = transform.localScale;
        transform.localScale = new Vector3(-s.X, s.Y, s.Z);
        isFacingRight = transform.localScale.X > 0;
    }
}
