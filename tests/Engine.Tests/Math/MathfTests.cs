/*
 * Pins down the numeric behaviour of the Mathf helpers: smoothing, stepping, wrapping,
 * interpolation and conversion between Euler angles in degrees and quaternions. The tests are
 * independent and share no state; only SmoothDamp carries something from call to call, the
 * velocity passed by reference. Where a helper promises to land on its target, equality is exact,
 * while elsewhere rounding is allowed for by decimals or a small distance.
 */
using System.Numerics;

namespace Lanternfield.Engine.Tests.Math;

public class MathfTests
{
    // Worked by hand from the smoothing formula: each row continues from the previous one's result and velocity.
    [Theory]
    [InlineData(0f, 10f, 0.3f, 1 / 60f, 3, new[] { 0.0559201f, 0.2104122f, 0.4421529f }, new[] { 6.629387f, 11.866167f, 15.929745f })]
    [InlineData(10f, 0f, 0.5f, 0.02f, 2, new[] { 9.970529f, 9.886597f }, new[] { -2.954231f, -5.454674f })]
    [InlineData(0f, 5f, 0f, 1 / 60f, 1, new[] { 4.999809f }, new[] { 3.806317f })] // smooth time floored at 0.0001 s
    public void SmoothDamp_follows_the_critically_damped_steps(float start, float target, float smoothTime, float dt, int steps, float[] results, float[] velocities)
    {
        // Position and velocity both feed the next call, so an error in one step spreads to the
        // later ones. In the first row the value goes 0, 0.056, 0.210, 0.442 as the velocity
        // builds up from 6.6 to 15.9.
        float current = start;
        float velocity = 0f;
        for (int i = 0; i < steps; i++)
        {
            current = Mathf.SmoothDamp(current, target, ref velocity, smoothTime, dt);
            Assert.Equal(results[i], current, 4);
            Assert.Equal(velocities[i], velocity, 3);
        }
    }

