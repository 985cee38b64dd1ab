using System.Numerics;

namespace Lanternfield.Game;

/// <summary>
/// The jumping enemy kind: hops between its patrol limits, and towards the player once its
/// target checker has found him. It turns at its limits and at walls, cannot steer in the air,
/// and hurts through its contact zone. Animator: float "speed", bools "isGrounded", "isDead",
/// trigger "hit".
/// </summary>
public class EnemyJumping : EnemyGrounded
{
    /// <summary>Launch velocity of one hop for an enemy facing right, world units per second.</summary>
    public Vector2 jumpForce = new(3f, 10f);

    /// <summary>Seconds on the ground between hops.</summary>
    public float jumpRate = 1f;

    [NonSerialized]
    private float groundedTime;

    protected override float TargetSpeed(Player? player, float dt)
    {
        if (enemyState == ENEMYSTATE.IDLE || !controller!.below)
        {
            // In the air the hop keeps its speed.
            return controller!.below ? 0 : velocity.X;
        }

        if (isPlayerDetected && player != null && player.isPlaying)
        {
            float dx = player.transform.position.X - transform.position.X;
            if (MathF.Abs(dx) > dismissPlayerDistance)
            {
                DismissDetectPlayer();
            }
            else
            {
                Face(dx > 0);
            }
        }
        else if (usePatrol)
        {
            float x = transform.position.X;
            if ((isFacingRight() && x >= _patrolLimitRight) || (!isFacingRight() && x <= _patrolLimitLeft))
            {
                Face(!isFacingRight());
            }
        }

        if (isFacingRight() ? controller.right : controller.left)
        {
            Face(!isFacingRight());
        }

        groundedTime += dt;
        if (groundedTime < jumpRate || startAction == STARTACTION.STAND)
        {
            return 0;
        }

        groundedTime = 0;
        float sx = isFacingRight() ? jumpForce.X : -jumpForce.X;
        velocity = new Vector3(sx, jumpForce.Y, 0);
        velocityXSmoothing = 0;
        return sx;
    }
}
