/*
 * Checks the position, size, rotation, mirroring and art of the quads that sprites, tile maps and
 * lines turn into. Each test sets up renderers in a RenderFixture, builds, and compares the quads
 * with values worked out by hand or from the transform. World units become 16 pixels, the world
 * origin lies at (160, 90) on the target, and target y runs down, so going up in the world lowers
 * y.
 */
namespace Lanternfield.Engine.Tests.Rendering;

public sealed class RendererGeometryTests
{
    /// <summary>
    /// Each of the three causes toggles the mirror, so any two of them cancel: a flip with a
    /// negative scale draws unmirrored, as does a negative scale with a half turn.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f, false)]
    [InlineData(true, 1f, 0f, true)]
    [InlineData(false, -1f, 0f, true)]
    [InlineData(false, 1f, 180f, true)]
    [InlineData(true, -1f, 0f, false)]
    [InlineData(false, -1f, 180f, false)]
    [InlineData(true, 1f, 180f, false)]
    public void Mirror_is_flipX_xor_negative_scale_xor_half_turn_about_y(bool flipX, float scaleX, float yaw, bool mirrored)
    {
        using var f = new RenderFixture();
        var r = f.AddSprite("s", new Vector3(2, 1, 0));
        r.flipX = flipX;
        r.transform.localScale = new Vector3(scaleX, 1, 1);
        r.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);

        var q = f.Build().Single();

