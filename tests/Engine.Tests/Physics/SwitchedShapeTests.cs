/*
 * Switches colliders off, changes something meanwhile (position, scale, outline or the body they
 * hang on), switches them on and checks what queries and contact messages then report. Switch
 * picks between deactivating the whole object and disabling just the collider. Enter and exit
 * counts come from a ContactLog and add up over a test, so later expectations include earlier
 * events.
 */
namespace Lanternfield.Engine.Tests.Physics;

/// <summary>
/// Shapes switched off and on again (a hazard between bursts, a pooled effect put away): while off
/// nothing meets them; back on, they stand where and as their object is now, whatever changed
/// meanwhile.
/// </summary>
public sealed class SwitchedShapeTests : IDisposable
{
    private readonly HeadlessRunner runner = new(new RunnerOptions { Seed = 1 });

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Covers both ways of switching, with the zone as a lone collider and on a kinematic body.
    /// </summary>
    [Theory]
    [InlineData("object", false)]
    [InlineData("object", true)]
    [InlineData("shape", false)]
    [InlineData("shape", true)]
    public void AZoneSwitchedOffAndOnMeetsWhatIsThereWhenItComesBack(string how, bool onBody)
    {
        var zone = PhysicsFixture.Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        if (onBody)
        {
            zone.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        }

        var box = zone.GetComponent<BoxCollider2D>()!;
        var visitor = PhysicsFixture.Box("visitor", new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        var rb = visitor.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var log = visitor.AddComponent<ContactLog>();
        runner.Step(2);
        Assert.Equal(1, log.Count("TriggerEnter:zone"));

        Switch(zone, box, how, false);
        runner.Step(2);
        Assert.Equal(1, log.Count("TriggerExit:zone"));
        // The visitor reaches only 0.25 from the origin, so at (0.4, 0.4) just the zone could have
        // answered.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.4f, 0.4f)));

        // Moved and grown while off: back on, it is found at its new place and size only.
        zone.transform.position = new Vector3(4, 0, 0);
        zone.transform.localScale = new Vector3(2, 2, 1);
        // Tells the new size from the old: at double size the zone spans 3 to 5 and meets the
        // visitor, which begins at 4.55; at its old size it would end at 4.5 and miss.
        visitor.transform.position = new Vector3(4.8f, 0, 0);
        Switch(zone, box, how, true);
        runner.Step(2);
        // One enter from before the switch plus one for the return.
        Assert.Equal(2, log.Count("TriggerEnter:zone"));
        Assert.Equal("zone", Physics2D.OverlapPoint(new Vector2(3.1f, 0.9f))?.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0)));
    }

    [Fact]
    public void AShapeSwitchedOffOnABodyThatGoesComesBackAsAStillShape()
    {
        var holder = new GameObject("holder");
        var body = holder.AddComponent<Rigidbody2D>();
        // Keeps the holder from falling, so the part stays at x = 1.
        body.gravityScale = 0;
        var part = new GameObject("part");
        part.transform.SetParent(holder.transform);
        part.transform.position = new Vector3(1, 0, 0);
        part.AddComponent<CircleCollider2D>().radius = 0.5f;
        runner.Step();
        Assert.Same(body, part.GetComponent<CircleCollider2D>()!.attachedRigidbody);

        part.SetActive(false);
        // Destroys the body component and not the holder, while the part is off. The step that
        // follows lets the removal take effect before the part returns.
        EngineObject.Destroy(body);
        runner.Step();
        part.SetActive(true);
        runner.Step();
        var shape = part.GetComponent<CircleCollider2D>()!;
        Assert.Null(shape.attachedRigidbody);
        // The part covers 0.5 to 1.5 along x, so 1.4 is inside if it kept its place and radius
        // without the body.
        Assert.Equal("part", Physics2D.OverlapPoint(new Vector2(1.4f, 0))?.name);
    }

    [Fact]
    public void APolygonWhosePointsChangedWhileOffComesBackWithTheNewOutline()
    {
        var go = new GameObject("ramp");
        var poly = go.AddComponent<PolygonCollider2D>();
        runner.Step();
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.4f, 0.4f)));

        go.SetActive(false);
        // Set between off and on with no step in between, so the switch-on itself has to pick up
        // the new points.
        poly.points = [new(0, 0), new(3, 0), new(0, 3)];
        go.SetActive(true);
        runner.Step();
        // The slanted edge runs along x + y = 3; this point sums to 2.5 and is inside.
        Assert.Equal("ramp", Physics2D.OverlapPoint(new Vector2(2, 0.5f))?.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-0.4f, -0.4f)));
    }

    /// <summary>
    /// Any value of how other than "object" disables the collider alone, leaving its object and
    /// body active.
    /// </summary>
    private static void Switch(GameObject go, Collider2D shape, string how, bool on)
    {
        if (how == "object")
        {
            go.SetActive(on);
        }
        else
        {
            shape.enabled = on;
        }
    }
}
