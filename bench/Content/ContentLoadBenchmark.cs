/*
 * Writes a small content folder under the temp directory, then times loading its one scene, Big,
 * either in one call or as a background load stepped frame by frame. Setup must run first, since
 * it creates the folder that both benchmarks reach through root; Cleanup deletes it. BigMap
 * generates the level as Tiled JSON by fixed arithmetic, so the content is the same on each run.
 * Each benchmark call builds its own runner, so runner creation, content install and disposal are
 * part of the timing.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;

namespace Lanternfield.Bench;

/// <summary>
/// Loading a 400 x 40 tile level with 300 placed objects from its Tiled file: the whole load at
/// once (target under 100 ms), and a background load, which reports how many frames it spread over.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBenchmark
{
    private const int Width = 400;
    private const int Height = 40;
    private const int Objects = 300;

    private string root = "";

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps apart the folders of benchmark processes that run at the same time.
        root = Path.Combine(Path.GetTempPath(), "lf-bench-content-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "scenes.json"), """{ "scenes": ["Big"] }""");
        File.WriteAllText(Path.Combine(root, "levels", "tiles.tsj"), """{ "name": "tiles", "tilecount": 64, "columns": 8, "tilewidth": 16, "tileheight": 16 }""");
        File.WriteAllText(Path.Combine(root, "templates", "Pickup.json"), """
            { "components": [{ "type": "BenchPickup", "fields": { "value": 5, "kind": "coin" } }],
              "children": [{ "name": "Glow", "position": [0, 0.5] }] }
            """);
        File.WriteAllText(Path.Combine(root, "levels", "Big.tmj"), BigMap());
        // Called here as well because the BenchmarkDotNet results show time and memory, not return
        // values, so the frame count has to be printed separately.
        int frames = BackgroundLoadFrames();
        Console.WriteLine($"// A background load of the {Width} x {Height} level with {Objects} objects spread over {frames} frames.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // An IOException, such as from a file still in use, only leaves the temp folder behind;
        // other exception types still surface.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Description = "Load 400x40 level, 300 objects")]
    public int LoadLevel()
    {
        using var runner = new HeadlessRunner();
        ContentSetup.Install(runner.Runtime, root);
        if (!runner.LoadScene("Big"))
        {
            throw new InvalidOperationException(string.Join("\n", runner.Errors()));
        }

        return runner.Runtime.ObjectCount;
    }

    /// <summary>Frames from the request to the scene being active, at 60 frames a second.</summary>
    [Benchmark(Description = "Background load (returns frames)")]
    public int BackgroundLoadFrames()
    {
        using var runner = new HeadlessRunner();
        ContentSetup.Install(runner.Runtime, root);
        var op = SceneManager.LoadSceneAsync("Big");
        int frames = 0;
        // The cap ends the loop for a load that does not complete; without a failure flag, the
        // method then returns 10000.
        while (!op.isDone && frames < 10000)
        {
            runner.Step();
            frames++;
        }

        if (op.failed)
        {
            throw new InvalidOperationException(string.Join("\n", op.Errors));
        }

        return frames;
    }

    private static string BigMap()
    {
        var ground = new StringBuilder();
        var through = new StringBuilder();
        for (int row = 0; row < Height; row++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Rows 37 to 39 are solid floor. Rows 0, 7, 14, 21, 28 and 35 hold platforms five
                // cells long, starting at each 13th column.
                bool solid = row >= Height - 3 || (row % 7 == 0 && x % 13 < 5);
                // Only the first cell has row + x == 0, so it alone gets no comma. Solid cells
                // cycle through tile ids 1 to 8, and 0 is an empty cell in Tiled.
                ground.Append(row + x == 0 ? "" : ",").Append(solid ? 1 + ((x + row) % 8) : 0);
                // Tile 9 fills runs of four cells on rows 4, 13, 22 and 31, which the ground layer
                // leaves empty, so the two layers never overlap.
                through.Append(row + x == 0 ? "" : ",").Append(row % 9 == 4 && x % 11 < 4 ? 9 : 0);
            }
        }

        var objects = new StringBuilder();
        for (int i = 1; i <= Objects; i++)
        {
            // Targets form a ring: object 299 points to 300, and 300 to 1 + (300 % 300) = 1. All
            // but the last refer to an object later in the file. Positions stay within the 6400 x
            // 640 pixel map: object 300 lands at x 6300, y 11100 % 640 = 220.
            objects.Append(i == 1 ? "" : ",").Append($$"""
                { "id": {{i}}, "name": "Pickup {{i}}", "class": "Pickup", "x": {{(i * 21) % (Width * 16)}}, "y": {{(i * 37) % (Height * 16)}}, "point": true,
                  "properties": [
                    { "name": "value", "type": "int", "value": {{i}} },
                    { "name": "offset", "type": "class", "value": { "x": 0.5, "y": 1 } },
                    { "name": "target", "type": "object", "value": {{1 + (i % Objects)}} } ] }
                """);
        }

        return $$"""
            { "type": "map", "orientation": "orthogonal", "infinite": false, "width": {{Width}}, "height": {{Height}},
              "tilewidth": 16, "tileheight": 16, "tilesets": [{ "firstgid": 1, "source": "tiles.tsj" }],
              "layers": [
                { "type": "tilelayer", "name": "Ground", "width": {{Width}}, "height": {{Height}}, "data": [{{ground}}],
                  "properties": [{ "name": "physicsLayer", "type": "string", "value": "Platform" }] },
                { "type": "tilelayer", "name": "OneWay", "width": {{Width}}, "height": {{Height}}, "data": [{{through}}],
                  "properties": [{ "name": "physicsLayer", "type": "string", "value": "Platform" }, { "name": "oneWay", "type": "bool", "value": true }] },
                { "type": "objectgroup", "name": "Pickups", "objects": [{{objects}}] }
              ] }
            """;
    }
}
