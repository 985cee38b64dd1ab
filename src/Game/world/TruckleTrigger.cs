using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The detector under one platform of a pulley pair: tells the pair when the player, or a loose
/// object, stands on this side and when it has left. The first side to report wins until it
/// reports leaving.
/// </summary>
public class TruckleTrigger : Behaviour
{
    /// <summary>Which platform of the pair this detector serves.</summary>
    public enum TRUCKLEPOS
    {
        LEFT = 0,
        RIGHT = 1,
    }

    /// <summary>What counts as standing on the platform.</summary>
    public LayerMask detectLayer;

    public TRUCKLEPOS pos = TRUCKLEPOS.LEFT;

    public TruckleController? truckleController;

    /// <summary>Size of the detection box, world units.</summary>
    public Vector2 checkSize = new(1, 0.5f);

    /// <summary>Centre of the box relative to the detector, world units.</summary>
    public Vector2 offset;

    [NonSerialized]
    private bool detected;

    [NonSerialized]
    private readonly Collider2D?[] found = new Collider2D?[8];

    /// <summary>Something is reported as standing on this side.</summary>
    public bool Detected => detected;

    protected override void Update()
    {
        if (truckleController == null)
        {
            return;
        }

        var p = transform.position;
        int n = Physics2D.OverlapBoxNonAlloc(new Vector2(p.X, p.Y) + offset, checkSize, 0, found, detectLayer);
        bool stands = false;
        bool isObject = false;
        var player = GameManager.Instance?.Player;
        for (int i = 0; i < n && !stands; i++)
        {
            var c = found[i]!;
            // The player counts only when it is the thing in the box, grounded and above the detector.
            if (player != null && c.gameObject == player.gameObject)
            {
                stands = player.isGrounded && player.transform.position.Y > p.Y;
            }
            else if (c.GetComponentInParent<GravityObject>() != null)
            {
                stands = true;
                isObject = true;
            }
        }

        for (int i = 0; i < n; i++)
        {
            found[i] = null;
        }

        if (stands)
        {
            // Also when the other side has just let the pair go while this one is still loaded.
            if (!detected || !truckleController.isPlayerStand)
            {
                Report(isObject);
            }

            return;
        }

        if (detected)
        {
            detected = false;
            var pair = truckleController;
            // Only the side that holds the pair lets it go: the other side leaving must not
            // release a platform that is still stood on.
            if (pair.isPlayerStand && pair.isPlayerStandOnRight == (pos == TRUCKLEPOS.RIGHT))
            {
                pair.isPlayerStand = false;
                pair.isLimited = false;
                pair.isObjectStandingOn = false;
            }
        }
    }

    private void Report(bool isObject)
    {
        var pair = truckleController!;
        if (!pair.isPlayerStand)
        {
            pair.isObjectStandingOn = isObject;
            pair.isPlayerStand = true;
            pair.isPlayerStandOnRight = pos == TRUCKLEPOS.RIGHT;
            pair.isLimited = false;
        }

        detected = true;
    }
}
