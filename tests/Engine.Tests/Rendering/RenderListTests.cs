/*
 * Checks which quads the render list holds after a build, in what order, and at what cost in
 * batches and memory. Tests place sprites and lines through RenderFixture, call Build, and look at
 * the returned quads or at the list itself. The fixture's camera starts at the world origin and
 * shows 20 by 11.25 units at 16 pixels a unit, so positions beyond about 10 across or 5.6 up are
 * out of view. Changes to the scene show up only at the next build.
 */
namespace Lanternfield.Engine.Tests.Rendering;

public sealed class RenderListTests
{
    [Fact]
    public void Quads_come_in_layer_then_order_then_creation_order()
    {
        using var f = new RenderFixture();
        // Distinct x positions name the renderers in the output.
        f.AddSprite("front", new Vector3(1, 0, 0), layer: "Foreground");
        // Order counts only within a layer: 50 in the Background still comes before -1 in the
        // default layer, and -100 in Top still comes last.
        f.AddSprite("back", new Vector3(2, 0, 0), layer: "Background", order: 50);
        f.AddSprite("mid-high", new Vector3(3, 0, 0), order: 2);
        f.AddSprite("mid-low", new Vector3(4, 0, 0), order: -1);
        f.AddSprite("mid-high-later", new Vector3(5, 0, 0), order: 2);
        // An unknown layer name is not an error here; the sprite lands where a default-layer
        // sprite of order 3 would.
        f.AddSprite("unknown-layer", new Vector3(6, 0, 0), layer: "NoSuchLayer", order: 3);
        f.AddSprite("top", new Vector3(7, 0, 0), layer: "Top", order: -100);
        var hidden = f.AddSprite("disabled", new Vector3(8, 0, 0), layer: "Top");
        hidden.enabled = false;

        // Turns the pixel position back into the x that names the sprite: 192 gives (192 - 160) /
        // 16 = 2.
        var xs = f.Build().Select(q => (int)System.Math.Round((q.Position.X - 160) / 16)).ToArray();

        Assert.Equal(new[] { 2, 4, 3, 5, 6, 1, 7 }, xs);
    }

    [Fact]
    public void Reactivated_renderer_keeps_its_place_and_inactive_ones_are_skipped()
    {
        using var f = new RenderFixture();
        var a = f.AddSprite("a", new Vector3(1, 0, 0));
        f.AddSprite("b", new Vector3(2, 0, 0));
        a.gameObject.SetActive(false);
        Assert.Single(f.Build());

        // Both sprites have equal sort keys, so a place given anew on activation would put this
        // one behind b.
        a.gameObject.SetActive(true);
        var xs = f.Build().Select(q => (int)System.Math.Round((q.Position.X - 160) / 16)).ToArray();
        Assert.Equal(new[] { 1, 2 }, xs);

        EngineObject.Destroy(a.gameObject);
        // The destroyed object is removed during the step, so the step must come before the build.
        f.Runner.Step();
        Assert.Single(f.Build());
    }

    [Fact]
    public void Equal_keys_group_by_atlas_page_so_one_batch_per_page_and_layer()
    {
        using var f = new RenderFixture();
        for (int i = 0; i < 20; i++)
        {
            // The art alternates, so creation order alone would switch pages at every sprite and
            // need twenty batches for these twenty.
            f.AddSprite("s" + i, new Vector3((i % 10) - 5, 0, 0), i % 2 == 0 ? f.Box : f.Other);
        }

        f.AddSprite("top", Vector3.Zero, f.Box, layer: "Top");
        f.Build();

        Assert.Equal(21, f.List.Count);
        // Two batches for the two kinds of art in the default layer and one for the sprite in Top,
        // although that shares its art with one of them.
        Assert.Equal(3, f.List.CountBatches());
    }

    [Fact]
    public void Sprites_outside_the_view_are_dropped()
    {
        using var f = new RenderFixture();
        f.AddSprite("in", new Vector3(9.5f, 0, 0));
        f.AddSprite("far right", new Vector3(14, 0, 0));
        f.AddSprite("far below", new Vector3(0, -9, 0));

        Assert.Single(f.Build());
    }

    [Fact]
    public void Sprites_filed_far_away_come_into_view_when_they_or_the_camera_move()
    {
        // Far sprites sit in grid cells the view does not touch; moving either side brings them in.
        using var f = new RenderFixture();
        var walker = f.AddSprite("walker", new Vector3(200, 0, 0));
        var child = f.AddSprite("child", new Vector3(300, 0, 0));
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(300, 0, 0);
        // Passing true keeps the child's world position at 300, so later only its parent moves.
        // This covers a sprite whose own transform is never set again.
        child.transform.SetParent(parent.transform, true);
        f.AddSprite("still", new Vector3(500, 0, 0));
        // This build must come before the moves, so that the sprites are already filed in far
        // cells when they change place.
        Assert.Empty(f.Build());

        walker.transform.position = new Vector3(1, 0, 0);
        parent.transform.position = new Vector3(-2, 0, 0);
        Assert.Equal(2, f.Build().Length);

        f.Camera.transform.position = new Vector3(500, 0, f.Camera.transform.position.Z);
        Assert.Single(f.Build());
    }

