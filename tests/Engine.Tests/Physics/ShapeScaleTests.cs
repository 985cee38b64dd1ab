/*
 * Changes localScale on live colliders, steps the runner, then checks point queries, a ray,
 * trigger messages and resting height against the new size. Make builds the variants for the
 * growth test, from a lone collider to one on the child of a body. A scale change is followed by a
 * step before anything is asserted.
 */
namespace Lanternfield.Engine.Tests.Physics;

/// <summary>
/// Shapes that follow their object's scale (a flip, a shrink as an enemy dies, a grown hit box):
/// the new size counts at once for queries, triggers and collisions, the same as a shape built at
/// that size.
/// </summary>
public sealed class ShapeScaleTests : IDisposable
{
    private readonly HeadlessRunner runner = new(new RunnerOptions { Seed = 1 });

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// The shape reaches 0.25 from the origin and the other box begins at 1.25. At scale 6 the
    /// shape reaches 1.5, so it overlaps the box; at 0.01 it reaches 0.0025.
    /// </summary>
    [Theory]
    [InlineData("static box")]
    [InlineData("static circle")]
    [InlineData("box on a body")]
    [InlineData("circle on a body")]
    [InlineData("box on a child of a body")]
    public void AShapeThatGrowsReachesWhatItNowCovers(string kind)
    {
        var other = PhysicsFixture.Box("other", new Vector2(1.5f, 0), new Vector2(0.5f, 0.5f), trigger: true);
        var otherLog = other.AddComponent<ContactLog>();
        var (root, shapeObject) = Make(kind);
        runner.Step(2);
        Assert.Empty(otherLog.Lines);
        // The point 1.1 lies in the gap between the two, so whatever is found there later must be
        // the grown shape.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.1f, 0)));

        shapeObject.transform.localScale = new Vector3(6, 6, 1);
        runner.Step();
        Assert.Equal(shapeObject.name, Physics2D.OverlapPoint(new Vector2(1.1f, 0))?.name);
        Assert.Equal(1, otherLog.Count("TriggerEnter:" + shapeObject.name));

        // A shrink to almost nothing (how an enemy goes) lets go of it again.
        shapeObject.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        runner.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.3f, 0)));
        Assert.Equal(1, otherLog.Count("TriggerExit:" + shapeObject.name));
        // Growing into another shape and shrinking again must not push the object away.
        Assert.Equal(Vector3.Zero, root.transform.position);
    }

    [Fact]
    public void AFlippedBoxWithAnOffsetMovesToTheOtherSide()
    {
        var go = PhysicsFixture.Box("flipper", Vector2.Zero, new Vector2(0.5f, 0.5f));
        go.GetComponent<BoxCollider2D>()!.offset = new Vector2(1, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        // Without gravity the body stays at y = 0, where the points and the ray look.
        rb.gravityScale = 0;
        runner.Step();
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1, 0)));

        go.transform.localScale = new Vector3(-1, 1, 1);
        runner.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0)));
        Assert.Equal("flipper", Physics2D.OverlapPoint(new Vector2(-1, 0))?.name);
        // The flipped box is centred on -1 with half width 0.25, so a ray from the left meets it
        // at -1.25; adding 0.25 gives back the centre.
        Assert.Equal(-1f, Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10).point.X + 0.25f, 3);
    }

    [Fact]
    public void ABoxThatGrowsOnTheGroundStandsOnItAtItsNewSize()
    {
        PhysicsFixture.Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var crate = PhysicsFixture.Box("crate", new Vector2(0, 0.5f), Vector2.One);
        var rb = crate.AddComponent<Rigidbody2D>();
        // Kept upright, the crate rests with its centre half a side above the ground, whose top is
        // at y = 0.
        rb.freezeRotation = true;
        runner.StepSeconds(1);
        Assert.Equal(0.5f, crate.transform.position.Y, 1);

        crate.transform.localScale = new Vector3(2, 2, 1);
        // Raised with the growth: left at 0.5, a crate of side 2 would start half a unit deep in
        // the ground.
        crate.transform.position = new Vector3(0, 1, 0);
        runner.StepSeconds(1);
        Assert.Equal(1f, crate.transform.position.Y, 1);
        // The area is four times larger, yet the mass must stay 1.
        Assert.Equal(1f, rb.mass);
    }

    /// <summary>
    /// Returns the object that carries the body and the one that carries the collider. They differ
    /// just for the child kind, where scaling the shape leaves the root's own scale alone.
    /// </summary>
    private static (GameObject Root, GameObject Shape) Make(string kind)
    {
        bool circle = kind.Contains("circle", StringComparison.Ordinal);
        var shape = circle ? PhysicsFixture.Circle("shape", Vector2.Zero, 0.25f) : PhysicsFixture.Box("shape", Vector2.Zero, new Vector2(0.5f, 0.5f));
        if (kind.StartsWith("static", StringComparison.Ordinal))
        {
            return (shape, shape);
        }

        var root = shape;
        if (kind.Contains("child", StringComparison.Ordinal))
        {
            root = new GameObject("root");
            shape.transform.SetParent(root.transform, false);
        }

        var rb = root.AddComponent<Rigidbody2D>();
        // Kinematic, so neither gravity nor contacts move it and the root can be expected to stay
        // at zero.
        rb.bodyType = RigidbodyType2D.Kinematic;
        return (root, shape);
    }
}
