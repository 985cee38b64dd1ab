/*
 * Drives a headless engine through small scenes: create shapes, step so the simulation takes them
 * in, change something, step again and look at the outcome. Moves and field changes are judged by
 * point queries, falling and resting bodies by their transform. The steps before a change matter,
 * because a change made earlier would be taken in with the new object and say nothing about later
 * syncing. xUnit builds a new instance for each case, so the runner is not shared, but the static
 * Physics2D settings are and must be put back.
 */
namespace Lanternfield.Engine.Tests.Physics;

/// <summary>
/// A sync looks only at what changed: every kind of change still reaches the simulation by the
/// next frame, whether the object moved or only a field was set.
/// </summary>
public sealed class SyncTests : IDisposable
{
    private readonly HeadlessRunner runner = new(new RunnerOptions { Seed = 1 });

    public void Dispose() => runner.Dispose();

    [Theory]
    [InlineData("size")]
    [InlineData("offset")]
    [InlineData("radius")]
    [InlineData("trigger")]
    [InlineData("layer")]
    [InlineData("point in place")]
    [InlineData("moved child")]
    public void AFieldSetWithoutAMoveReachesQueriesByTheNextFrame(string change)
    {
        // The shape hangs under a root so that the "moved child" case can move it through its
        // parent, leaving its own local position alone.
        var root = new GameObject("root");
        var go = new GameObject("shape");
        go.transform.SetParent(root.transform);
        Collider2D shape = change switch
        {
            "radius" => go.AddComponent<CircleCollider2D>(),
            "point in place" => go.AddComponent<PolygonCollider2D>(),
            _ => go.AddComponent<BoxCollider2D>(),
        };
        runner.Step(2);
        // The probe lies outside the starting shape of each case, which the null check below
        // confirms. A hit later can then come only from the change.
        var probe = new Vector2(1.2f, 0);
        int mask = 1 << Layers.Default;
        Assert.Null(Physics2D.OverlapPoint(probe, mask));

        switch (change)
        {
            case "size":
                ((BoxCollider2D)shape).size = new Vector2(3, 1);
                break;
            case "offset":
                shape.offset = new Vector2(1.2f, 0);
                break;
            case "radius":
                ((CircleCollider2D)shape).radius = 1.5f;
                break;
            // The box is grown first and reaches x 1.5, so it covers the probe at 1.2. After a
            // step only the trigger flag is left to sync, and with trigger hits off the query must
            // now miss.
            case "trigger":
                ((BoxCollider2D)shape).size = new Vector2(3, 1);
                runner.Step();
                Physics2D.queriesHitTriggers = false;
                shape.isTrigger = true;
                break;
            // As with the trigger, the grown box covers the probe first. Layer 5 is outside the
            // mask, so the miss shows that the new layer arrived.
            case "layer":
                ((BoxCollider2D)shape).size = new Vector2(3, 1);
                runner.Step();
                go.layer = 5;
                break;
            // Writes two elements without assigning the points property, so the sync has to notice
            // changed contents and not just a newly assigned value.
            case "point in place":
                ((PolygonCollider2D)shape).points[1] = new Vector2(2, -0.5f);
                ((PolygonCollider2D)shape).points[2] = new Vector2(2, 0.5f);
                break;
            case "moved child":
                root.transform.position = new Vector3(1.2f, 0, 0);
                break;
        }

        runner.Step();
        bool expectHit = change is not ("trigger" or "layer");
        Assert.Equal(expectHit, Physics2D.OverlapPoint(probe, mask) != null);
        Physics2D.queriesHitTriggers = true;
    }

