using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Spins the object about its own position in the screen plane; positive is anticlockwise.</summary>
public class AutoRotate : Behaviour
{
    /// <summary>Degrees per second of game time.</summary>
    public float speed = 100;

    protected override void Update() => transform.Rotate(0, 0, speed * Time.deltaTime);
}
