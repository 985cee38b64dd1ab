/*
 * Compares a transform's point conversions with the full formula of scale, turn and move, worked
 * out in the test itself. The parent has no rotation, and results must agree in every bit, both
 * through the parent's own methods and through a child's world position.
 */
using System.Numerics;

namespace Lanternfield.Engine.Tests.Core;

public class TransformMathTests
{
    /// <summary>
    /// Comparing floats would let -0 pass for 0; their bit patterns differ.
    /// </summary>
    private static int[] Bits(Vector3 v) => new[] { BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z) };

    // Unturned transforms take a short cut; it must give the full turn's floats bit for bit,
    // negative zeros and tiny or huge values included.
    [Theory]
    [InlineData(-0f, 0f, -0f, 0f, 0f, 0f, 1f)]
    [InlineData(3.7f, -12.25f, -0f, 0.1f, 1e-3f, 0f, 1f)]
    [InlineData(-1e-42f, 5e30f, 7f, -3.3f, 2.5f, -0f, 2f)]
    [InlineData(1.5f, 1.5f, 0f, -1.5f, -1.5f, 0f, -0.5f)]
    [InlineData(float.NaN, 1f, 0f, 4f, 0f, 0f, 1f)]
    [InlineData(float.PositiveInfinity, 1f, 0f, 4f, 0f, 0f, 1f)]
    public void Unturned_parents_give_the_full_turns_floats(float x, float y, float z, float px, float py, float pz, float scale)
    {
        using var run = new HeadlessRunner();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(px, py, pz);
        parent.localScale = new Vector3(scale, scale, 1);
        var child = new GameObject("child").transform;
        child.SetParent(parent, worldPositionStays: false);
        var v = new Vector3(x, y, z);

        var worldPos = new Vector3(px, py, pz);
        var scl = new Vector3(scale, scale, 1);
        // Scale first, then turn, then move. In the fourth row x gives 1.5 * -0.5 - 1.5 = -2.25.
        var plainOut = worldPos + Vector3.Transform(v * scl, Quaternion.Identity);
        // The way in undoes those steps in reverse order: (1.5 + 1.5) / -0.5 = -6 for the same
        // row.
        var turned = Vector3.Transform(v - worldPos, Quaternion.Inverse(Quaternion.Identity));
        var plainIn = new Vector3(turned.X / scl.X, turned.Y / scl.Y, turned.Z / scl.Z);

        Assert.Equal(Bits(plainOut), Bits(parent.TransformPoint(v)));
        Assert.Equal(Bits(plainIn), Bits(parent.InverseTransformPoint(v)));
        child.localPosition = v;
        Assert.Equal(Bits(plainOut), Bits(child.position));
    }
}
