using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Bench;

/// <summary>
/// `--levels [frames]`: every level of the build list (content/scenes.json), measured two ways.
/// First its replay, played by the game itself (the Release build of src/Desktop, headless, fixed
/// steps, seed 1, `--stats` from frame 600) to 200 frames after its last input (its finish and
/// the panel after); then <c>frames</c> (default 6000) frames of play that keeps the player
/// alive, in process, after 600 frames of warm-up: the player runs back and forth from its start
/// point, jumping and striking. Levels named after the frame count measure only those.
/// Prints per level the bytes allocated per frame, the collections of each generation and the
/// mean frame time, then a closing line. Target: 0 B per frame and no gen1 or gen2 collection.
/// </summary>
internal static class LevelSweep
{
    private const int WarmUp = 600;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6000;
        string content = ContentPaths.FindContentRoot();
        string repo = Path.GetDirectoryName(content)!;
        string game = Path.Combine(repo, "src", "Desktop", "bin", "Release", "net10.0", "Lanternfield.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"error: {game} is missing; build it first: dotnet build src/Desktop -c Release");
            return 2;
        }

        var build = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "scenes.json")))!["scenes"]!.AsArray();
        var levels = build.Select(n => (string)n!).Where(n => n.StartsWith("Level ", StringComparison.Ordinal)).ToList();
        if (args.Length > 1)
        {
            levels = levels.Where(l => args[1..].Contains(l, StringComparer.Ordinal)).ToList();
        }

        Console.WriteLine($"{"level",-9} | {"replay B/frame",14} {"gen0/1/2",9} {"µs",6} {"frames",6} | {"play B/frame",12} {"gen0/1/2",9} {"µs",6} {"state",8}");
        int clean = 0;
        foreach (var level in levels)
        {
            string replay = FormatReplay(game, content, level);
            string play = FormatPlay(content, level, frames, out bool playClean);
            bool replayClean = replay.Contains(" 0.0 ", StringComparison.Ordinal) && replay.Contains("0/0/0", StringComparison.Ordinal);
            clean += replayClean && playClean ? 1 : 0;
            Console.WriteLine($"{level,-9} | {replay} | {play}");
        }

        Console.WriteLine($"{clean} of {levels.Count} level(s) allocate nothing per steady frame and collect nothing, in their replay and in {frames} frames of play");
        return 0;
    }

    private static string FormatReplay(string game, string content, string level)
    {
        string input = Path.Combine(content, "replays", level + ".input");
        if (!File.Exists(input))
        {
            return $"{"no replay",14} {"",9} {"",6} {"",6}";
        }

        int last = 0;
        foreach (var line in File.ReadLines(input))
        {
            var parts = line.Split(' ', 2);
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f))
            {
                last = Math.Max(last, f);
            }
        }

        var data = Directory.CreateTempSubdirectory("lanternfield-sweep");
        try
        {
            string stats = Path.Combine(data.FullName, "stats.json");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { game, "--headless", "--scene", level, "--input", input, "--fixed-step", "--seed", "1", "--mute", "--data-dir", Path.Combine(data.FullName, "data"), "--stats", stats, "--frames", (last + 200).ToString(CultureInfo.InvariantCulture) })
            {
                start.ArgumentList.Add(a);
            }

            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (!File.Exists(stats))
            {
                return $"{"run failed",14} {"",9} {"",6} {"",6}";
            }

            var s = JsonNode.Parse(File.ReadAllText(stats))!;
            var gc = s["gc"]!;
            return $"{(double)s["allocatedBytesPerFrame"]!,14:0.0} {$"{gc["gen0"]}/{gc["gen1"]}/{gc["gen2"]}",9} {(double)s["meanFrameUs"]!,6:0} {(int)s["frames"]!,6}";
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static string FormatPlay(string content, string level, int frames, out bool clean)
    {
        clean = false;
        LevelPlay play;
        try
        {
            play = new LevelPlay(content, level, 0, 0);
        }
        catch (InvalidOperationException e)
        {
            return $"load failed: {e.Message.Split('\n')[0]}";
        }

        using (play)
        {
            // Back and forth over the first stretch of the level from its start point.
            play.Stretch(play.StartX, play.StartX + 8);
            for (int i = 0; i < WarmUp; i++)
            {
                play.Frame();
            }

            int g0 = GC.CollectionCount(0);
            int g1 = GC.CollectionCount(1);
            int g2 = GC.CollectionCount(2);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                play.Frame();
            }

            double us = clock.Elapsed.TotalMicroseconds / frames;
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames;
            int d0 = GC.CollectionCount(0) - g0;
            int d1 = GC.CollectionCount(1) - g1;
            int d2 = GC.CollectionCount(2) - g2;
            var state = GameManager.Instance?.State;
            clean = bytes == 0 && d1 == 0 && d2 == 0;
            return $"{bytes,12:0.0} {$"{d0}/{d1}/{d2}",9} {us,6:0} {state,8}";
        }
    }
}
