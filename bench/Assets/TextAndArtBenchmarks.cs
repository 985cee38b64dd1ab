/*
 * Times the layout of one HUD string and full loads of art and sound, with the content folder
 * found and the font loaded once in Setup, outside the measured work.
 */
using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;

namespace Lanternfield.Bench;

/// <summary>Per-frame text layout (must not allocate) and the load-time cost of art and sound.</summary>
[MemoryDiagnoser]
public class TextAndArtBenchmarks
{
    private BitmapFont font = null!;
    private string content = null!;

    [GlobalSetup]
    public void Setup()
    {
        content = ContentPaths.FindContentRoot();
        font = BitmapFont.Load(content);
    }

    [Benchmark]
    public int HudTextQuads()
    {
        // Summing the quads into the returned value makes the loop consume each one and keeps the
        // JIT from dropping the work.
        int sum = 0;
        foreach (var q in font.GetQuads("Coins: 12500  Lives x3  关卡 7", 4))
        {
            sum += q.X + q.Y;
        }

        return sum + font.Measure("Coins: 12500  Lives x3  关卡 7").Width;
    }

    [Benchmark]
    public int LoadArt() => ArtLibrary.Load(content).Atlas.Sprites.Count;

    [Benchmark]
    public int LoadAndRenderAllSounds()
    {
        var sounds = SoundLibrary.Load(content);
        sounds.RenderAll();
        return sounds.Names.Count;
    }
}
