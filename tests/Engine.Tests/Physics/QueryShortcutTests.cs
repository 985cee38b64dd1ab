namespace Lanternfield.Engine.Tests.Physics;

/// <summary>
/// The shortcuts of the queries give what the long way gives: a ray turned away by a tile map's
/// empty cells hits nothing the grid walk would hit (also after tiles change or the map moves), and a box, circle
/// or point query scanning a sparse layer finds what the library's tree finds.
/// </summary>
public sealed class QueryShortcutTests : IDisposable
{
    private readonly HeadlessRunner runner = new(new RunnerOptions { Seed = 1 });

    public void Dispose()
    {
        TileGrid.useQuickReject = true;
        runner.Dispose();
    }

    private static readonly Vector2[] Axes = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    [Fact]
    public void TileRaysMatchTheGridWalkAsTilesChange()
    {
        // A sparse map: a floor, a few pillars and loose blocks, placed off the origin and scaled.
        var go = PhysicsFixture.Tiles("map", 90, 20, (x, y) => y == 0 || (x % 13 == 5 && y < 6) || (x * 7 % 23 == 3 && y == 9));
        go.transform.position = new Vector3(-3.5f, 1.25f, 0);
        go.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // Two more layers of the same map (same frame and size), as a level's ground, walls and
        // platforms are: a ray shares its shortcut's cells among them.
        var walls = PhysicsFixture.Tiles("walls", 90, 20, (x, y) => x % 17 == 8 && y is > 3 and < 12, layer: 6);
        var ledges = PhysicsFixture.Tiles("ledges", 90, 20, (x, y) => y == 7 && x % 9 < 3, layer: 6);
        foreach (var layer in new[] { walls, ledges })
        {
            layer.transform.position = go.transform.position;
            layer.transform.localScale = go.transform.localScale;
        }

        runner.Step();
        var world = go.runtime!.Services.Get<PhysicsWorld>()!;
        var all = new List<RaycastHit2D>();
        var allWalked = new List<RaycastHit2D>();
        var tc = go.GetComponent<TilemapCollider2D>()!;
        var map = go.GetComponent<Tilemap>()!;
        var rng = new Random(11);
        for (int round = 0; round < 3; round++)
        {
            if (round == 1)
            {
                map.SetTile(20, 3, 1); // tiles added where rays go
                map.SetTile(21, 3, 1);
                map.SetTile(5, 2, 0); // and one taken away
                go.transform.position = new Vector3(-2.25f, 0.75f, 0); // and the map moved
            }

            if (round == 2)
            {
                map.SetSize(60, 12, null);
                map.SetTile(30, 4, 1);
            }

            // The same map built afresh (nothing remembered from before) is what the rays must see.
            var twinObject = PhysicsFixture.Tiles("twin" + round, map.width, map.height, (x, y) => map.GetTile(x, y) != 0, layer: 5);
            twinObject.transform.position = go.transform.position;
            twinObject.transform.localScale = go.transform.localScale;
            runner.Step();
            var twin = twinObject.GetComponent<TilemapCollider2D>()!;
            for (int r = 0; r < 3000; r++)
            {
                var from = new Vector2((float)(rng.NextDouble() * 50) - 6, (float)(rng.NextDouble() * 12) - 1);
                // Rays along the cell lines and ending on them, besides random ones.
                if (r % 5 == 0)
                {
                    from = new Vector2(MathF.Round(from.X * 2) / 2, MathF.Round(from.Y * 2) / 2);
                }

                float angle = (float)(rng.NextDouble() * MathF.Tau);
                var dir = r % 3 == 0 ? Axes[rng.Next(4)] : new Vector2(MathF.Cos(angle), MathF.Sin(angle)); // the movers' rays go along the axes
                float length = r % 11 == 0 ? 40f : r % 13 == 0 ? 1000f : (float)(rng.NextDouble() * 3);
                var to = from + (dir * length);

                TileGrid.useQuickReject = true;
                bool quick = TileGrid.Raycast(tc, from, to, out float fq, out var nq);
                TileGrid.useQuickReject = false;
                bool walk = TileGrid.Raycast(twin, from, to, out float fw, out var nw);
                string where = $"round {round}, ray {r} from {from} to {to}";
                Assert.True(quick == walk, where);
                Assert.True(fq.Equals(fw) && nq == nw, where);

                TileGrid.useQuickReject = true;
                world.RaycastAll(from, dir, length, 1 << 6, all);
                TileGrid.useQuickReject = false;
                world.RaycastAll(from, dir, length, 1 << 6, allWalked);
                Assert.Equal(string.Join(" | ", allWalked.ConvertAll(Describe)), string.Join(" | ", all.ConvertAll(Describe)));
            }
        }
    }

