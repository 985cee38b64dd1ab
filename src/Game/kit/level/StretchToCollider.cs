using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Makes a one-tile sprite cover its box collider: the object is scaled to the collider's size
/// and the collider becomes one unit square, so both end up the size the level gave the box (a
/// Tiled rectangle fills it). Used by room covers drawn from a single dark tile.
/// </summary>
public class StretchToCollider : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<BoxCollider2D>() is not { } box)
        {
            return;
        }

        var size = box.size;
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X * size.X, s.Y * size.Y, s.Z);
        box.offset = new Vector2(size.X == 0 ? 0 : box.offset.X / size.X, size.Y == 0 ? 0 : box.offset.Y / size.Y);
        box.size = Vector2.One;
    }
}
