/*
 * Runs small physics scenes without a display and checks which contact messages colliders receive.
 * Each test places boxes through PhysicsFixture, attaches a ContactLog that records messages as
 * "Kind:otherName", and steps the runner. xUnit makes a new instance per test, so each scene has
 * its own runner, which Dispose ends. The assertions count the log lines and, where order matters,
 * look at the first and last of them.
 */
namespace Lanternfield.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly HeadlessRunner runner = new(new RunnerOptions { Seed = 1 });

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// The same path is travelled in three ways: by writing the position with no body at all, by a
    /// kinematic body and by a dynamic one. All must give the same messages.
    /// </summary>
    [Theory]
    [InlineData("transform")]
    [InlineData("kinematic")]
    [InlineData("dynamic")]
    public void MoverPassingAStaticTriggerGetsEnterStayExit(string how)
    {
        var zone = PhysicsFixture.Box("zone", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var mover = PhysicsFixture.Box("mover", new Vector2(-3, 0), new Vector2(0.5f, 0.5f));
        var log = mover.AddComponent<ContactLog>();
        Rigidbody2D? rb = null;
        if (how != "transform")
        {
            rb = mover.AddComponent<Rigidbody2D>();
            rb.bodyType = how == "kinematic" ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
            // Without this the dynamic body would fall away instead of crossing the zone.
            rb.gravityScale = 0;
            rb.velocity = new Vector2(3, 0);
        }

        for (int i = 0; i < 120; i++)
        {
            if (rb == null)
            {
                // Moves by hand at the pace of the bodies, 3 units a second at 60 steps a second,
                // so 120 steps lead from -3 to about 3.
                mover.transform.position += new Vector3(3f / 60f, 0, 0);
            }

            runner.Step();
        }

        Assert.True(mover.transform.position.X > 2, $"{how}: the mover did not get past the zone (x = {mover.transform.position.X})");
        Assert.Equal(1, log.Count("TriggerEnter:zone"));
        Assert.Equal(1, log.Count("TriggerExit:zone"));
        // The boxes overlap while x is between -0.75 and 0.75, about 30 steps at 0.05 each, so
        // more than 5 is a loose lower bound that leaves room for timing.
        Assert.True(log.Count("TriggerStay:zone") > 5, $"{how}: stay messages {log.Count("TriggerStay:zone")}");
        Assert.Equal(1, zoneLog.Count("TriggerEnter:mover"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:mover"));
        Assert.Equal("TriggerEnter:zone", log.Lines[0]);
        Assert.Equal("TriggerExit:zone", log.Lines[^1]);
    }

    [Fact]
    public void AMovingTriggerMeetsStillShapesOfBothKindsAndStillPairsStaySilent()
    {
        // Still shapes never look for partners themselves; the moving side finds them.
        var solid = PhysicsFixture.Box("solid", new Vector2(0, 0), new Vector2(1, 1));
        var zone = PhysicsFixture.Box("zone", new Vector2(3, 0), new Vector2(1, 1), trigger: true);
        // Overlaps zone from the start, but neither of them has a body or moves, so no message may
        // pass between the two.
        var stillZone = PhysicsFixture.Box("stillZone", new Vector2(3, 0.2f), new Vector2(1, 1), trigger: true);
        var stillLog = stillZone.AddComponent<ContactLog>();
        var probe = PhysicsFixture.Box("probe", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), trigger: true);
        var log = probe.AddComponent<ContactLog>();
        var rb = probe.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.velocity = new Vector2(6, 0);
        runner.StepSeconds(2);

        Assert.True(probe.transform.position.X > 5, $"the probe stopped at x = {probe.transform.position.X}");
        // The solid box is no trigger, yet it counts here too: one trigger in the pair, the probe,
        // is enough to make the messages trigger messages.
        foreach (var other in new[] { "solid", "zone", "stillZone" })
        {
            Assert.Equal(1, log.Count("TriggerEnter:" + other));
            Assert.Equal(1, log.Count("TriggerExit:" + other));
        }

        Assert.Equal(0, stillLog.Count("TriggerEnter:zone"));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("remove")]
    public void TakingAShapeAwaySendsExit(string how)
    {
        var zone = PhysicsFixture.Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        var player = PhysicsFixture.Box("player", Vector2.Zero, new Vector2(0.5f, 0.5f));
        player.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var log = player.AddComponent<ContactLog>();
        // The two boxes start on top of each other, so the enter message comes without any
        // movement.
        runner.Step(3);
        Assert.Equal(1, log.Count("TriggerEnter:zone"));
        // The exit must arrive whether the collider is switched off, its object is deactivated or
        // the object is destroyed. The log sits on the player, which stays, and the message must
        // still name the zone.
        switch (how)
        {
            case "disable":
                zone.GetComponent<BoxCollider2D>()!.enabled = false;
                break;
            case "deactivate":
                zone.SetActive(false);
                break;
            default:
                EngineObject.Destroy(zone);
                break;
        }

        runner.Step(3);
        Assert.Equal(1, log.Count("TriggerExit:zone"));
        Assert.Equal("TriggerExit:zone", log.Lines[^1]);
    }

    [Fact]
    public void ChangingShapesInsideAMessageIsSafe()
    {
        var zone = PhysicsFixture.Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        zone.AddComponent<SpawnOnEnter>();
        var player = PhysicsFixture.Box("player", Vector2.Zero, new Vector2(0.5f, 0.5f));
        player.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        runner.Step(5);
        Assert.NotNull(GameObject.Find("spawned"));
        Assert.Empty(runner.Errors());
    }

    [Fact]
    public void DroppedBoxLandsAndCollidesThenToppleWhenPushedHigh()
    {
        var floor = PhysicsFixture.Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var crate = PhysicsFixture.Box("crate", new Vector2(0, 3), new Vector2(1, 1));
        var rb = crate.AddComponent<Rigidbody2D>();
        var log = crate.AddComponent<ContactLog>();
        runner.StepSeconds(2);
        // The floor's top is at y = 0 and the crate is 1 high, so at rest its centre is near 0.5.
        // The single enter message checked next means it did not leave the floor again after
        // landing.
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(1, log.Count("CollisionEnter:floor"));
        Assert.True(log.Count("CollisionStay:floor") > 10);

        // A push above the centre of mass turns the box over.
        for (int i = 0; i < 20; i++)
        {
            // The force acts at height 0.95 while the centre of the crate is near 0.5, so it turns
            // the box as well as pushing it to the right.
            rb.AddForceAtPosition(new Vector2(12, 0), new Vector2(-0.5f, 0.95f));
            runner.Step();
        }

        runner.StepSeconds(2);
        // The remainder makes all four faces alike. A box at rest gives a value near 0 or, when
        // slightly short of a quarter turn, near 90, so both ends are accepted below.
        float turn = MathF.Abs(crate.transform.eulerAngles.Z % 90f);
        Assert.True(crate.transform.position.X > 0.8f, $"the box should have rolled right, x = {crate.transform.position.X}");
        Assert.True(turn < 3 || turn > 87, $"the box should rest on a face, turned {crate.transform.eulerAngles.Z}");
        // The sign is dropped because rolling to the right turns clockwise, which counts as
        // negative.
        Assert.True(MathF.Abs(rb.rotation) > 45, $"the box should have toppled, rotation {rb.rotation}");
        _ = floor;
    }

    private sealed class SpawnOnEnter : Behaviour
    {
        /// <summary>
        /// Makes three changes while contact messages are being sent: it adds a body, resizes its
        /// own collider and destroys the object that entered. The new box is placed at (5, 5),
        /// outside the enlarged zone, so it does not set off this handler again.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            PhysicsFixture.Box("spawned", new Vector2(5, 5), Vector2.One).AddComponent<Rigidbody2D>();
            GetComponent<BoxCollider2D>()!.size = new Vector2(2, 2);
            EngineObject.Destroy(other.gameObject);
        }
    }
}