    [Fact]
    public void RowRaysSaidClearHitNothing()
    {
        // Tiles (ground, walls, ledges) and shapes, fixed and falling, on one layer; rows of rays
        // such as a body's side probes, near things and in the open.
        PhysicsFixture.Tiles("ground", 60, 16, (x, y) => y == 0 || (x % 11 == 4 && y < 5) || (y == 8 && x % 7 < 2), layer: 4);
        var movers = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            var go = i % 3 == 0
                ? PhysicsFixture.Circle("ball" + i, new Vector2((i * 1.9f) + 0.5f, 3 + (i % 5)), 0.35f, layer: 4)
                : PhysicsFixture.Box("crate" + i, new Vector2((i * 1.9f) + 0.5f, 2 + (i % 4)), new Vector2(0.6f, 0.5f), layer: 4);
            if (i % 2 == 0)
            {
                go.AddComponent<Rigidbody2D>();
            }

            movers.Add(go);
        }

        runner.Step();
        var world = movers[0].runtime!.Services.Get<PhysicsWorld>()!;
        var rng = new Random(3);
        var hits = new List<RaycastHit2D>();
        int clear = 0, mayHit = 0;
        Span<float> ys = stackalloc float[4];
        for (int frame = 0; frame < 40; frame++)
        {
            runner.Step();
            for (int q = 0; q < 60; q++)
            {
                float x = (float)(rng.NextDouble() * 62) - 1;
                float bottom = q % 4 == 0 ? 1.015f : (float)(rng.NextDouble() * 12); // just above the ground, as a standing body's lowest probe
                float spacing = (float)(rng.NextDouble() * 0.4);
                for (int k = 0; k < ys.Length; k++)
                {
                    ys[k] = bottom + (spacing * k);
                }

                float dirX = q % 2 == 0 ? 1 : -1;
                float length = q % 5 == 0 ? 0.03f : (float)(rng.NextDouble() * 2);
                if (world.RowRaysMayHit(x, dirX, length, ys, 1 << 4))
                {
                    mayHit++;
                    continue;
                }

                clear++;
                for (int k = 0; k < ys.Length; k++)
                {
                    world.RaycastAll(new Vector2(x, ys[k]), new Vector2(dirX, 0), length, 1 << 4, hits);
                    Assert.True(hits.Count == 0, $"frame {frame}, row {q}: said clear, yet the ray at {ys[k]} hits {(hits.Count > 0 ? hits[0].collider!.name : "")}");
                }
            }
        }

