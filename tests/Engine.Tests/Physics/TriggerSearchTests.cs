/*
 * Checks the physics world's shortcuts against slower reference answers. Play runs one scripted
 * scene of 240 frames with the contact grid on or off, and SharedLog components write the messages
 * of both runs into lists that must match line by line. Counts on one list then make sure the
 * script really caused the events, since two equally silent runs would match too. A second test
 * adds and removes listeners during an overlap, and a third compares QuickOverlap with
 * ShapesOverlap on 20000 generated pairs.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Lanternfield.Engine.Tests.Physics;

/// <summary>
/// Moving shapes find their partners in grids of the shapes' proxies (solid ones in the trigger
/// grid alone), and boxes and circles skip the distance search when the answer is plain. Both
/// must give exactly what a search of the library's tree with the distance search gives.
/// </summary>
public sealed class TriggerSearchTests
{
    /// <summary>
    /// A layer whose contacts with layer 0 are turned off in Play. A shape moved here stops meeting
    /// the walker until it goes back to layer 0.
    /// </summary>
    private const int Hidden = 12;

    [Fact]
    public void TriggersChangedMidOverlapSendTheSameMessagesAsTheLibraryTreeSearch()
    {
        var withGrid = Play(useContactGrid: true);
        var libraryTree = Play(useContactGrid: false);
        // Joining the lines makes the order count as well, so the same messages sent in another
        // order within a frame would fail.
        Assert.Equal(string.Join("\n", libraryTree), string.Join("\n", withGrid));

        // And the messages are the ones each change should give.
        Assert.Contains(withGrid, l => l.EndsWith("walker TriggerExit:destroyed", StringComparison.Ordinal));
        Assert.True(Count(withGrid, "walker TriggerEnter:toggled") >= 2, "a trigger switched back on is met again");
        Assert.True(Count(withGrid, "walker TriggerEnter:relayered") >= 2, "a trigger back on a touching layer is met again");
        Assert.True(Count(withGrid, "walker TriggerEnter:carried") >= 1, "a trigger moved by its transform is met where it went");
        Assert.True(Count(withGrid, "walker TriggerEnter:teleported") >= 1, "a trigger on a still body moved by hand is met where it went");
        Assert.True(Count(withGrid, "walker TriggerEnter:grown") >= 1, "a trigger grown onto the path is met");
        Assert.True(Count(withGrid, "walker TriggerEnter:late") >= 1, "a trigger made during play is met");
        Assert.True(Count(withGrid, "walker TriggerEnter:paused") >= 2, "a trigger switched off and on is met again");
        // Exactly one enter each: the pusher passes far0 near frame 194 and comes back from its
        // trip to the stray at x 3004, already beyond it. It reaches far29, at 3014.5, near frame
        // 231.
        Assert.True(Count(withGrid, "pusher TriggerEnter:far0") == 1 && Count(withGrid, "pusher TriggerEnter:far29") == 1, "triggers made far outside the grid are met");
        Assert.True(Count(withGrid, "lift TriggerEnter:floor") >= 2, "a moving trigger meets the tiles");
        Assert.True(Count(withGrid, "pusher TriggerEnter:stray") == 1, "a trigger far from all the others is met");
        Assert.True(Count(withGrid, "lift TriggerEnter:sea") >= 2, "a moving trigger meets a trigger too big for the grid");
        // The layer changes before the step of frame 61 and changes back before that of frame 150,
        // so frames 62 to 149 are hidden throughout and may hold no enter.
        Assert.DoesNotContain(withGrid, l => l.Contains("walker TriggerEnter:relayered", StringComparison.Ordinal) && Frame(l) is > 61 and < 150);
    }

    /// <summary>
    /// The tail holds receiver, message and partner but not the frame. Because it includes the text
    /// before the name, "pusher TriggerEnter:far0" does not also count far10 or far20.
    /// </summary>
    private static int Count(List<string> log, string tail) => log.Count(l => l.EndsWith(tail, StringComparison.Ordinal));

    /// <summary>
    /// Reads the number before the first space, as SharedLog.Add writes it: "61 walker
    /// TriggerEnter:relayered" gives 61. A line without a space would throw.
    /// </summary>
    private static int Frame(string line) => int.Parse(line.AsSpan(0, line.IndexOf(' ', StringComparison.Ordinal)), System.Globalization.CultureInfo.InvariantCulture);

    // A solid walker on a kinematic body and a solid box moved by its transform go back and forth
    // through triggers that are toggled, moved, re-layered, grown, switched off, destroyed and made
    // (some far outside where the grid was laid out, one far from everything); a trigger on a body
    // bobs into tiles and a trigger far wider than the grid.
    private static List<string> Play(bool useContactGrid)
    {
        using var runner = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        var log = new List<string>();
        // Declared outside the loop because the log clocks capture this variable, not its value. A
        // log attached at frame 70 or 160 therefore reads the same running count as the others.
        int frame = 0;
        var walker = PhysicsFixture.Box("walker", new Vector2(-2, 0), new Vector2(0.8f, 0.8f));
        var body = walker.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.velocity = new Vector2(10, 0);
        var pusher = PhysicsFixture.Box("pusher", new Vector2(12, 0.3f), new Vector2(0.6f, 0.6f));
        // The script below picks these by index (1 toggled, 2 carried, 3 relayered, 4 grown, 5
        // destroyed, 6 paused, 7 teleported, 8 lift). Add new shapes at the end, or the steps will
        // act on the wrong ones.
        var shapes = new[]
        {
            PhysicsFixture.Box("still", new Vector2(1, 0), new Vector2(1, 1), trigger: true),
            PhysicsFixture.Box("toggled", new Vector2(3, 0), new Vector2(1, 1), trigger: true),
            PhysicsFixture.Box("carried", new Vector2(5, 3), new Vector2(1, 1), trigger: true),
            PhysicsFixture.Circle("relayered", new Vector2(7, 0), 0.6f, trigger: true),
            PhysicsFixture.Box("grown", new Vector2(7.5f, 1.5f), new Vector2(1, 0.4f), trigger: true),
            PhysicsFixture.Box("destroyed", new Vector2(2, 0), new Vector2(3, 1), trigger: true),
            PhysicsFixture.Box("paused", new Vector2(4, 0), new Vector2(0.5f, 2), trigger: true),
            PhysicsFixture.Circle("teleported", new Vector2(20, 20), 0.5f, trigger: true),
            PhysicsFixture.Box("lift", new Vector2(6, -1), new Vector2(0.5f, 0.5f), trigger: true),
            PhysicsFixture.Box("wall", new Vector2(8, 0), new Vector2(0.3f, 3)),
            PhysicsFixture.Tiles("floor", 10, 1, (x, _) => x % 4 != 3),
            PhysicsFixture.Box("sea", new Vector2(0, -1.5f), new Vector2(40000, 1), trigger: true),
            PhysicsFixture.Box("stray", new Vector2(90000, 90000), new Vector2(1, 1), trigger: true),
        };
        // A static body keeps the shape still until the script moves its transform at frame 90.
        shapes[7].AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var lift = shapes[8].AddComponent<Rigidbody2D>();
        lift.bodyType = RigidbodyType2D.Kinematic;
        foreach (var go in shapes.Append(walker).Append(pusher))
        {
            go.AddComponent<SharedLog>().Into(log, () => frame);
        }

        var world = walker.runtime!.Services.Get<PhysicsWorld>()!;
        world.IgnoreLayerCollision(0, Hidden);
        // Set before the first step, so the whole run uses one way of searching and the two logs
        // can be compared from frame 0.
        world.useContactGrid = useContactGrid;
        for (frame = 0; frame < 240; frame++)
        {
            // The walker runs right for 60 frames and back for 60, twice over, so it passes the
            // triggers again after the script has changed them. The lift turns round every 30
            // frames.
            body.velocity = new Vector2(frame % 120 < 60 ? 10 : -10, 0);
            lift.velocity = new Vector2(0, frame % 60 < 30 ? 3 : -3);
            // Creeps left from x 12 to 1.86 by frame 169, then jumps to 2990 and moves 0.4 a
            // frame. During frames 200 to 204 it sits on the stray at 90000, and at frame 205 it
            // is back at 3004 because the formula goes on counting from 170.
            pusher.transform.position = frame < 170 ? new Vector3(12 - (frame * 0.06f), 0.3f, 0)
                : frame is >= 200 and < 205 ? new Vector3(90000, 90000.3f, 0)
                : new Vector3(2990 + ((frame - 170) * 0.4f), 0.3f, 0);
            // Sinks through the walker's height: the two are within 0.9 of each other vertically,
            // half of both heights together, from frame 53 to 97.
            shapes[2].transform.position = new Vector3(5, 3 - (frame * 0.04f), 0);
            // Flips at frames 20, 60, 100, 140, 180 and 220. The shape starts as a trigger, so it
            // is solid from 20 to 59, a trigger again from 60 to 99, and so on.
            if (frame % 40 == 20)
            {
                var toggled = shapes[1].GetComponent<BoxCollider2D>()!;
                toggled.isTrigger = !toggled.isTrigger;
            }

            switch (frame)
            {
                case 35:
                    shapes[6].SetActive(false);
                    break;
                case 38:
                    shapes[6].SetActive(true);
                    break;
                // Its height goes from 0.4 to 3.4 around y 1.5, so its lower edge drops from 1.3
                // to -0.2 and enters the walker's band of -0.4 to 0.4.
                case 50:
                    shapes[4].GetComponent<BoxCollider2D>()!.size = new Vector2(1, 3.4f);
                    break;
                case 61:
                    shapes[3].layer = Hidden;
                    break;
                case 70:
                    PhysicsFixture.Box("late", new Vector2(0, 0), new Vector2(1, 1), trigger: true).AddComponent<SharedLog>().Into(log, () => frame);
                    break;
                case 90:
                    shapes[7].transform.position = new Vector3(5, 0, 0);
                    break;
                case 100:
                    shapes[5].SetActive(false);
                    break;
                case 110:
                    shapes[5].SetActive(true);
                    break;
                case 135:
                    EngineObject.Destroy(shapes[5]);
                    break;
                case 150:
                    shapes[3].layer = 0;
                    break;
                // Places 30 circles half a unit apart from x 3000 to 3014.5, ten frames before the
                // pusher jumps to 2990 and heads towards them.
                case 160:
                    for (int i = 0; i < 30; i++)
                    {
                        PhysicsFixture.Circle("far" + i, new Vector2(3000 + (i * 0.5f), 0.3f), 0.2f, trigger: true).AddComponent<SharedLog>().Into(log, () => frame);
                    }

                    break;
            }

            runner.Step();
        }

        // Both runs could log the same lines and still have failed inside the engine, so errors
        // are checked here for each of them.
        Assert.Empty(runner.Errors());
        return log;
    }

    [Fact]
    public void ABehaviourAddedMidOverlapToAnObjectWithNoTakerGetsTheNextMessages()
    {
        // Objects with no behaviour taking a message are passed over; one added later must not be.
        using var runner = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        var zone = PhysicsFixture.Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        // The body is on the parent and the shape on the child. The carrier can get messages only
        // because the child's shape belongs to its body.
        var carrier = new GameObject("carrier");
        carrier.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var feet = PhysicsFixture.Box("feet", Vector2.Zero, new Vector2(0.5f, 0.5f));
        feet.transform.SetParent(carrier.transform);
        // The overlap begins while nobody listens, so the logs added next must start with a stay
        // and not an enter.
        runner.Step(3);

        var zoneLog = zone.AddComponent<ContactLog>();
        var carrierLog = carrier.AddComponent<ContactLog>();
        runner.Step();
        Assert.Equal(new[] { "TriggerStay:feet" }, zoneLog.Lines);
        Assert.Equal(new[] { "TriggerStay:zone" }, carrierLog.Lines);

        // Takes the zone back to having no listener and steps once in that state. The log added
        // afterwards must still get the exit, so the zone may not stay marked as passed over.
        EngineObject.Destroy(zoneLog);
        runner.Step();
        var again = zone.AddComponent<ContactLog>();
        carrier.transform.position = new Vector3(5, 0, 0);
        runner.Step();
        Assert.Equal(new[] { "TriggerExit:feet" }, again.Lines);
        Assert.Equal("TriggerExit:zone", carrierLog.Lines[^1]);
    }

    [Fact]
    public void PlainAnswersForBoxesAndCirclesMatchTheDistanceSearch()
    {
        // Pairs scattered around touching (gaps and overlaps of a few thousandths), near the
        // origin and far from it, unrotated and turned a little.
        var rng = new Random(5);
        int overlapping = 0;
        int undecided = 0;
        for (int i = 0; i < 20000; i++)
        {
            // A quarter of the pairs lie near 3000, where neighbouring floats are about 0.00024
            // apart, a quarter near 300 and the rest near the origin. Rounding that is harmless at
            // the origin can tip a close answer far out.
            float far = i % 4 == 0 ? 3000f : i % 4 == 1 ? 300f : 0f;
            var (shapeA, a) = NewShape(rng);
            var (shapeB, b) = NewShape(rng);
            var pa = new AVector2(far + ((float)rng.NextDouble() * 10), (far * 0.5f) + ((float)rng.NextDouble() * 10));
            var xa = new ATransform(pa, i % 7 == 0 ? 0.3f : 0f);
            // b is measured at the origin and unrotated, so its lower bound is the offset from its
            // position to its edge. That offset is used below to set it against a.
            var atOrigin = new ATransform(new AVector2(0, 0), 0f);
            shapeA.ComputeAABB(out AABB boundsA, ref xa, 0);
            shapeB.ComputeAABB(out AABB boundsB, ref atOrigin, 0);

            // b beside a, just apart or just into it along one axis, and slid along the other.
            float gap = ((float)rng.NextDouble() - 0.5f) * (i % 3 == 0 ? 0.02f : 0.5f);
            float slide = ((float)rng.NextDouble() - 0.5f) * 2f;
            // If a ends at x 12 and b's lower bound at the origin is -0.5, a gap of 0.01 puts b at
            // 12.51 and its left edge at 12.01.
            var pb = rng.Next(2) == 0
                ? new AVector2(boundsA.UpperBound.X - boundsB.LowerBound.X + gap, pa.Y + slide)
                : new AVector2(pa.X + slide, boundsA.UpperBound.Y - boundsB.LowerBound.Y + gap);
            var xb = new ATransform(pb, i % 11 == 0 ? 1.2f : 0f);

            bool exact = PhysicsWorld.ShapesOverlap(a, ref xa, b, ref xb);
            int quick = PhysicsWorld.QuickOverlap(shapeA, ref xa, shapeB, ref xb);
            // A negative quick answer means undecided and passes. Otherwise 1 must go with an
            // overlap and another value with none, so a wrong plain answer fails but giving up
            // does not.
            Assert.True(quick < 0 || exact == (quick == 1), $"case {i}: {Describe(shapeA)} at {pa} against {Describe(shapeB)} at {pb}: search {exact}, quick {quick}");
            overlapping += exact ? 1 : 0;
            undecided += quick < 0 ? 1 : 0;
        }

        // These ranges keep the comparison from being empty. A quick test that gave up on more
        // than half of the pairs would agree with everything above and fail here.
        Assert.InRange(overlapping, 2000, 18000); // both answers well represented
        Assert.InRange(undecided, 1000, 10000); // the close and the turned ones go to the search
    }

    /// <summary>
    /// About one in three is a circle of radius 0.05 to 1.55 with its centre off the local origin.
    /// The rest are boxes with half sizes from 0.01 to 2.01, so thin slivers occur too.
    /// </summary>
    private static (Shape Shape, DistanceProxy Proxy) NewShape(Random rng)
    {
        Shape shape;
        if (rng.Next(3) == 0)
        {
            shape = new CircleShape(0.05f + ((float)rng.NextDouble() * 1.5f), 1f) { Position = new AVector2((float)rng.NextDouble() - 0.5f, 0) };
        }
        else
        {
            // Made the way a box shape makes its fixture.
            float hx = 0.01f + ((float)rng.NextDouble() * 2);
            float hy = 0.01f + ((float)rng.NextDouble() * 2);
            float cy = ((float)rng.NextDouble() - 0.5f) * 0.4f;
            // The corners run counter-clockwise from the lower left, shifted up or down by cy, so
            // the box is not centred on its own origin either.
            shape = new PolygonShape(new Vertices(4) { new(-hx, cy - hy), new(hx, cy - hy), new(hx, cy + hy), new(-hx, cy + hy) }, 1f);
        }

        return (shape, new DistanceProxy(shape, 0));
    }

    /// <summary>
    /// The R format writes floats so that they read back exactly, which lets a failing pair be
    /// rebuilt from the message.
    /// </summary>
    private static string Describe(Shape s) => s switch
    {
        CircleShape c => FormattableString.Invariant($"circle {c.Position.X:R},{c.Position.Y:R} r {c.Radius:R}"),
        PolygonShape p => "box " + string.Join(" ", p.Vertices.Select(v => FormattableString.Invariant($"{v.X:R},{v.Y:R}"))),
        _ => s.ToString() ?? "?",
    };

    /// <summary>Writes every trigger and collision message into one list, with the frame and the receiver.</summary>
    private sealed class SharedLog : Behaviour
    {
        /// <summary>
        /// Both fields are empty until Into is called, so Into has to follow AddComponent before
        /// the next step can bring a message.
        /// </summary>
        private List<string> lines = null!;
        private Func<int> frame = null!;

        public void Into(List<string> target, Func<int> clock)
        {
            lines = target;
            frame = clock;
        }

        /// <summary>
        /// Asks the clock when the message arrives, so the line carries the frame being stepped and
        /// not the one in which the log was attached.
        /// </summary>
        private void Add(string what) => lines.Add(FormattableString.Invariant($"{frame()} {gameObject.name} {what}"));

        protected override void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter:" + other.name);

        protected override void OnTriggerStay2D(Collider2D other) => Add("TriggerStay:" + other.name);

        protected override void OnTriggerExit2D(Collider2D other) => Add("TriggerExit:" + other.name);

        /// <summary>
        /// Collisions log their start and end only. One that goes on adds no line, unlike a trigger
        /// stay.
        /// </summary>
        protected override void OnCollisionEnter2D(Collision2D c) => Add("CollisionEnter:" + c.collider!.name);

        protected override void OnCollisionExit2D(Collision2D c) => Add("CollisionExit:" + c.collider!.name);
    }
}
