using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Lanternfield.Engine;

/// <summary>
/// A convex polygon through <see cref="points"/> (local units, plus the offset; at most 8 points, any
/// winding). A concave outline is split into triangles around its first point, which is exact for
/// outlines that are star-shaped from there (slopes and ramps are).
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    // The world compares the points with the built ones at every sync: a point may be changed in place.
    private Vector2[] pointsValue = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    public Vector2[] points
    {
        get => pointsValue;
        set
        {
            pointsValue = value;
            Touch();
        }
    }

    [NonSerialized] private Vector2[]? builtPoints;
    [NonSerialized] private Vector2 builtOffset;

    internal override void CreateFixtures(Body target, Matrix3x2 toBody, Vector3 scale)
    {
        if (points.Length < 3)
        {
            return;
        }

        var all = new Vertices(points.Length);
        foreach (var p in points)
        {
            all.Add(ToBody(toBody, p + offset));
        }

        if (all.GetSignedArea() < 0)
        {
            all.Reverse();
        }

        if (all.Count <= 8 && all.IsConvex())
        {
            fixtures.Add(AddFixture(target, new PolygonShape(all, 1f)));
            return;
        }

        for (int i = 1; i + 1 < all.Count; i++)
        {
            var tri = new Vertices(3) { all[0], all[i], all[i + 1] };
            if (MathF.Abs(tri.GetSignedArea()) < 1e-6f)
            {
                continue;
            }

            fixtures.Add(AddFixture(target, new PolygonShape(tri, 1f)));
        }
    }

    internal override bool ShapeChanged() => builtOffset != offset || !SamePoints(builtPoints, points);

    internal override void RememberShape()
    {
        builtOffset = offset;
        if (builtPoints == null || builtPoints.Length != points.Length)
        {
            builtPoints = new Vector2[points.Length];
        }

        points.CopyTo(builtPoints, 0);
    }

    internal static bool SamePoints(Vector2[]? a, Vector2[] b)
    {
        if (a == null || a.Length != b.Length)
        {
            return false;
        }

        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }

        return true;
    }
}
