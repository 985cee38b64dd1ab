using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>Walks its object left and right with the arrow keys or the pad's stick; reports its x as "walkerX" in the trace.</summary>
public sealed class DemoWalker : Behaviour
{
    /// <summary>World units per second of game time.</summary>
    public float speed = 4f;

    private SpriteRenderer? sprite;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        var t = transform;
        Runtime.Current?.Services.Get<TraceWriter>()?.AddProvider("walkerX", () => this ? t.position.X : null);
    }

    protected override void Update()
    {
        var d = InputSystem.Current.Devices;
        float dir = 0;
        if (d.IsPressed("<Keyboard>/rightArrow") || d.IsPressed("<Keyboard>/d") || d.IsPressed("<Gamepad>/leftStick/right") || d.IsPressed("<Gamepad>/dpad/right"))
        {
            dir += 1;
        }

        if (d.IsPressed("<Keyboard>/leftArrow") || d.IsPressed("<Keyboard>/a") || d.IsPressed("<Gamepad>/leftStick/left") || d.IsPressed("<Gamepad>/dpad/left"))
        {
            dir -= 1;
        }

        if (dir != 0)
        {
            transform.position += new Vector3(dir * speed * Time.deltaTime, 0, 0);
            if (sprite != null)
            {
                sprite.flipX = dir < 0;
            }
        }
    }
}
