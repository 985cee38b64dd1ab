using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Lanternfield.Bench;

/// <summary>
/// A quick look without BenchmarkDotNet's ceremony: `--probe [copies] [frames]` plays the scaled
/// frozen level and prints the mean frame time and the bytes allocated per frame.
/// </summary>
internal static class Probe
{
    public static void Run(string[] args)
    {
        int copies = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1;
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6000;
        var frozen = Path.Combine(AppContext.BaseDirectory, "Frozen", "Level 3.tmj");
        var map = (JsonObject)JsonNode.Parse(File.ReadAllText(frozen))!;
        var content = LevelPlay.ContentWith("Scaled", LevelPlay.Widen(map, copies));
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
