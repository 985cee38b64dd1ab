/*
 * Loads Tiled maps and checks what they become in the engine: tile layers, collision shapes,
 * placed objects and level settings. The first test covers the fixture level from end to end, with
 * one step of the runner before the collision shapes are read. The second writes a small map with
 * the same cells in several encodings and expects equal results, using Encode for the base64
 * forms. Sorted and PathOf bring results into a form that can be compared.
 */
namespace Lanternfield.Engine.Tests.Content;

public sealed class TiledMapTests
{
    [Fact]
    public void LevelBuildsTileLayersObjectsAndLevelSettings()
    {
        using var content = new TempContent(ContentFixtures.Files());
        using var runner = ContentFixtures.Runner(content.Root);

        Assert.True(runner.LoadScene("Level 1"), string.Join("\n", runner.Errors()));

        // Tiled's top row is our top row; the flip bits of the tile are gone.
        var ground = GameObject.Find("Ground")!;
        var map = ground.GetComponent<Tilemap>()!;
        Assert.Equal((6, 4), (map.width, map.height));
        Assert.Equal("tiles", map.tileset);
        // Row 0 is the bottom row, and the ground fills its whole width of 6.
        for (int x = 0; x < 6; x++)
        {
            Assert.Equal(1, map.GetTile(x, 0));
        }

        Assert.Equal(5, map.GetTile(4, 1));
        Assert.Equal(0, map.GetTile(4, 2));
        Assert.Equal(10, ground.layer);
        Assert.Equal("Untagged", ground.tag);
        var groundInfo = ground.GetComponent<TileLayerInfo>()!;
        Assert.True(groundInfo.solid);
        Assert.Equal("art/tiles.png", groundInfo.tilesetImage);
        Assert.Equal(4, groundInfo.tilesetColumns);

        // The one-way layer comes out tagged "Through", from a zlib-packed layer.
        var through = GameObject.Find("Through")!;
        Assert.Equal("Through", through.tag);
        Assert.Equal(10, through.layer);
        Assert.Equal("Top", through.GetComponent<TileLayerInfo>()!.sortingLayerName);
        var tm = through.GetComponent<Tilemap>()!;
        Assert.Equal(3, tm.GetTile(1, 2));
        Assert.Equal(3, tm.GetTile(2, 2));
        // The cell next to the pair is empty, which fixes where the run of tiles ends.
        Assert.Equal(0, tm.GetTile(3, 2));

        // Solid layers get merged static shapes once the world steps.
        runner.Step();
        var groundShapes = ground.GetComponent<TilemapCollider2D>()!;
        // Each entry is x, y, width and height in cells. The six ground tiles of row 0 merge into
        // one strip, and the lone tile at (4, 1) keeps a shape of its own.
        Assert.Equal(new[] { (0, 0, 6, 1), (4, 1, 1, 1) }, Sorted(groundShapes.rectangles));
        var throughShapes = through.GetComponent<TilemapCollider2D>()!;
        Assert.Equal(new[] { (1, 2, 2, 1) }, Sorted(throughShapes.rectangles));

        // Rectangles are placed by their centre, points where they are; y counts up from the bottom.
        var box = GameObject.Find("Box")!;
        // In cells from the bottom left, 2.5 up in a map 4 high is 1.5 down from the top, which is
        // how Tiled counts.
        Assert.Equal(new Vector3(1.5f, 2.5f, 0), box.transform.position);
        Assert.Equal("HiddenBox", box.tag);
        Assert.Equal("Actors/Things/Box", PathOf(box));

        var guard = GameObject.Find("Guard")!;
        Assert.Equal(new Vector3(4, 2, 0), guard.transform.position);
        var gm = guard.GetComponent<TestMover>()!;
        Assert.Same(box, gm.target); // object-typed property
        // The order of the list is part of the check.
        Assert.Equal(new[] { "Walker", "Start" }, gm.targets.Select(t => t!.name)); // a list of them
        Assert.Equal(12, guard.GetComponent<TestHealth>()!.hp);
        Assert.Equal("watching", guard.transform.Find("Eye")!.GetComponent<TestMover>()!.label);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), gm.tint);

        // A polyline fills the first point list, relative to the object, y up.
        var walker = GameObject.Find("Walker")!.GetComponent<TestMover>()!;
        // Tiled's y axis points down, so the last point, one unit higher here, has a negative y in
        // the map file.
        Assert.Equal(new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 1, 0) }, walker.points);
        Assert.Equal(new Vector3(0, 1, 0), walker.transform.position);

        var start = GameObject.FindWithTag("StartPoint")!;
        Assert.Equal(new Vector3(0.5f, 1.5f, 0), start.transform.position);

        // Map properties: the shared managers template, its tuning, and the raw settings.
        var manager = EngineObject.FindObjectOfType<TestManager>()!;
        Assert.Equal("Managers", manager.name);
        Assert.Equal(3, manager.difficulty);
        var settings = EngineObject.FindObjectOfType<LevelSettings>()!;
        Assert.Equal("forest", settings.GetString("music"));
        // The property that names the template to place also stays readable as plain text.
        Assert.Equal("Managers", settings.GetString("levelTemplate"));
        Assert.Equal((6, 4), (settings.width, settings.height));
    }

    [Theory]
    [InlineData("")]
    [InlineData("gzip")]
    [InlineData("csv")]
    public void TileDataEncodingsAllReadTheSame(string encoding)
    {
        // Row by row from the top: 0 and 2, then a tile 1 with a flip bit set and 0. The flagged
        // cell is stored as 1,073,741,825 and must be read as 1.
        var cells = new uint[] { 0, 2, 1 | 0x40000000u, 0 };
        // The csv text holds an escaped newline, which JSON turns into a real one between the
        // rows. The other two cases are base64, plain or packed.
        string data = encoding switch
        {
            "csv" => "\"0,2,\\n" + (1 | 0x40000000u) + ",0\"",
            _ => "\"" + Encode(cells, encoding) + "\"",
        };
        string enc = encoding == "csv" ? "csv" : "base64";
        var files = ContentFixtures.Files();
        files["scenes.json"] = """{ "scenes": ["Small"] }""";
        // The encoding name also fills the compression field. As csv is not a compression, the
        // Replace at the end blanks the field for that case.
        files["levels/Small.tmj"] = $$"""
            { "orientation": "orthogonal", "width": 2, "height": 2, "tilewidth": 16, "tileheight": 16,
              "tilesets": [{ "firstgid": 1, "source": "tiles.tsj" }],
              "layers": [{ "type": "tilelayer", "name": "T", "width": 2, "height": 2, "encoding": "{{enc}}", "compression": "{{encoding}}", "data": {{data}} }] }
            """.Replace("\"compression\": \"csv\"", "\"compression\": \"\"", StringComparison.Ordinal);
        using var content = new TempContent(files);
        using var runner = ContentFixtures.Runner(content.Root);
        Assert.True(runner.LoadScene("Small"), string.Join("\n", runner.Errors()));
        var map = GameObject.Find("T")!.GetComponent<Tilemap>()!;
        // The cells are kept from the bottom row up, so the file's second row, 1 and 0, comes
        // before its first, 0 and 2.
        Assert.Equal(new[] { 1, 0, 0, 2 }, map.Cells.ToArray());
    }

    /// <summary>
    /// Lays out four bytes per cell, so the four cells take 16 bytes, then packs them for gzip and
    /// leaves them plain for other names.
    /// </summary>
    private static string Encode(uint[] cells, string compression)
    {
        var raw = new byte[cells.Length * 4];
        for (int i = 0; i < cells.Length; i++)
        {
            BitConverter.TryWriteBytes(raw.AsSpan(i * 4), cells[i]);
        }

        if (compression != "gzip")
        {
            return Convert.ToBase64String(raw);
        }

        using var ms = new MemoryStream();
        // Closed before the buffer is read, since the end of the gzip data is written on closing.
        using (var z = new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.Fastest))
        {
            z.Write(raw);
        }

        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>
    /// Tuples sort by x, then y, width and height, so the test does not depend on the order in
    /// which shapes are merged. The copy leaves the collider's own list untouched.
    /// </summary>
    private static (int, int, int, int)[] Sorted(List<(int X, int Y, int W, int H)> rects)
    {
        var list = new List<(int, int, int, int)>();
        foreach (var r in rects)
        {
            list.Add((r.X, r.Y, r.W, r.H));
        }

        list.Sort();
        return list.ToArray();
    }

    /// <summary>
    /// Builds the path from the root down by recursion, so map groups show up as parents, as in
    /// Actors/Things/Box.
    /// </summary>
    private static string PathOf(GameObject go) =>
        go.transform.parent == null ? go.name : PathOf(go.transform.parent.gameObject) + "/" + go.name;
}