    [Fact]
    public void A_sprite_that_grows_far_past_its_cell_is_still_drawn()
    {
        // A sprite reaching further than the grid's margin is gathered every frame.
        using var f = new RenderFixture();
        // 64 pixels at 2 per unit make 32 units, so from x -40 it reaches to -8, past the view's
        // left edge at -10.
        var big = new Sprite("big", f.Atlas, 0, new PixelRect(0, 0, 64, 64), new Vector2(0, 0), default, pixelsPerUnit: 2);
        var r = f.AddSprite("banner", new Vector3(-40, -3, 0));
        Assert.Empty(f.Build());

        r.sprite = big; // 32 units wide from its left edge, so it crosses the view
        Assert.Single(f.Build());
    }

    [Fact]
    public void A_line_skipped_as_out_of_view_would_have_drawn_nothing()
    {
        // Lines are gathered every frame and skipped by their points; a skipped one must be one
        // whose every quad the list would have dropped anyway, whatever its shape or art.
        using var f = new RenderFixture();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        // ViewBounds is read from the list, so a build has to set it first.
        f.Build();
        var view = f.List.ViewBounds;
        float w = view.Z - view.X, h = view.W - view.Y;
        // The fixed seed repeats the same lines on each run, so the index in a failure message
        // leads back to the same line.
        var rand = new System.Random(7);
        // Gives a value from 1.5 spans below the view's low edge to 1.5 spans above its high edge,
        // so points fall both inside and around the view.
        float Near(float lo, float span) => lo + (((float)rand.NextDouble() * 4f) - 1.5f) * span;
        int skipped = 0, drawn = 0;
        for (int i = 0; i < 3000; i++)
        {
            var points = new Vector3[2 + rand.Next(3)];
            points[0] = new Vector3(Near(view.X, w), Near(view.Y, h), 0);
            for (int k = 1; k < points.Length; k++)
            {
                // One segment in four, on average, may run up to 1.5 view widths along either
                // axis, which yields lines that cross the view with their ends outside. The others
                // stay within one unit.
                float reach = rand.Next(4) == 0 ? 3f * w : 2f;
                points[k] = points[k - 1] + new Vector3(((float)rand.NextDouble() - 0.5f) * reach, ((float)rand.NextDouble() - 0.5f) * reach, 0);
            }

            line.SetPositions(points);
            line.width = rand.Next(3) == 0 ? 4f : 0.2f;
            line.loop = rand.Next(2) == 0;
            line.numCornerVertices = rand.Next(3);
            line.sprite = rand.Next(2) == 0 ? f.Box : null;
            line.textureMode = rand.Next(2) == 0 ? LineTextureMode.Tile : LineTextureMode.Stretch;
            int before = f.List.Count;
            // Emit is called directly, without asking MayReach first, and the list's own count
            // tells whether any quad was kept.
            line.Emit(f.List);
            bool drew = f.List.Count > before;
            // The rule runs one way: a line that cannot reach must draw nothing, while one that
            // may reach and still draws nothing is allowed and counted in neither total.
            if (!line.MayReach(view))
            {
                Assert.False(drew, $"line {i} through {string.Join(" ", points)} was skipped but draws");
                skipped++;
            }
            else if (drew)
            {
                drawn++;
            }
        }

        // Without enough lines of both kinds the loop could pass while checking hardly anything.
        Assert.True(skipped > 500 && drawn > 500, $"{skipped} skipped, {drawn} drawn");
    }

    [Fact]
    public void A_line_crossing_the_view_with_both_ends_outside_is_drawn()
    {
        using var f = new RenderFixture();
        var line = new GameObject("laser").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-500, 0, 0), new Vector3(500, 0, 0) });
        Assert.Single(f.Build());

        // Both ends are within the view's width but far above it, so the y range alone must rule
        // the line out.
        line.SetPositions(new[] { new Vector3(-5, 200, 0), new Vector3(5, 200, 0) });
        Assert.Empty(f.Build());
        Assert.False(line.MayReach(f.List.ViewBounds));
    }

    [Fact]
    public void No_camera_draws_nothing_on_black()
    {
        using var f = new RenderFixture();
        f.AddSprite("s", Vector3.Zero);
        f.Camera.enabled = false;

        Assert.Empty(f.Build());
        Assert.False(f.List.HasCamera);
        Assert.Equal(Color.black, f.List.Background);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var f = new RenderFixture();
        for (int i = 0; i < 500; i++)
        {
            f.AddSprite("s" + i, new Vector3((i % 20) - 10, (i / 20 % 10) - 5, 0), i % 3 == 0 ? f.Other : f.Box, order: i % 7);
        }

        var map = new GameObject("map");
        var tm = map.AddComponent<Tilemap>();
        tm.tileset = "t";
        tm.SetSize(30, 12, Enumerable.Repeat(1, 360).ToArray());
        map.AddComponent<TilemapRenderer>();
        TilesetLibrary.Of(f.Runner.Runtime).Register(new Tileset("t", new[] { f.Box }));
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(3, 1, 0), new Vector3(5, -2, 0) });
        line.numCornerVertices = 3;

        // Two builds run before measuring, so that buffers grown on first use do not count against
        // the steady frame.
        f.List.Build(f.Runner.Runtime);
        f.List.Build(f.Runner.Runtime);
        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // failure message is put together after the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            f.List.Build(f.Runner.Runtime);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"ten builds of {f.List.Count} quads allocated {allocated} bytes, expected 0");
    }
}
