using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The pulley platform pair: two platforms hung from one rope over two pulleys. The detectors
/// under them (<see cref="TruckleTrigger"/>) report who stands where; the loaded side sinks and
/// the other rises by the same amount, so the pair always stays in balance, until the sunk side
/// has gone <see cref="maxDrop"/> below its rest height (<see cref="isLimited"/>). With nobody on
/// either side the pair drifts back to level. Moves in Update, before the player's mover, so a
/// rider goes down and up with its platform.
/// </summary>
public class TruckleController : Behaviour
{
    public Transform? leftPlatform;

    public Transform? rightPlatform;

    /// <summary>Sinking speed of a loaded side, world units per second.</summary>
    public float speed = 1.5f;

    /// <summary>Speed of the drift back to level, world units per second.</summary>
    public float returnSpeed = 0.75f;

    /// <summary>How far a side may sink below its rest height, world units.</summary>
    public float maxDrop = 2f;

    /// <summary>Height of the pulley wheels above the platforms' rest height, world units; the ropes run up to it.</summary>
    public float pulleyHeight = 4f;

    /// <summary>Rope from the left platform up over the pulleys to the right one; may be empty.</summary>
    public LineRenderer? rope;

    /// <summary>Played while a side starts to sink.</summary>
    public AudioClip? moveSound;

    public float soundVolume = 0.5f;

    [NonSerialized]
    public bool isPlayerStand;

    [NonSerialized]
    public bool isPlayerStandOnRight;

    /// <summary>The loaded side has sunk as far as it may.</summary>
    [NonSerialized]
    public bool isLimited;

    /// <summary>What stands is a loose object, not the player.</summary>
    [NonSerialized]
    public bool isObjectStandingOn;

    [NonSerialized]
    private Vector3 leftRest;

    [NonSerialized]
    private Vector3 rightRest;

    [NonSerialized]
    private bool wasMoving;

    /// <summary>How far the left side is below its rest height (the right side is as far above), world units.</summary>
    [NonSerialized]
    public float drop;

    protected override void Awake()
    {
        if (leftPlatform != null)
        {
            leftRest = leftPlatform.position;
        }

        if (rightPlatform != null)
        {
            rightRest = rightPlatform.position;
        }

        if (rope != null)
        {
            rope.positionCount = 4;
            rope.useWorldSpace = true;
        }

        Place();
    }

    protected override void Update()
    {
        float before = drop;
        float dt = Time.deltaTime;
        if (isPlayerStand)
        {
            float goal = isPlayerStandOnRight ? -maxDrop : maxDrop;
            drop = Mathf.MoveTowards(drop, goal, speed * dt);
            if (drop == goal)
            {
                isLimited = true;
            }
        }
        else
        {
            drop = Mathf.MoveTowards(drop, 0, returnSpeed * dt);
        }

        bool moving = drop != before;
        if (moving && !wasMoving && isPlayerStand)
        {
            SoundManager.Instance?.PlaySfx(moveSound, soundVolume);
        }

        wasMoving = moving;
        if (moving)
        {
            Place();
        }
    }

    private void Place()
    {
        var d = new Vector3(0, drop, 0);
        if (leftPlatform != null)
        {
            leftPlatform.position = leftRest - d;
        }

        if (rightPlatform != null)
        {
            rightPlatform.position = rightRest + d;
        }

        if (rope != null && leftPlatform != null && rightPlatform != null)
        {
            var l = leftPlatform.position;
            var r = rightPlatform.position;
            float top = MathF.Max(leftRest.Y, rightRest.Y) + pulleyHeight;
            rope.SetPosition(0, l);
            rope.SetPosition(1, new Vector3(l.X, top, 0));
            rope.SetPosition(2, new Vector3(r.X, top, 0));
            rope.SetPosition(3, r);
        }
    }
}
