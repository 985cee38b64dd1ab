/*
 * Checks the static Physics2D queries (rays, lines, shape casts, overlaps) and the layer names and
 * masks that filter them. xUnit builds a new instance for each test case, so the constructor lays
 * out the same row of shapes along the x axis each time and steps once before the test body runs.
 * Expected numbers follow from that row: box from 2.5 to 3.5, trigger from 4.4 to 4.6, circle from
 * 5.5 to 6.5, wall from 9. Moving a shape in the constructor therefore changes expectations
 * throughout.
 */
namespace Lanternfield.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runner exists by the time the
    /// fixtures create objects.
    /// </summary>
    private readonly HeadlessRunner runner = new(new RunnerOptions { Seed = 1 });

    public QueryTests()
    {
        TestLayers.Name(); // the masks below go by name, which only content (or this) defines
        // Along the x axis: a box on Default at x=3, a circle on Enemies at x=6, a tile wall on Platform at x=9.
        PhysicsFixture.Box("box", new Vector2(3, 0), Vector2.One, Layers.Default);
        PhysicsFixture.Circle("circle", new Vector2(6, 0), 0.5f, TestLayers.Enemies);
        var wall = PhysicsFixture.Tiles("tiles", 12, 3, (x, y) => x == 9, TestLayers.Platform);
        // Lowered by one so the wall spans y = 0; unmoved, its bottom edge would lie exactly on
        // the line the rays travel.
        wall.transform.position = new Vector3(0, -1, 0);
        PhysicsFixture.Box("trigger", new Vector2(4.5f, 0), new Vector2(0.2f, 2f), Layers.Default, trigger: true);
        runner.Step();
    }

    public void Dispose() => runner.Dispose();

    private static readonly int All = (1 << Layers.Default) | (1 << TestLayers.Enemies) | (1 << TestLayers.Platform);

    /// <summary>
    /// The box's near face is at 3 - 0.5 = 2.5. The swept circle and square both reach 0.2 ahead of
    /// their centre, so they stop at 2.5 - 0.2 = 2.3.
    /// </summary>
    [Theory]
    [InlineData("ray", "box", 2.5f)]
    [InlineData("line", "box", 2.5f)]
    [InlineData("circle", "box", 2.3f)]
    [InlineData("boxcast", "box", 2.3f)]
    public void FirstHitIsTheNearest(string kind, string expected, float distance)
    {
        var hit = Cast(kind, Vector2.Zero, All);
        Assert.True(hit, $"{kind}: expected a hit");
        Assert.Equal(expected, hit.collider!.name);
        Assert.InRange(hit.distance, distance - 0.01f, distance + 0.01f); // shape casts meet within the solver's slop
        // The face that was hit points back towards the caster, hence -1 along x.
        Assert.Equal(-1f, hit.normal.X, 2);
    }

    /// <summary>
    /// Box and trigger share the Default layer, so a mask without it drops both; the first row also
    /// shows that triggers are reported.
    /// </summary>
    [Theory]
    [InlineData(0, "box,trigger,circle,tiles")]
    [InlineData(1, "circle,tiles")]
    [InlineData(2, "tiles")]
    public void AllHitsComeNearestFirstAndFollowTheMask(int maskKind, string expected)
    {
        int mask = maskKind switch
        {
            0 => All,
            1 => LayerMask.GetMask("Enemies", "Platform"),
            _ => LayerMask.GetMask("Platform"),
        };
        foreach (var kind in new[] { "ray", "circle", "boxcast" })
        {
            var hits = kind switch
            {
                "ray" => Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 20, mask),
                "circle" => Physics2D.CircleCastAll(Vector2.Zero, 0.2f, Vector2.UnitX, 20, mask),
                _ => Physics2D.BoxCastAll(Vector2.Zero, new Vector2(0.4f, 0.4f), 0, Vector2.UnitX, 20, mask),
            };
            Assert.Equal(expected, string.Join(",", Array.ConvertAll(hits, h => h.collider!.name)));
            for (int i = 1; i < hits.Length; i++)
            {
                // Equal distances pass, so ties may come in either order here.
                Assert.True(hits[i - 1].distance <= hits[i].distance, $"{kind}: hits out of order");
            }
        }
    }

    [Fact]
    public void TileHitIsExactAndARayStartingInsideAShapeSkipsIt()
    {
        // From x = 7 to the wall's face at 9 is 2, checked to four decimals, tighter than the slop
        // allowed for shape casts.
        var tile = Physics2D.Raycast(new Vector2(7, 0), Vector2.UnitX, 20, LayerMask.GetMask("Platform"));
        Assert.Equal(2f, tile.distance, 4);
        Assert.Equal(new Vector2(9, 0), tile.point);

        // From inside the box: the box is not reported, the circle is.
        var inside = Physics2D.Raycast(new Vector2(3, 0), Vector2.UnitX, 20, LayerMask.GetMask("Default", "Enemies"));
        // The trigger's near face at 4.4 comes before the circle's at 5.5, so it is the first hit
        // once the box around the start is skipped.
        Assert.Equal("trigger", inside.collider!.name);
        var noTriggers = Physics2D.Raycast(new Vector2(9.5f, 0), Vector2.UnitX, 20, All);
        Assert.False(noTriggers, "a ray starting inside the tile wall and leaving it hits nothing");
    }

    [Fact]
    public void ZeroDistanceCircleCastAndOverlapsReportWhatIsAtThePoint()
    {
        // With no distance to travel the cast acts as an overlap: the circle covers 6.4 to 6.8 and
        // the target ends at 6.5.
        var hit = Physics2D.CircleCast(new Vector2(6.6f, 0), 0.2f, Vector2.UnitX, 0, All);
        Assert.Equal("circle", hit.collider!.name);
        Assert.Equal(0f, hit.distance);
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(3.2f, 0.2f), All)!.name);
        Assert.Equal("tiles", Physics2D.OverlapPoint(new Vector2(9.5f, 0.5f), All)!.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0), All));
        // The centres are about 0.58 apart, less than the radii's sum of 0.7.
        Assert.Equal("circle", Physics2D.OverlapCircle(new Vector2(6.5f, 0.3f), 0.2f, All)!.name);
        Assert.Equal("tiles", Physics2D.OverlapBox(new Vector2(8.6f, 0), new Vector2(1f, 0.5f), 0, LayerMask.GetMask("Platform"))!.name);
        var results = new Collider2D?[4];
        // The area runs from 3.2 to 4.8, touching the box and the trigger but not the circle. The
        // return value is the number of slots filled, not the array's length.
        Assert.Equal(2, Physics2D.OverlapBoxNonAlloc(new Vector2(4f, 0), new Vector2(1.6f, 0.5f), 0, results, All));
        Assert.Equal("box", results[0]!.name);
        Assert.Equal("trigger", results[1]!.name);
    }

    [Fact]
    public void MovedStaticShapeIsFoundWhereItNowIs()
    {
        var box = GameObject.Find("box")!;
        box.transform.position = new Vector3(1.5f, 0, 0);
        runner.Step();
        // Centred on 1.5 and one unit wide, the box now has its near face at 1. A shape left
        // behind at its old place would give 2.5.
        Assert.Equal(1f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20, All).distance, 3);
    }

    [Fact]
    public void LayerNamesAndMatrix()
    {
        TestLayers.Name();
        Assert.Equal(8, LayerMask.NameToLayer("Player"));
        Assert.Equal("Platform", LayerMask.LayerToName(10));
        Assert.Equal((1 << 9) | (1 << 11), LayerMask.GetMask("Enemies", "IgnoreAll"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Physics2D.IgnoreLayerCollision(TestLayers.Player, TestLayers.Enemies);
        // Asked with the layers swapped, since ignoring a pair must hold in both directions.
        Assert.True(Physics2D.GetIgnoreLayerCollision(TestLayers.Enemies, TestLayers.Player));
        Assert.False(Physics2D.GetIgnoreLayerCollision(TestLayers.Player, TestLayers.Platform));
    }

    /// <summary>
    /// Define answers with a message, which must contain the given reason. The second and third
    /// cases clash from opposite sides: a taken number with a new name, and a taken name with a new
    /// number.
    /// </summary>
    [Theory]
    [InlineData(31, "Far", "out of range")]
    [InlineData(8, "Hero", "layer 8 is already 'Player'")]
    [InlineData(20, "Player", "'Player' is already layer 8")]
    [InlineData(21, "", "must not be empty")]
    public void A_layer_name_that_clashes_is_refused_with_the_reason(int layer, string name, string reason)
    {
        TestLayers.Name();
        Assert.Contains(reason, Layers.Define(layer, name));
    }

    /// <summary>
    /// Each kind sweeps 20 units along +x, past the wall at 9. Linecast takes an end point instead
    /// of a direction and length, and an unknown kind falls through to the box cast.
    /// </summary>
    private static RaycastHit2D Cast(string kind, Vector2 from, int mask) => kind switch
    {
        "ray" => Physics2D.Raycast(from, Vector2.UnitX, 20, mask),
        "line" => Physics2D.Linecast(from, from + new Vector2(20, 0), mask),
        "circle" => Physics2D.CircleCast(from, 0.2f, Vector2.UnitX, 20, mask),
        _ => Physics2D.BoxCast(from, new Vector2(0.4f, 0.4f), 0, Vector2.UnitX, 20, mask),
    };
}
