using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A boss that shuttles between two turning points fixed from where it was placed, moving by
/// setting its position (no physics) and turning as it reaches one.
/// </summary>
public abstract class BossPacer : BossBody
{
    /// <summary>Turning points, world units from the starting x.</summary>
    public float localLeftPosX = -5f;

    public float localRightPosX = 5f;

    [NonSerialized]
    protected Vector2 leftPos;

    [NonSerialized]
    protected Vector2 rightPos;

    protected BossPacer(int health)
        : base(health)
    {
    }

    public Vector2 LeftPos => leftPos;

    public Vector2 RightPos => rightPos;

    protected override void Wake()
    {
        var p = transform.position;
        leftPos = new Vector2(p.X + localLeftPosX, p.Y);
        rightPos = new Vector2(p.X + localRightPosX, p.Y);
    }

    /// <summary>One frame of the shuttle at <paramref name="speed"/> (world units per second) along the heading.</summary>
    protected void Pace(float speed)
    {
        transform.position += new Vector3(speed * Time.deltaTime * _direction.X, 0, 0);
        float x = transform.position.X;
        if ((isFacingRight() && x >= rightPos.X) || (!isFacingRight() && x <= leftPos.X))
        {
            Flip();
            Turned();
        }
    }

    /// <summary>The boss has just turned at a turning point.</summary>
    protected abstract void Turned();
}
