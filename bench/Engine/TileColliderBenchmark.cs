using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Bench;

/// <summary>
/// Building the static shapes of a checkerboard tile map, the worst case for merging (every solid
/// cell is its own rectangle). Doubling the side quadruples the cells; the time should follow the
/// cells, not their square.
/// </summary>
[MemoryDiagnoser]
public class TileColliderBenchmark
{
    [Params(128, 256, 512)]
    public int Side { get; set; }

    [Benchmark]
    public int BuildCheckerboard()
    {
        using var run = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        int side = Side;
        run.AddScene("Checker", _ =>
        {
            var go = new GameObject("tiles") { layer = GameLayers.Platform };
            var map = go.AddComponent<Tilemap>();
            var cells = new int[side * side];
            for (int i = 0; i < cells.Length; i++)
            {
                cells[i] = ((i % side) + (i / side)) % 2 == 0 ? 1 : 0;
            }

            map.SetSize(side, side, cells);
            go.AddComponent<TilemapCollider2D>();
        });
        run.LoadScene("Checker");
        run.Step();
        return run.Runtime.ObjectCount;
    }
}
