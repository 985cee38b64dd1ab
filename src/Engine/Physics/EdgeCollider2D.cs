using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Lanternfield.Engine;

/// <summary>An open line of segments through <see cref="points"/> (local units, plus the offset); used for slopes and thin ground.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    // The world compares the points with the built ones at every sync: a point may be changed in place.
    private Vector2[] pointsValue = { new(-0.5f, 0), new(0.5f, 0) };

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
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = ToBody(toBody, points[i] + offset);
            var b = ToBody(toBody, points[i + 1] + offset);
            if ((a - b).LengthSquared() < 1e-8f)
            {
                continue;
            }

            fixtures.Add(AddFixture(target, new EdgeShape(a, b)));
        }
    }

    internal override bool ShapeChanged() => builtOffset != offset || !PolygonCollider2D.SamePoints(builtPoints, points);

    internal override void RememberShape()
    {
        builtOffset = offset;
        if (builtPoints == null || builtPoints.Length != points.Length)
        {
            builtPoints = new Vector2[points.Length];
        }

        points.CopyTo(builtPoints, 0);
    }
}