    /// <summary>
    /// At a velocity of 100, a step of 0.1 s would cover about 10 units where only 1 is left. The
    /// result must then be exactly the target and the velocity exactly 0, or the next call would
    /// carry on past it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 100f)] // rising fast enough to pass the target
    [InlineData(10f, 0f, -300f)] // falling past it
    [InlineData(2f, 2f, 0f)] // already there
    public void SmoothDamp_never_overshoots_it_lands_on_the_target_and_stops(float current, float target, float velocity)
    {
        float result = Mathf.SmoothDamp(current, target, ref velocity, 0.3f, 0.1f);
        Assert.Equal(target, result);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDamp_of_a_vector_smooths_each_axis_on_its_own()
    {
        var velocity = Vector2.Zero;
        // The two axes run in opposite directions, so mixed-up components or a shared velocity
        // would show. Each must equal the scalar version bit for bit.
        var result = Mathf.SmoothDamp(new Vector2(0f, 10f), new Vector2(10f, 0f), ref velocity, 0.5f, 0.02f);

        float vx = 0f, vy = 0f;
        Assert.Equal(Mathf.SmoothDamp(0f, 10f, ref vx, 0.5f, 0.02f), result.X);
        Assert.Equal(Mathf.SmoothDamp(10f, 0f, ref vy, 0.5f, 0.02f), result.Y);
        Assert.Equal(new Vector2(vx, vy), velocity);
    }

    /// <summary>
    /// maxDelta is a distance and stays positive even when moving down: 0 towards -10 by 3 gives
    /// -3. If less than maxDelta is left, as from 9 to 10, the target itself is returned.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, -10f, 3f, -3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(0.1f, 0.3f, 0.2f, 0.3f)] // lands exactly despite float rounding
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_steps_at_most_the_distance_and_lands_exactly(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));
    }

    [Fact]
    public void MoveTowards_for_points_keeps_the_direction_and_lands_exactly()
    {
        // The target is 10 away, so a step of 5 goes half way along the line. Stepping each axis
        // on its own would give (5, 5) instead.
        Assert.Equal(new Vector2(3f, 4f), Mathf.MoveTowards(Vector2.Zero, new Vector2(6f, 8f), 5f));
        Assert.Equal(new Vector2(6f, 8f), Mathf.MoveTowards(new Vector2(5.9f, 7.9f), new Vector2(6f, 8f), 1f));
        // With no distance and no step, the point must come back unchanged rather than as NaN from
        // dividing by a zero length.
        Assert.Equal(new Vector3(1f, 2f, 3f), Mathf.MoveTowards(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f), 0f));
        var v = Mathf.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 10f), 2f);
        Assert.Equal(new Vector3(0f, 0f, 2f), v);
    }

    /// <summary>
    /// This differs from System.Math.Sign, which returns 0 for zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.001f, -1f)]
    [InlineData(7f, 1f)]
    public void Sign_counts_zero_as_positive(float f, float expected) => Assert.Equal(expected, Mathf.Sign(f));

    /// <summary>
    /// A negative input wraps up into the range: -10 becomes 350, where the % operator would leave
    /// -10.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(3f, 3f, 0f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected) => Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    /// <summary>
    /// A full cycle is twice the length. With length 2, the value 3 is one past the top and comes
    /// back to 1, and 4 is back at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected) => Assert.Equal(expected, Mathf.PingPong(t, length), 4);

    /// <summary>
    /// From 10 to 350 the plain difference is 340, which becomes -20 by going the other way round.
    /// A half turn is the same distance either way and comes out as +180 for both 180 and -180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(90f, 90f, 0f)]
    public void DeltaAngle_takes_the_short_way(float from, float to, float expected) => Assert.Equal(expected, Mathf.DeltaAngle(from, to), 4);

    [Fact]
    public void Interpolation_and_clamping()
    {
        Assert.Equal(15f, Mathf.Lerp(10f, 20f, 0.5f));
        // Lerp limits the factor to 1 and stops at 20, while LerpUnclamped carries on to 10 + 10 *
        // 2 = 30.
        Assert.Equal(20f, Mathf.Lerp(10f, 20f, 2f));
        Assert.Equal(30f, Mathf.LerpUnclamped(10f, 20f, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(10f, 20f, 12.5f));
        // A range of no width gives 0 instead of dividing by zero.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 9f));
        Assert.Equal(1f, Mathf.Clamp01(3f));
        Assert.Equal(-2, Mathf.Clamp(-5, -2, 2));
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        // Halves round to the even neighbour, so 2.5 gives 2 and not 3.
        Assert.Equal(2, Mathf.RoundToInt(2.5f));
    }

    [Fact]
    public void Euler_rotates_about_z_in_2d_and_a_half_turn_about_y_faces_left()
    {
        var up = Vector3.Transform(Vector3.UnitX, Mathf.Euler(0f, 0f, 90f));
        Assert.Equal(0f, up.X, 5);
        Assert.Equal(1f, up.Y, 5);

        var left = Mathf.Euler(0f, 180f, 0f);
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitX, left).X, 5);
        // Facing depends on the turn about y: 180 degrees faces left, a full 360 faces right
        // again, and a 45 degree roll about z leaves the facing as it was.
        Assert.False(Mathf.IsFacingRight(left));
        Assert.False(Mathf.IsFacingRight(Mathf.Facing(right: false)));
        Assert.True(Mathf.IsFacingRight(Mathf.Euler(0f, 0f, 0f)));
        Assert.True(Mathf.IsFacingRight(Mathf.Euler(0f, 360f, 0f)));
        Assert.True(Mathf.IsFacingRight(Mathf.Euler(0f, 0f, 45f)));
        Assert.Equal(180f, Mathf.YawOf(left), 3);
        Assert.Equal(45f, Mathf.RollOf(Mathf.Euler(0f, 0f, 45f)), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, 200f, 350f)]
    [InlineData(90f, 30f, 40f)] // looking straight down: y and z share an axis
    [InlineData(-90f, 10f, 0f)]
    public void EulerAngles_give_back_an_equal_rotation(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        var angles = Mathf.EulerAngles(q);
        var again = Mathf.Euler(angles);
        // Different angle triples can describe one rotation, above all at x = 90 or -90, so the
        // angles are not compared directly. Turning the three unit axes by both quaternions shows
        // whether the rotations agree.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var a = Vector3.Transform(axis, q);
            var b = Vector3.Transform(axis, again);
            Assert.True(Vector3.Distance(a, b) < 1e-3f, $"({x}, {y}, {z}) came back as {angles}: {a} vs {b}");
        }

        // Angles come back within one positive turn, even for a negative input such as -30.
        Assert.InRange(angles.X, 0f, 359.999f);
        Assert.InRange(angles.Y, 0f, 359.999f);
        Assert.InRange(angles.Z, 0f, 359.999f);
    }
}
