using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Spins a wheel while its object moves: clockwise when x or y grew since the last frame,
/// anticlockwise when either shrank, at a fixed rate whatever the distance.
/// </summary>
public class WheelRotation : Behaviour
{
    /// <summary>Spin rate, degrees per second.</summary>
    public float speed = 300f;

    [NonSerialized]
    private Vector2 lastPos;

    protected override void Awake() => lastPos = Pos();

    protected override void Update()
    {
        var p = Pos();
        if (p.X > lastPos.X || p.Y > lastPos.Y)
        {
            transform.Rotate(0, 0, -speed * Time.deltaTime);
        }
        else if (p.X < lastPos.X || p.Y < lastPos.Y)
        {
            transform.Rotate(0, 0, speed * Time.deltaTime);
        }

        lastPos = p;
    }

    private Vector2 Pos()
    {
        var p = transform.position;
        return new Vector2(p.X, p.Y);
    }
}