    [Theory]
    [InlineData("second shape")]
    [InlineData("shape switched off and on")]
    [InlineData("body added")]
    [InlineData("body removed")]
    public void ShapesAndBodiesThatJoinAnObjectLaterFollowItsMoves(string change)
    {
        var go = new GameObject("mover");
        Collider2D watched = go.AddComponent<BoxCollider2D>();
        runner.Step(2);
        switch (change)
        {
            case "second shape":
                watched = go.AddComponent<CircleCollider2D>();
                break;
            case "shape switched off and on":
                watched.enabled = false;
                runner.Step();
                watched.enabled = true;
                break;
            case "body added":
                go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                break;
            case "body removed":
                var rb = go.AddComponent<Rigidbody2D>();
                rb.bodyType = RigidbodyType2D.Kinematic;
                // Lets the simulation take the body in before it is destroyed. The shape then has
                // to go on following the object without it.
                runner.Step();
                EngineObject.Destroy(rb);
                break;
        }

        runner.Step();
        // For i = 1 the shape must be found at x 4 and nothing may remain at x 0. The second check
        // catches a copy left behind at the old place.
        for (int i = 1; i <= 3; i++)
        {
            go.transform.position = new Vector3(4 * i, 0, 0);
            runner.Step();
            Assert.Contains(watched, Physics2D.OverlapPointAll(new Vector2(4 * i, 0)));
            Assert.Empty(Physics2D.OverlapPointAll(new Vector2(4 * (i - 1), 0)));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DynamicBodiesMeetShapesMovedBeforeTheyCameAndWhileTheyRest(bool turned)
    {
        var floor = PhysicsFixture.Box("floor", new Vector2(0, -12), new Vector2(4, 1));
        var mover = PhysicsFixture.Box("mover", new Vector2(3, -12), new Vector2(1, 1));
        mover.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        runner.Step(2);
        // After 12 steps the floor is at y 0 with its top at 0.5, so a crate one unit high comes
        // to rest with its centre near 1.
        for (int i = 1; i <= 12; i++)
        {
            floor.transform.position = new Vector3(0, -12 + i, 0); // leaves its broad-phase box each time
            mover.transform.position = new Vector3(3, -12 + i, 0);
            runner.Step();
        }

        var crate = PhysicsFixture.Box("crate", new Vector2(0, 3), Vector2.One);
        var rb = crate.AddComponent<Rigidbody2D>();
        if (turned)
        {
            // Steps as a static body first, so the crate must start meeting the floor on a change
            // of type and not on creation.
            rb.bodyType = RigidbodyType2D.Static;
            runner.Step(3);
            rb.bodyType = RigidbodyType2D.Dynamic;
        }

        runner.StepSeconds(1.5f);
        float y = crate.transform.position.Y;
        Assert.InRange(y, 0.9f, 1.1f);

        // At rest, it is pushed aside by a shape put into its side.
        var slab = PhysicsFixture.Box("slab", new Vector2(10, 10), Vector2.One);
        runner.Step();
        // The slab spans x 0.2 to 1.2 and the crate reaches 0.5, so they overlap by 0.3 and the
        // crate must give way to the left. Waking the body keeps the result from depending on
        // whether it had gone to sleep.
        slab.transform.position = new Vector3(0.7f, 1, 0);
        rb.WakeUp();
        runner.StepSeconds(0.5f);
        Assert.True(crate.transform.position.X < -0.1f, $"the crate stayed at x {crate.transform.position.X}");
    }

    [Fact]
    public void BodySettingsSetWithoutAMoveTakeEffectAtTheNextStep()
    {
        var go = PhysicsFixture.Box("crate", new Vector2(0, 5), Vector2.One);
        var rb = go.AddComponent<Rigidbody2D>();
        runner.StepSeconds(0.5f);
        // Shows that the crate really falls more than 0.5 in half a second, which gives the static
        // and heavy drag checks below something to differ from.
        float fallen = 5 - go.transform.position.Y;
        Assert.True(fallen > 0.5f, $"the crate fell only {fallen}");

        rb.bodyType = RigidbodyType2D.Static;
        float y = go.transform.position.Y;
        runner.StepSeconds(0.5f);
        // Exact equality is meant: a static body may not drift at all.
        Assert.Equal(y, go.transform.position.Y);

        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.drag = 1000;
        runner.StepSeconds(0.5f);
        Assert.True(y - go.transform.position.Y < 0.1f, $"with a heavy drag the crate still fell {y - go.transform.position.Y}");
    }
}
