using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Lanternfield.Bench;

/// <summary>
/// A quick look without BenchmarkDotNet's ceremony: `--probe [copies] [frames]` plays the scaled
/// frozen level and prints the mean frame time and the bytes allocated per frame, timed once the
/// runtime has finished optimising the code that runs.
/// </summary>
internal static class Probe
{
    /// <summary>
    /// The runtime recompiles hot code with full optimisation only after it has run a while
    /// (tiered compilation, in the background): one copy's first 1,200 frames pass in a quarter of
    /// a second, long before that, and would time unoptimised code. A first run of the level
    /// plays until no method was compiled for a whole second (at most a minute); the measured run
    /// is a fresh one, so what it plays is the same whatever the warm-up took. Returns the
    /// warm-up's frames.
    /// </summary>
    private static int WarmUp(string content)
    {
        using var play = new LevelPlay(content, "Scaled", 4, 30);
        var warm = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int frames = 0;
        while (quiet.Elapsed.TotalSeconds < 1 && warm.Elapsed.TotalSeconds < 60)
        {
            for (int i = 0; i < 100; i++)
            {
                play.Frame();
            }

            frames += 100;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet.Restart();
            }
        }

        return frames;
    }

    public static void Run(string[] args)
    {
        int copies = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1;
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6000;
        var frozen = Path.Combine(AppContext.BaseDirectory, "Frozen", "Level 3.tmj");
        var map = (JsonObject)JsonNode.Parse(File.ReadAllText(frozen))!;
        var content = LevelPlay.ContentWith("Scaled", LevelPlay.Widen(map, copies));
        Console.WriteLine($"JIT warm-up: {WarmUp(content)} frames");
        using var play = new LevelPlay(content, "Scaled", 4, 30);
        for (int i = 0; i < 1200; i++)
        {
            play.Frame();
        }

        long a0 = GC.GetAllocatedBytesForCurrentThread();
        int g0 = GC.CollectionCount(0);
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            play.Frame();
        }

        double us = clock.Elapsed.TotalMicroseconds / frames;
        double cpuUs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMicroseconds / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        Console.WriteLine($"copies {copies}: {us:0.0} us/frame ({cpuUs:0.0} us of CPU), {bytes / (double)frames:0.0} B/frame, gen0 {GC.CollectionCount(0) - g0}, state {Lanternfield.Game.GameManager.Instance?.State}");
    }
}
