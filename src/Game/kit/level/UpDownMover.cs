using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Moves an object up and down for ever between where it was placed (the low point) and
/// <see cref="distance"/> above it: a wait at the bottom, a rise, a wait at the top, a sink.
/// A monster in a pit or a pipe uses it to show itself and hide again.
/// </summary>
public class UpDownMover : Behaviour
{
    /// <summary>Rise above the placed position, world units.</summary>
    public float distance = 2f;

    /// <summary>World units per second, both ways.</summary>
    public float speed = 2f;

    /// <summary>Seconds at the low point.</summary>
    public float waitAtBottom = 1.5f;

    /// <summary>Seconds at the high point.</summary>
    public float waitAtTop = 1f;

    /// <summary>Seconds before the first rise.</summary>
    public float firstDelay = 0.5f;

    /// <summary>Played each time it starts to rise; may be empty.</summary>
    public AudioClip? riseSound;

    [NonSerialized]
    public bool isUp;

    [NonSerialized]
    private Vector3 bottom;

    [NonSerialized]
    private float waitLeft;

    [NonSerialized]
    private bool isMoving;

    /// <summary>The low point, world units.</summary>
    public Vector3 Bottom => bottom;

    protected override void Start()
    {
        bottom = transform.position;
        waitLeft = firstDelay;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!isMoving)
        {
            waitLeft -= dt;
            if (waitLeft > 0)
            {
                return;
            }

            isMoving = true;
            if (!isUp)
            {
                SoundManager.Instance?.PlaySfx(riseSound);
            }
        }

        var target = isUp ? bottom : bottom + new Vector3(0, distance, 0);
        var p = transform.position;
        float y = Mathf.MoveTowards(p.Y, target.Y, speed * dt);
        transform.position = new Vector3(p.X, y, p.Z);
        if (y == target.Y)
        {
            isMoving = false;
            isUp = !isUp;
            waitLeft = isUp ? waitAtTop : waitAtBottom;
        }
    }
}
