using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The moving platform: its object travels along a list of waypoints at a steady speed, pausing
/// at each, either round the list or back and forth. It moves in Update, before the player's
/// mover runs, so a body standing on it is carried by exactly the platform's move of that frame
/// (no jitter). <see cref="isStop"/> halts it where it is; with <see cref="isManualControl"/> set
/// only a switch changes that flag, otherwise the platform may start itself when stood on.
/// </summary>
public class PlatformController : Behaviour, IStandOnEvent
{
    /// <summary>Waypoints relative to the start position, world units; a Tiled polyline fills them. The start itself is the first stop.</summary>
    public Vector2[] points = [new Vector2(0, 0), new Vector2(4, 0)];

    /// <summary>Travel speed, world units per second.</summary>
    public float speed = 2f;

    /// <summary>Pause at each waypoint, seconds.</summary>
    public float waitTime = 0.5f;

    /// <summary>After the last waypoint go back to the first (true) or retrace the list (false).</summary>
    public bool loop;

    /// <summary>A switch owns <see cref="isStop"/>; nothing else starts or stops the platform.</summary>
    public bool isManualControl;

    /// <summary>The platform is halted where it is.</summary>
    public bool isStop;

    /// <summary>When not manually controlled: start halted and set off when the player stands on it.</summary>
    public bool waitForPlayer;

    /// <summary>Played when the platform sets off from a halt.</summary>
    public AudioClip? startSound;

    public float soundVolume = 0.5f;

    [NonSerialized]
    private Vector3 origin;

    [NonSerialized]
    private int target;

    [NonSerialized]
    private int step = 1;

    [NonSerialized]
    private float waitLeft;

    /// <summary>Index of the waypoint the platform heads for.</summary>
    public int TargetIndex => target;

    /// <summary>World position of waypoint <paramref name="i"/>.</summary>
    public Vector3 PointWorld(int i) => origin + new Vector3(points[i], 0);

    protected override void Awake()
    {
        origin = transform.position;
        target = points.Length > 1 ? 1 : 0;
        if (!isManualControl && waitForPlayer)
        {
            isStop = true;
        }
    }

    protected override void Update()
    {
        if (isStop || points.Length < 2)
        {
            return;
        }

        float dt = Time.deltaTime;
        if (waitLeft > 0)
        {
            waitLeft -= dt;
            return;
        }

        var goal = PointWorld(target);
        var p = transform.position;
        transform.position = Mathf.MoveTowards(p, goal, speed * dt);
        if (transform.position == goal)
        {
            waitLeft = waitTime;
            NextTarget();
        }
    }

    /// <summary>Starts or halts the platform; the switch's entry point.</summary>
    public void SetStop(bool stop)
    {
        if (isStop && !stop)
        {
            SoundManager.Instance?.PlaySfx(startSound, soundVolume);
        }

        isStop = stop;
    }

    public void StandOnEvent(GameObject instigator)
    {
        if (!isManualControl && waitForPlayer && isStop && instigator.GetComponent<Player>() != null)
        {
            SetStop(false);
        }
    }

    private void NextTarget()
    {
        int n = points.Length;
        if (loop)
        {
            target = (target + 1) % n;
            return;
        }

        if (target + step >= n || target + step < 0)
        {
            step = -step;
        }

        target += step;
    }
}
