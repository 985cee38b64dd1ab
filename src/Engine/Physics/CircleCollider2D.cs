/*
 * Keeps a circle fixture matched to the radius, offset and object scale. Setters only report a
 * change through Touch; CreateFixtures builds the fixture, Reshape edits it in place, and
 * RememberShape stores the values ShapeChanged compares with.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Lanternfield.Engine;

/// <summary>A circle of <see cref="radius"/> (local units, scaled by the larger of x and y scale) around <see cref="Collider2D.offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            if (radiusValue != value)
            {
                radiusValue = value;
                Touch();
            }
        }
    }

    [NonSerialized] private float builtRadius;
    [NonSerialized] private Vector2 builtOffset;

    internal override void CreateFixtures(Body target, Matrix3x2 toBody, Vector3 scale)
    {
        // Abs keeps a mirrored object's scale from making the radius negative: 0.5 at scale (-2,
        // 1) gives 1. The 0.001 floor keeps a zero radius from making an empty shape.
        float r = MathF.Max(0.001f, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        var shape = new CircleShape(r, 1f) { Position = ToBody(toBody, offset) };
        fixtures.Add(AddFixture(target, shape));
    }

    internal override bool Reshape(Matrix3x2 toBody, Vector3 scale)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape shape)
        {
            return false;
        }

        // Must use the same formula as CreateFixtures, or an edited circle would differ from a
        // rebuilt one.
        shape.Radius = MathF.Max(0.001f, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        shape.Position = ToBody(toBody, offset);
        return true;
    }

    internal override bool ShapeChanged() => builtRadius != radius || builtOffset != offset;

    internal override void RememberShape()
    {
        builtRadius = radius;
        builtOffset = offset;
    }
}
