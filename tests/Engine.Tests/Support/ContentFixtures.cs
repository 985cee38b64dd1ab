/*
 * Supplies a small content project as strings and wires a headless runner to a folder that holds
 * it. Files gathers the scene, level, tileset and templates under their relative paths; a test
 * writes them to disk, for instance through TempContent, and passes the folder to Runner. Runner
 * registers the sprite asset first and then installs the content. The pieces refer to each other
 * by name, so a template, object or layer renamed in one string must be renamed in the others too.
 * The component types and field names come from the test components, such as TestMover and
 * TestHealth.
 */
using System.IO.Compression;

namespace Lanternfield.Engine.Tests.Support;

/// <summary>A small valid content folder: a scene file, a Tiled level with its tileset, and templates.</summary>
public static class ContentFixtures
{
    /// <summary>
    /// These two paths are also the keys used in Files, so a test can replace or look up an entry
    /// without spelling the path again.
    /// </summary>
    public const string ArenaFile = "scenes/Arena.scene.json";
    public const string LevelFile = "levels/Level 1.tmj";

    /// <summary>
    /// Hero's TestMover gives one value for many kinds of field: numbers, an enum by name, vectors
    /// as arrays of two or three numbers or as an x/y object, layer masks from a list or a single
    /// name, and references by path, by "ref" and by "template". "Enemies/Slime" is named before
    /// that object appears in the text, so references can be resolved only once the objects exist.
    /// "speed" and "Speed" differ only in case and carry 2.5 and 7, one for the field and one for
    /// the property.
    /// </summary>
    public const string Arena = """
        {
          "objects": [
            {
              "name": "Hero", "tag": "Player", "layer": "Player", "position": [2, 3],
              "components": [
                {
                  "type": "TestMover",
                  "fields": {
                    "speed": 2.5, "hits": 4, "flying": true, "label": "hero", "mood": "Angry",
                    "offset": [1, -1], "points": [[0, 0], [1, 2, 3]], "path": [{ "x": 1, "y": 2 }],
                    "tint": "#FF000080", "groundMask": ["Platform", "Default"], "hitMask": "Enemies",
                    "target": "Enemies/Slime", "anchor": "Hero/Hand", "health": { "ref": "Enemies/Slime" },
                    "dropTemplate": { "template": "Crate" },
                    "drops": [{ "item": "coin", "chance": 0.5 }],
                    "sprite": "hero-idle", "Speed": 7, "enabled": false
                  }
                },
                { "type": "TestHealth", "fields": { "hp": 10 } }
              ],
              "children": [{ "name": "Hand", "position": [0.5, 0], "active": false }]
            },
            {
              "name": "Enemies",
              "children": [
                {
                  "template": "Slime", "name": "Slime", "position": [5, 1],
                  "set": { "TestHealth.hp": 7, "Eye:TestMover.label": "eye", "speed": 9 }
                }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// TestHealth has no fields here, so hp starts at the class default of 3 until an instance
    /// overrides it: the arena asks for 7 and the level's Guard for 12. The root and its child Eye
    /// both carry a TestMover, which is why an override meant for the child names it, as in
    /// "Eye:TestMover.label".
    /// </summary>
    public const string Slime = """
        {
          "layer": "Enemies",
          "components": [
            { "type": "TestHealth" },
            { "type": "TestMover", "fields": { "target": "Eye", "mood": "Calm" } }
          ],
          "children": [{ "name": "Eye", "position": [0, 0.5], "components": [{ "type": "TestMover" }] }]
        }
        """;

    /// <summary>
    /// Reached in two ways: the arena's dropTemplate field refers to it as a template, and the
    /// level's Box object names it as its class.
    /// </summary>
    public const string Crate = """
        { "tag": "HiddenBox", "components": [{ "type": "TestHealth", "fields": { "hp": 1 } }] }
        """;

    /// <summary>
    /// The level names this template in its levelTemplate property and then sets
    /// TestManager.difficulty and music, so the component has to be here for those values to land
    /// on.
    /// </summary>
    public const string Managers = """
        { "components": [{ "type": "TestManager" }] }
        """;

    /// <summary>
    /// Eight tiles in four columns make two rows. The level gives this set a firstgid of 1, so cell
    /// values 1 to 8 map to tiles 0 to 7: cell value 5 is tile 4, the first of the second row.
    /// Files has no entry for the image it names.
    /// </summary>
    public const string Tileset = """
        { "name": "tiles", "tilecount": 8, "columns": 4, "tilewidth": 16, "tileheight": 16, "image": "../art/tiles.png" }
        """;

    /// <summary>6 x 4 tiles. Ground: the bottom row full of tile 1 and a flipped tile 5; Through: a zlib layer with tile 3.</summary>
    public static string Level()
    {
        // Tiled keeps flip flags in the top bits of a cell value, and the highest one means a
        // horizontal flip. The cell is therefore written as 2147483653, and a reader must mask the
        // flag off to get back to 5. The unsigned type keeps the number from turning negative in
        // the JSON.
        const uint flippedFive = 5u | 0x80000000u;
        // Rows run from the top down, six cells each, so the flipped tile is at index 16: row 2,
        // column 4, just above the full bottom row.
        string ground = $"0,0,0,0,0,0, 0,0,0,0,0,0, 0,0,0,0,{flippedFive},0, 1,1,1,1,1,1";
        // One entry per cell, 6 x 4, and the length must agree with the layer's width and height
        // in the JSON below.
        var through = new uint[24];
        // The index is row times width plus column, so these two cells, 7 and 8, are columns 1 and
        // 2 of the second row from the top.
        through[6 + 1] = 3;
        through[6 + 2] = 3;
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // Positions are in pixels with y down: Box at 16, 16 covers column 1 of row 1. Guard's
        // references go by object id, and 3 and 4 come after it in the list, so a reader cannot
        // resolve them while still on Guard. Walker's polyline is relative to its own position,
        // which puts its last point at 32, 32. Tiled writes colours with alpha first, so Guard's
        // tint is green at alpha 0x80. The objects sit inside a group, so the layers have to be
        // read recursively.
        return $$"""
            {
              "type": "map", "orientation": "orthogonal", "infinite": false,
              "width": 6, "height": 4, "tilewidth": 16, "tileheight": 16,
              "tilesets": [{ "firstgid": 1, "source": "tiles.tsj" }],
              "properties": [
                { "name": "levelTemplate", "type": "string", "value": "Managers" },
                { "name": "TestManager.difficulty", "type": "int", "value": 3 },
                { "name": "music", "type": "string", "value": "forest" }
              ],
              "layers": [
                {
                  "type": "tilelayer", "name": "Ground", "width": 6, "height": 4, "data": [{{ground}}],
                  "properties": [{ "name": "physicsLayer", "type": "string", "value": "Platform" }]
                },
                {
                  "type": "tilelayer", "name": "Through", "width": 6, "height": 4,
                  "encoding": "base64", "compression": "zlib", "data": "{{Zlib(through)}}",
                  "properties": [
                    { "name": "physicsLayer", "type": "string", "value": "Platform" },
                    { "name": "oneWay", "type": "bool", "value": true },
                    { "name": "sortingLayer", "type": "string", "value": "Top" }
                  ]
                },
                {
                  "type": "group", "name": "Actors",
                  "layers": [
                    {
                      "type": "objectgroup", "name": "Things",
                      "objects": [
                        { "id": 1, "name": "Box", "class": "Crate", "x": 16, "y": 16, "width": 16, "height": 16 },
                        {
                          "id": 2, "name": "Guard", "class": "Slime", "x": 64, "y": 32, "point": true,
                          "properties": [
                            { "name": "target", "type": "object", "value": 1 },
                            { "name": "targets", "type": "list", "value": [{"type": "object", "value": 3}, {"type": "object", "value": 4}] },
                            { "name": "TestHealth.hp", "type": "int", "value": 12 },
                            { "name": "Eye:TestMover.label", "type": "string", "value": "watching" },
                            { "name": "tint", "type": "color", "value": "#8000ff00" }
                          ]
                        },
                        {
                          "id": 3, "name": "Walker", "class": "Slime", "x": 0, "y": 48,
                          "polyline": [{ "x": 0, "y": 0 }, { "x": 32, "y": 0 }, { "x": 32, "y": -16 }]
                        },
                        {
                          "id": 4, "name": "Start", "x": 8, "y": 40, "point": true,
                          "properties": [{ "name": "tag", "type": "string", "value": "StartPoint" }]
                        }
                      ]
                    }
                  ]
                }
              ]
            }
            """;
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a test can change, add or remove entries without
    /// touching another test's copy. It has no tags.json or layers.json; TempContent fills those
    /// in, and its defaults include the tags and layers used here, such as HiddenBox, StartPoint,
    /// Enemies and Platform.
    /// </summary>
    public static Dictionary<string, string> Files() => new()
    {
        ["scenes.json"] = """{ "scenes": ["Arena", "Level 1"] }""",
        [ArenaFile] = Arena,
        [LevelFile] = Level(),
        ["levels/tiles.tsj"] = Tileset,
        ["templates/Slime.json"] = Slime,
        ["templates/Crate.json"] = Crate,
        ["templates/Managers.json"] = Managers,
    };

    /// <summary>A runner wired to a content folder, with the sprite asset the arena names.</summary>
    public static HeadlessRunner Runner(string root)
    {
        var runner = new HeadlessRunner();
        // The assets go in before the install because the arena's sprite field names "hero-idle",
        // which has to be found when the content is loaded.
        AddAssets(runner.Runtime);
        // Arguments are evaluated in order, so the message is built after Install has run and can
        // show the errors the runner holds by then.
        Assert.True(ContentSetup.Install(runner.Runtime, root), string.Join("\n", runner.Errors()));
        // The caller owns the runner and has to dispose it.
        return runner;
    }

    /// <summary>What the game's art setup would register.</summary>
    public static void AddAssets(Runtime runtime)
    {
        var assets = new AssetRegistry();
        // The key must equal the arena's sprite value, and the type must fit the TestMover field
        // that receives it, which is a TestSprite.
        assets.Register("hero-idle", new TestSprite("hero-idle"));
        runtime.Services.Add(assets);
    }

    /// <summary>
    /// Packs the cells the way Tiled stores a compressed layer: four bytes per cell, zlib over the
    /// whole array, then base64. The level's 24 cells give 96 bytes before compression.
    /// </summary>
    private static string Zlib(uint[] cells)
    {
        var raw = new byte[cells.Length * 4];
        for (int i = 0; i < cells.Length; i++)
        {
            // Cell i starts at byte i * 4. BitConverter uses the machine's byte order; on a
            // little-endian machine a 3 becomes 03 00 00 00, which is the order Tiled expects.
            BitConverter.TryWriteBytes(raw.AsSpan(i * 4), cells[i]);
        }

        using var ms = new MemoryStream();
        // The inner block closes the zlib stream before the bytes are read, since closing writes
        // the last compressed data and the checksum. That also closes the memory stream, whose
        // ToArray still works afterwards.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal))
        {
            z.Write(raw);
        }

        return Convert.ToBase64String(ms.ToArray());
    }
}
