using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The target checker of an enemy: looks for the player in a box in front of the enemy (and
/// optionally a shorter one behind), with a clear line of sight unless walls are not set.
/// </summary>
public class CheckTargetHelper : Behaviour
{
    /// <summary>What counts as the target (the player's layer).</summary>
    public LayerMask targetLayer = 1 << GameLayers.Player;

    /// <summary>What blocks the sight; nothing when empty.</summary>
    public LayerMask wallLayer;

    /// <summary>Reach in front, world units.</summary>
    public float checkDistance = 5f;

    /// <summary>Reach behind, world units; 0 sees nothing behind.</summary>
    public float checkBehindDistance;

    /// <summary>Height of the sensed band, centred on the enemy plus <see cref="offsetY"/>, world units.</summary>
    public float checkHeight = 2f;

    public float offsetY = 0.5f;

    [NonSerialized]
    private readonly Collider2D?[] found = new Collider2D?[8];

    /// <summary>The player's object when it is in sight, else null.</summary>
    public GameObject? CheckTarget(bool facingRight)
    {
        float dir = facingRight ? 1 : -1;
        var p = transform.position;
        var eye = new Vector2(p.X, p.Y + offsetY);
        var front = Look(eye, dir, checkDistance);
        if (front != null || checkBehindDistance <= 0)
        {
            return front;
        }

        return Look(eye, -dir, checkBehindDistance);
    }

    private GameObject? Look(Vector2 eye, float dir, float distance)
    {
        if (distance <= 0)
        {
            return null;
        }

        var centre = new Vector2(eye.X + (dir * distance * 0.5f), eye.Y);
        int n = Physics2D.OverlapBoxNonAlloc(centre, new Vector2(distance, checkHeight), 0, found, targetLayer);
        for (int i = 0; i < n; i++)
        {
            var go = found[i]!.gameObject;
            if (go.GetComponent<Player>() == null)
            {
                continue;
            }

            if (wallLayer != 0)
            {
                var tp = go.transform.position;
                if (Physics2D.Linecast(eye, new Vector2(tp.X, tp.Y), wallLayer))
                {
                    continue;
                }
            }

            return go;
        }

        return null;
    }
}