        Assert.Equal(mirrored, q.FlipX);
        Assert.False(q.FlipY);
        Assert.Equal(0f, q.Rotation, 4);
        // The sign of the scale goes into FlipX, so the quad's own scale stays positive, and the
        // origin and position below are the same in all cases.
        Assert.Equal(Vector2.One, q.Scale);
        Assert.Equal(new Vector2(8, 16), q.Origin);
        Assert.Equal(new Vector2(160 + 32, 90 - 16), q.Position);
    }

    [Fact]
    public void Both_scales_negative_is_a_half_turn_and_a_z_turn_goes_clockwise_on_the_picture()
    {
        using var f = new RenderFixture();
        var a = f.AddSprite("a", Vector3.Zero);
        a.transform.localScale = new Vector3(-2, -2, 1);
        // Order 1 puts this sprite after the first, so q[0] and q[1] can be told apart.
        var b = f.AddSprite("b", Vector3.Zero, order: 1);
        b.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        b.flipY = true;

        var q = f.Build();

        Assert.False(q[0].FlipX);
        // A half turn may come out as plus or minus pi, which look the same, so only the size of
        // the angle is compared.
        Assert.Equal(MathF.PI, MathF.Abs(q[0].Rotation), 4);
        Assert.Equal(new Vector2(2, 2), q[0].Scale);
        // A quarter turn that is positive in the world, where y runs up, is negative on the
        // target, where y runs down.
        Assert.Equal(-MathF.PI / 2, q[1].Rotation, 4);
        Assert.True(q[1].FlipY);
    }

    [Fact]
    public void Tile_map_draws_its_cells_from_the_top_left_on_whole_pixels_and_only_those_in_view()
    {
        using var f = new RenderFixture();
        var tileset = new Tileset("terrain", new[] { f.Box, f.Other });
        TilesetLibrary.Of(f.Runner.Runtime).Register(tileset);
        var go = new GameObject("map");
        go.transform.position = new Vector3(-2, -1, 0);
        var tm = go.AddComponent<Tilemap>();
        tm.tileset = "terrain";
        // Bottom row 1 0 2; top row 0 1 0; plus a far column out of view.
        tm.SetSize(40, 2, new int[80]);
        tm.SetTile(0, 0, 1);
        tm.SetTile(2, 0, 2);
        tm.SetTile(1, 1, 1);
        // This cell lies at world x 37, far past the view's right edge at 10, so it must add no
        // quad.
        tm.SetTile(39, 1, 1);
        var tr = go.AddComponent<TilemapRenderer>();
        tr.color = Color.red;

        var q = f.Build();

        Assert.Equal(3, q.Length);
        // A quad sits at its cell's top-left corner. Cell (0, 0) of a map at (-2, -1) has that
        // corner at (-2, 0), which is (128, 90) on the target.
        Assert.Equal(new Vector2(160 - 32, 90), q[0].Position);
        Assert.Equal(new Vector2(160, 90), q[1].Position);
        // Tile 2 is the tileset's second sprite, since 0 means an empty cell. Its art is 8 pixels
        // wide and is scaled by 2 to fill the 16 pixel cell.
        Assert.Equal(8, q[1].Source.Width);
        Assert.Equal(new Vector2(2, 2), q[1].Scale);
        Assert.Equal(new Vector2(160 - 16, 90 - 16), q[2].Position);
        Assert.All(q, x => Assert.Equal(Color.red, x.Color));
        Assert.All(q, x => Assert.Equal(Vector2.Zero, x.Origin));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Tile_map_cells_sit_exactly_where_the_transform_puts_their_corners(float turn)
    {
        // Placed, scaled, under a parent, turned or not: every drawn cell's corner is the
        // transform's own point for it, to the last bit.
        using var f = new RenderFixture();
        TilesetLibrary.Of(f.Runner.Runtime).Register(new Tileset("terrain", new[] { f.Box, f.Other }));
        var parent = new GameObject("parent");
        var go = new GameObject("map");
        go.transform.SetParent(parent.transform, false);
        var tm = go.AddComponent<Tilemap>();
        tm.tileset = "terrain";
        // The uneven origin and the 0.7 cell size keep corners off whole pixels, where different
        // ways of rounding would show.
        tm.origin = new Vector2(-7.3f, -4.1f);
        tm.cellSize = 0.7f;
        // One cell in three is empty and the others alternate between the two tiles.
        tm.SetSize(30, 20, Enumerable.Range(0, 600).Select(i => (i % 3) == 0 ? 0 : 1 + (i % 2)).ToArray());
        go.AddComponent<TilemapRenderer>();
        var rand = new System.Random(5);
        for (int round = 0; round < 20; round++)
        {
            parent.transform.position = new Vector3((float)rand.NextDouble() * 6 - 3, (float)rand.NextDouble() * 6 - 3, 0);
            // Parent scales run from 0.5 to 1.5 and differ by axis, so the turned map is also
            // skewed.
            parent.transform.localScale = new Vector3(0.5f + (float)rand.NextDouble(), 0.5f + (float)rand.NextDouble(), 1);
            go.transform.localPosition = new Vector3((float)rand.NextDouble() * 0.37f, (float)rand.NextDouble() * 0.37f, 0);
            go.transform.localEulerAngles = new Vector3(0, 0, turn);
            var quads = f.Build();
            Assert.NotEmpty(quads);
            var expected = new HashSet<Vector2>();
            for (int y = 0; y < tm.height; y++)
            {
                for (int x = 0; x < tm.width; x++)
                {
                    if (tm.GetTile(x, y) != 0)
                    {
                        // Row y + 1 gives the cell's top edge, since rows count upwards and quads
                        // start at the top left.
                        expected.Add(f.List.ToTarget(new Vector3(tm.CellToWorld(x, y + 1), 0)));
                    }
                }
            }

            // The set compares vectors exactly, so the smallest rounding difference fails. Only
            // drawn quads are looked up, because cells out of view have none.
            Assert.All(quads, q => Assert.Contains(q.Position, expected));
        }
    }

    [Fact]
    public void Line_segments_run_between_points_and_tiled_art_repeats_along_them()
    {
        using var f = new RenderFixture();
        var go = new GameObject("line");
        go.transform.position = new Vector3(1, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        // Points are now relative to the object at x 1, so the line starts at 160 + 16 = 176.
        line.useWorldSpace = false;
        line.SetPositions(new[] { Vector3.Zero, new Vector3(2.5f, 0, 0), new Vector3(2.5f, 2, 0) });
        line.width = 0.5f;
        line.numCornerVertices = 2;

        var solid = f.Build();
        // Two segments plus two pieces for the corner between them. The corner pieces come between
        // the segments, which makes the second segment solid[3].
        Assert.Equal(4, solid.Length);
        Assert.Null(solid[0].Texture);
        Assert.Equal(new Vector2(176, 90), solid[0].Position);
        // Without a texture the scale is the size in pixels: 2.5 units long is 40 and 0.5 wide is
        // 8.
        Assert.Equal(new Vector2(40, 8), solid[0].Scale);
        Assert.Equal(-MathF.PI / 2, solid[3].Rotation, 4);

        line.sprite = f.Box;
        line.textureMode = LineTextureMode.Tile;
        // With the corner pieces off, the count below holds tiled pieces only.
        line.numCornerVertices = 0;
        var tiled = f.Build();
        // 2.5 units of 1-unit art: 3 pieces, the last half wide; then 2 pieces up.
        Assert.Equal(5, tiled.Length);
        Assert.Equal(new[] { 16, 16, 8, 16, 16 }, tiled.Select(x => x.Source.Width).ToArray());
        Assert.Equal(new Vector2(176 + 32, 90), tiled[2].Position);
    }
}