        Assert.True(clear > 200 && mayHit > 200, $"{clear} clear, {mayHit} maybe: the rows should come out both ways");
    }

    [Fact]
    public void BoxesSaidFreeOfShapesGiveRaysTheTileHitsAlone()
    {
        // Ground and ledges with crates and balls about, some falling, as under walking bodies;
        // the rays in a box said free must get from the tiles alone what the full cast gives.
        PhysicsFixture.Tiles("ground", 60, 16, (x, y) => y == 0 || (x % 11 == 4 && y < 5) || (y == 8 && x % 7 < 2), layer: 4);
        for (int i = 0; i < 30; i++)
        {
            var go = i % 3 == 0
                ? PhysicsFixture.Circle("ball" + i, new Vector2((i * 1.9f) + 0.5f, 3 + (i % 5)), 0.35f, layer: 4)
                : PhysicsFixture.Box("crate" + i, new Vector2((i * 1.9f) + 0.5f, 2 + (i % 4)), new Vector2(0.6f, 0.5f), layer: 4);
            if (i % 2 == 0)
            {
                go.AddComponent<Rigidbody2D>();
            }
        }

        runner.Step();
        var world = runner.Runtime.Services.Get<PhysicsWorld>()!;
        var rng = new Random(5);
        var full = new RaycastHit2D[8];
        var tiles = new RaycastHit2D[8];
        Span<float> heights = stackalloc float[3];
        int free = 0, near = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            runner.Step();
            for (int q = 0; q < 60; q++)
            {
                // Four probes down (or up) from a body's bottom (or top) edge, as a mover casts them.
                float left = (float)(rng.NextDouble() * 62) - 1;
                float width = (float)(rng.NextDouble() * 1.2);
                float y = q % 3 == 0 ? 1.015f : (float)(rng.NextDouble() * 12);
                float dirY = q % 4 == 0 ? 1 : -1;
                float length = q % 5 == 0 ? 0.025f : (float)(rng.NextDouble() * 1.5);
                var min = new Vector2(left, MathF.Min(y, y + (dirY * length)));
                var max = new Vector2(left + width, MathF.Max(y, y + (dirY * length)));
                if (world.ShapesMayReach(min, max, 1 << 4))
                {
                    near++;
                    continue;
                }

                free++;

                // A row of side probes across the same box asks the tile maps alone the same.
                heights[0] = min.Y;
                heights[1] = (min.Y + max.Y) / 2;
                heights[2] = max.Y;
                Assert.Equal(world.RowRaysMayHit(left, 1, width, heights, 1 << 4), world.RowRaysMayHitTiles(left, 1, width, heights, 1 << 4));
                for (int k = 0; k < 4; k++)
                {
                    var origin = new Vector2(left + (width * k / 3), y);
                    int n = world.RaycastAll(origin, new Vector2(0, dirY), length, 1 << 4, full);
                    int m = world.RaycastTiles(origin, new Vector2(0, dirY), length, 1 << 4, tiles);
                    Assert.Equal(string.Join(" | ", full.Take(n).Select(Describe)), string.Join(" | ", tiles.Take(m).Select(Describe)));
                }
            }
        }

        Assert.True(free > 200 && near > 200, $"{free} free, {near} near: the boxes should come out both ways");
    }

    private static string Describe(RaycastHit2D h) => FormattableString.Invariant($"{h.collider!.name}@{h.fraction:R},{h.normal.X:R},{h.normal.Y:R}");

    [Fact]
    public void LayerScanFindsWhatTheTreeFinds()
    {
        // A crowded layer 0 (the tree) and a sparse layer 9, some of its shapes moving.
        for (int i = 0; i < 120; i++)
        {
            PhysicsFixture.Box("crowd" + i, new Vector2(i % 30, i / 30 * 2), new Vector2(0.9f, 0.9f));
        }

        var movers = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var go = i % 3 == 0
                ? PhysicsFixture.Circle("few" + i, new Vector2(i * 2.5f, 9), 0.6f, layer: 9)
                : PhysicsFixture.Box("few" + i, new Vector2(i * 2.5f, 10), new Vector2(1.2f, 0.7f), layer: 9, trigger: i % 4 == 1);
            if (i % 2 == 0)
            {
                go.AddComponent<Rigidbody2D>();
            }

            movers.Add(go);
        }

        runner.Step();
        var world = movers[0].runtime!.Services.Get<PhysicsWorld>()!;
        var rng = new Random(5);
        var scan = new List<Collider2D>();
        var tree = new List<Collider2D>();
        for (int frame = 0; frame < 60; frame++)
        {
            if (frame == 20)
            {
                movers[3].transform.position = new Vector3(4, 3, 0); // moved by hand
                movers[5].SetActive(false);
            }

            runner.Step();
            for (int q = 0; q < 30; q++)
            {
                var at = new Vector2((float)(rng.NextDouble() * 32) - 1, (float)(rng.NextDouble() * 14) - 2);
                var size = new Vector2((float)(rng.NextDouble() * 6), (float)(rng.NextDouble() * 3));
                float radius = q % 3 == 1 ? (float)(rng.NextDouble() * 2) : 0;
                bool point = q % 3 == 2;
                float angle = q % 4 == 0 ? 30 : 0;
                int mask = q % 5 == 0 ? (1 << 9) | 1 : 1 << 9;

                world.useLayerQuery = true;
                world.Overlap(at, size, radius, angle, point, mask, scan);
                world.useLayerQuery = false;
                world.Overlap(at, size, radius, angle, point, mask, tree);
                Assert.Equal(string.Join(",", tree.ConvertAll(c => c.name)), string.Join(",", scan.ConvertAll(c => c.name)));
            }
        }

        world.useLayerQuery = true;
    }
}
