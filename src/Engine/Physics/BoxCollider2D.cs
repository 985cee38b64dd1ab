using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Lanternfield.Engine;

/// <summary>A box shape of <see cref="size"/> (local units, scaled by the object) around <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            if (sizeValue != value)
            {
                sizeValue = value;
                Touch();
            }
        }
    }

    [NonSerialized] private Vector2 builtSize;
    [NonSerialized] private Vector2 builtOffset;

    internal override void CreateFixtures(Body target, Matrix3x2 toBody, Vector3 scale)
    {
        float hx = MathF.Max(0.001f, MathF.Abs(size.X * scale.X) * 0.5f);
        float hy = MathF.Max(0.001f, MathF.Abs(size.Y * scale.Y) * 0.5f);
        var c = ToBody(toBody, offset);
        var verts = new Vertices(4)
        {
            new(c.X - hx, c.Y - hy),
            new(c.X + hx, c.Y - hy),
            new(c.X + hx, c.Y + hy),
            new(c.X - hx, c.Y + hy),
        };
        fixtures.Add(AddFixture(target, new PolygonShape(verts, 1f)));
    }

    internal override bool Reshape(Matrix3x2 toBody, Vector3 scale)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not PolygonShape { Vertices.Count: 4 } shape)
        {
            return false;
        }

        float hx = MathF.Max(0.001f, MathF.Abs(size.X * scale.X) * 0.5f);
        float hy = MathF.Max(0.001f, MathF.Abs(size.Y * scale.Y) * 0.5f);
        var c = ToBody(toBody, offset);

        // The library keeps the corners in its own order; each keeps its side of the old centre,
        // so the edge normals (axis-aligned, unit length) stay right as they are.
        var v = shape.Vertices;
        var mid = (v[0] + v[1] + v[2] + v[3]) * 0.25f;
        for (int i = 0; i < 4; i++)
        {
            v[i] = new AVector2(v[i].X < mid.X ? c.X - hx : c.X + hx, v[i].Y < mid.Y ? c.Y - hy : c.Y + hy);
        }

        shape.Density = shape.Density; // recomputes the area, centroid and inertia
        return true;
    }

    internal override bool ShapeChanged() => builtSize != size || builtOffset != offset;

    internal override void RememberShape()
    {
        builtSize = size;
        builtOffset = offset;
    }
}
