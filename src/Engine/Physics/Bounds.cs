/*
 * Stores a box as centre and half-size; corners, full size and both tests are computed from these
 * on each call, so no derived value can go stale.
 */
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>An axis-aligned box in world units (z is carried for 3D callers and is 0 for 2D shapes).</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Points on the faces count as inside. With a z extent of 0, the point's z must equal the
    /// centre's exactly.
    /// </summary>
    public readonly bool Contains(Vector3 point) =>
        point.X >= center.X - extents.X && point.X <= center.X + extents.X &&
        point.Y >= center.Y - extents.Y && point.Y <= center.Y + extents.Y &&
        point.Z >= center.Z - extents.Z && point.Z <= center.Z + extents.Z;

    /// <summary>
    /// Boxes that only touch still intersect: on one axis, centres 0 and 2 with half-sizes 1 and 1
    /// give 2 &lt;= 2.
    /// </summary>
    public readonly bool Intersects(Bounds other) =>
        MathF.Abs(center.X - other.center.X) <= extents.X + other.extents.X &&
        MathF.Abs(center.Y - other.center.Y) <= extents.Y + other.extents.Y &&
        MathF.Abs(center.Z - other.center.Z) <= extents.Z + other.extents.Z;

    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
