using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;

namespace Lanternfield.Bench;

/// <summary>
/// What a coin pickup costs the frame: a changed value on a real save folder. The disk write
/// happens on the writer thread; the frame pays only for the change, and Flush (a scene change)
/// for one atomic write.
/// </summary>
[MemoryDiagnoser]
public class PreferencesBenchmark
{
    private string dir = "";
    private Preferences prefs = null!;
    private int coins;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("lanternfield-bench-prefs-").FullName;
        prefs = new Preferences(dir);
        for (int i = 0; i < 60; i++)
        {
            prefs.SetInt("AteScroll" + i, 1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        prefs.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void CoinPickedUp() => prefs.SetInt("Coins", ++coins);

    [Benchmark]
    public void FlushAtSceneChange()
    {
        prefs.SetInt("Coins", ++coins);
        prefs.Flush();
    }
}
