using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;

namespace Lanternfield.Bench;

/// <summary>
/// One frame of play in a frozen copy of "Level 3" (kept in bench/Game/Frozen so level edits do
/// not move the figures) repeated 1, 4 and 16 times side by side. The player plays the first
/// stretch; everything else still runs its moments. Targets: 16 copies within 17× the cost of one,
/// and at most 0.25 ms a frame; 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class LevelScalingBenchmark
{
    private LevelPlay play = null!;

    [Params(1, 4, 16)]
    public int Copies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var frozen = Path.Combine(AppContext.BaseDirectory, "Frozen", "Level 3.tmj");
        var map = (JsonObject)JsonNode.Parse(File.ReadAllText(frozen))!;
        var content = LevelPlay.ContentWith("Scaled", LevelPlay.Widen(map, Copies));
        play = new LevelPlay(content, "Scaled", 4, 30);
        for (int i = 0; i < 600; i++)
        {
            play.Frame(); // past every Start, pools and buffers grown
        }
    }

    [GlobalCleanup]
    public void Cleanup() => play.Dispose();

    [Benchmark]
    public void Frame() => play.Frame();
}
