using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A boss that walks on a collision mover (<see cref="Walker"/>): its velocity, gravity and the
/// move after all per-frame work (none once dead), and the chase of the bosses that close in on
/// the player once their target checker sees it.
/// </summary>
public abstract class WalkingBoss : BossBody
{
    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float gravity = 35f;

    /// <summary>Current velocity, world units per second.</summary>
    [NonSerialized]
    public Vector3 velocity;

    [NonSerialized]
    public float velocityXSmoothing;

    [NonSerialized]
    public CollisionMover? controller;

    /// <summary>The boss moves horizontally.</summary>
    [NonSerialized]
    public bool moving;

    /// <summary>The target checker saw the player this frame.</summary>
    [NonSerialized]
    public bool isPlayerInRange;

    [NonSerialized]
    protected CheckTargetHelper? checkTargetHelper;

    protected WalkingBoss(int health)
        : base(health)
    {
    }

    /// <summary>Current heading: (1, 0) right, (-1, 0) left.</summary>
    public Vector2 Direction => _direction;

    protected override void Wake()
    {
        controller = GetComponent<CollisionMover>();
        checkTargetHelper = GetComponent<CheckTargetHelper>();
        if (controller == null)
        {
            Log.Error("YOU NEED PLACE THIS: CollisionMover TO " + gameObject.name);
        }
    }

    /// <summary>Stops the walk on the spot; the argument is kept for the animation events that call it.</summary>
    public void SetMoving(bool move) => velocity.X = 0;

    /// <summary>
    /// One frame of the chase: looks for the player, turns towards it and walks at
    /// <paramref name="speed"/> (world units per second); stands when nothing is in sight, when it
    /// is at most 0.1 units away across, or under 0.3 while the player is in the air. A boss that is
    /// <paramref name="busy"/>, waiting, dead or watching a level that is not being played holds
    /// still with no gravity.
    /// </summary>
    protected void Chase(float speed, bool busy)
    {
        anim?.SetFloat("speed", MathF.Abs(velocity.X));
        if (!moving || busy || !isPlaying || isDead || !LevelRunning)
        {
            velocity.X = 0;
            return;
        }

        var target = checkTargetHelper != null ? checkTargetHelper.CheckTarget(isFacingRight()) : null;
        isPlayerInRange = target != null;
        bool stand = true;
        if (target != null)
        {
            float x = transform.position.X;
            float tx = target.transform.position.X;
            float dx = MathF.Abs(tx - x);
            bool playerGrounded = target.GetComponent<Player>()?.controller is { below: true };
            stand = (dx < 0.3f && !playerGrounded) || dx <= 0.1f;
            if (!stand)
            {
                LookAtPlayer();
            }
        }

        Walker.Accelerate(controller, ref velocity, ref velocityXSmoothing, _direction.X * speed, gravity);
        if (stand)
        {
            velocity.X = 0;
        }
    }

    protected override void LateUpdate()
    {
        if (!isDead)
        {
            Walker.Move(controller, ref velocity);
        }
    }
}
