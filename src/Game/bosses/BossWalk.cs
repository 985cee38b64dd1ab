using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The walk of the bosses that move with a collision mover: the smoothed horizontal speed with
/// gravity, the move after all per-frame work, and the chase that closes in on the player and
/// stops right under or at it.
/// </summary>
public static class BossWalk
{
    /// <summary>
    /// Smooths <paramref name="velocity"/>.x towards <paramref name="targetX"/> (world units per
    /// second; 0.1 s on the ground, 0.2 s in the air) and pulls <paramref name="velocity"/>.y down
    /// by <paramref name="gravity"/> (world units per second squared) over this frame.
    /// </summary>
    public static void Accelerate(CollisionMover? mover, ref Vector3 velocity, ref float velocityXSmoothing, float targetX, float gravity)
    {
        float dt = Time.deltaTime;
        float smoothTime = mover != null && mover.below ? 0.1f : 0.2f;
        velocity.X = Mathf.SmoothDamp(velocity.X, targetX, ref velocityXSmoothing, smoothTime, dt);
        velocity.Y -= gravity * dt;
    }

    /// <summary>Moves the boss by this frame's share of <paramref name="velocity"/>; a hit above or below stops the vertical speed.</summary>
    public static void Move(CollisionMover? mover, ref Vector3 velocity)
    {
        if (mover == null)
        {
            return;
        }

        mover.Move(velocity * Time.deltaTime, false);
        if (mover.above || mover.below)
        {
            velocity.Y = 0;
        }
    }

    /// <summary>
    /// Whether a boss that is busy, dead, waiting for its fight or watching a level that is not
    /// being played must hold still this frame (no walk, no gravity).
    /// </summary>
    public static bool MustHold(bool isPlaying, bool isDead, bool busy)
    {
        if (!isPlaying || isDead || busy)
        {
            return true;
        }

        var gm = GameManager.Instance;
        if (gm == null || gm.State != GameManager.GameState.Playing)
        {
            return true;
        }

        return gm.Player is { } player && player.isFinish;
    }

    /// <summary>
    /// One frame of the chase: looks for the player with <paramref name="checker"/>, turns towards
    /// it and walks at <paramref name="speed"/> (world units per second); stands when nothing is in
    /// sight, when it is at most 0.1 units away across, or under 0.3 while the player is in the air.
    /// Returns whether the player is in range.
    /// </summary>
    public static bool Chase(BossManager boss, CheckTargetHelper? checker, CollisionMover? mover, ref Vector3 velocity, ref float velocityXSmoothing, ref Vector2 direction, float speed, float gravity)
    {
        var t = boss.transform;
        var target = checker != null ? checker.CheckTarget(BossSkeleton.IsFacingRight(t)) : null;
        bool stand = true;
        if (target != null)
        {
            float x = t.position.X;
            float tx = target.transform.position.X;
            float dx = MathF.Abs(tx - x);
            var playerMover = target.GetComponent<Player>()?.controller;
            bool playerGrounded = playerMover != null && playerMover.below;
            stand = (dx < 0.3f && !playerGrounded) || dx <= 0.1f;
            if (!stand)
            {
                bool right = BossSkeleton.IsFacingRight(t);
                if ((right && x > tx) || (!right && x < tx))
                {
                    BossSkeleton.Flip(t, ref direction);
                }
            }
        }

        Accelerate(mover, ref velocity, ref velocityXSmoothing, direction.X * speed, gravity);
        if (stand)
        {
            velocity.X = 0;
        }

        return target != null;
    }
}
