using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The walk that everything on a collision mover shares (bosses, the scripted boss, the grounded
/// enemies and the simple walkers): the horizontal speed smoothed towards a target (0.1 s on the
/// ground, 0.2 s in the air), gravity, the move, and the wall and ledge probes. Velocities are world
/// units per second, gravity world units per second squared; the caller keeps the velocity and
/// the smoothing state between frames.
/// </summary>
public static class Walker
{
    /// <summary>Smooths the horizontal speed towards <paramref name="targetX"/> and pulls the vertical speed down over one frame.</summary>
    public static void Accelerate(CollisionMover? mover, ref Vector3 velocity, ref float velocityXSmoothing, float targetX, float gravity)
    {
        float dt = Time.deltaTime;
        float smoothTime = mover != null && mover.below ? 0.1f : 0.2f;
        velocity.X = Mathf.SmoothDamp(velocity.X, targetX, ref velocityXSmoothing, smoothTime, dt);
        velocity.Y -= gravity * dt;
    }

    /// <summary>Moves by this frame's share of <paramref name="velocity"/>; a hit above or below stops the vertical speed.</summary>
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

    /// <summary>One whole frame of walking: <see cref="Accelerate"/> then <see cref="Move"/>.</summary>
    public static void Step(CollisionMover? mover, ref Vector3 velocity, ref float velocityXSmoothing, float targetX, float gravity)
    {
        Accelerate(mover, ref velocity, ref velocityXSmoothing, targetX, gravity);
        Move(mover, ref velocity);
    }

    /// <summary>The last move met a wall on the side of <paramref name="headingX"/> (a heading of 0 counts as a wall).</summary>
    public static bool HitsWall(CollisionMover? mover, float headingX)
    {
        if (mover == null)
        {
            return false;
        }

        return headingX > 0 ? mover.right : headingX >= 0 || mover.left;
    }

    /// <summary>Standing on ground with none ahead on the side of <paramref name="headingX"/>.</summary>
    public static bool LedgeAhead(CollisionMover? mover, float headingX) =>
        mover != null && mover.below && !mover.IsGroundAhead(headingX > 0);
}
