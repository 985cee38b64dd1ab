/*
 * Plays the scenes of the build list with generated input and reads back what the program
 * reported. Run makes a plan for each scene and seed, then runs the plans in parallel, each in its
 * own folder. For a plan it writes a Script, starts the program through Child and passes the
 * result and trace to Judge, which says what went wrong, how many frames were played and whether
 * the home screen was quit. A quit leads to another launch for the frames still left. Totals from
 * the threads are gathered under one lock.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanternfield.Reliability;

/// <summary>
/// The real program on every scene of the build list, fed random keys, pad buttons and clicks at
/// fixed 1/60 s frames: menus open and close, levels are won, lost, restarted and left. Each run
/// must end its frames with no error and no crash, write a whole trace, and stay within 60 s and 1 GB.
/// Ad cards close on real time, which a headless run hardly spends, so most runs play with ads off.
/// </summary>
internal static class InputSoak
{
    private static readonly string[] Held = { "<Keyboard>/rightArrow", "<Keyboard>/leftArrow", "<Keyboard>/space", "<Keyboard>/j", "<Keyboard>/k", "<Keyboard>/l", "<Keyboard>/downArrow", "<Gamepad>/buttonSouth" };
    /// <summary>
    /// The order matters: Script picks entries 2 to 5 as the four arrow keys, so inserting a key
    /// before them changes what its menu walk presses.
    /// </summary>
    private static readonly string[] Taps = { "<Keyboard>/escape", "<Keyboard>/enter", "<Keyboard>/upArrow", "<Keyboard>/downArrow", "<Keyboard>/leftArrow", "<Keyboard>/rightArrow", "<Gamepad>/start", "<Keyboard>/f" };

    public static Tally Run(Random rand, string content, string work, int seedsPerScene, int frames, int parallel)
    {
        var tally = new Tally("soak: random input over every scene");
        var scenes = ReadBuildList(content);
        var plans = new List<(string Scene, int Seed, int Index)>();
        int index = 0;
        foreach (var scene in scenes)
        {
            for (int s = 0; s < seedsPerScene; s++)
            {
                // Seeds are drawn here, before any thread starts, so they depend on the random
                // source and the order of the build list alone. The index names the folder and
                // decides whether ads are on.
                plans.Add((scene, rand.Next(), index++));
            }
        }

        long peak = 0;
        double slowest = 0;
        var visited = new HashSet<string>(StringComparer.Ordinal);
        int changes = 0, quits = 0, playedFrames = 0;
        var gate = new object();
        Parallel.ForEach(plans, new ParallelOptions { MaxDegreeOfParallelism = parallel }, plan =>
        {
            string dir = Path.Combine(work, "soak-" + plan.Index.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            // One generator serves all launches of a plan, so a relaunch continues the sequence
            // and does not replay the first script.
            var scriptRand = new Random(plan.Seed);
            string? problem = null;
            int left = frames;

            // A Quit on the home screen ends the program early; start it again (a player would) until the frames are played.
            for (int launch = 0; launch < 6 && left > 60 && problem == null; launch++)
            {
                string input = Path.Combine(dir, $"random-{launch}.input");
                File.WriteAllText(input, Script(scriptRand, left));
                string trace = Path.Combine(dir, $"trace-{launch}.jsonl");
                // Ads are on for indexes 2, 5, 8 and so on, one plan in three. The launches of a
                // plan share one data folder, so what the program saves there is still present
                // after a Quit.
                var r = Child.Run(new[] { Child.ProgramPath, "--headless", "--fixed-step", "--seed", plan.Seed.ToString(CultureInfo.InvariantCulture), "--scene", plan.Scene, "--frames", left.ToString(CultureInfo.InvariantCulture), "--input", input, "--trace", trace, "--ads", plan.Index % 3 == 2 ? "on" : "off", "--data-dir", Path.Combine(dir, "data") }, TimeSpan.FromSeconds(60), Path.Combine(dir, "data"));
                problem = Judge(r, trace, left, out var seen, out int moves, out bool quit, out int played);
                // A full run uses up the frames and ends the loop. With 3600 frames and a Quit
                // after 1000, 2600 are left for the next launch.
                left -= played;
                lock (gate)
                {
                    quits += quit ? 1 : 0;
                    peak = Math.Max(peak, r.PeakBytes);
                    slowest = Math.Max(slowest, r.Elapsed.TotalSeconds);
                    visited.UnionWith(seen);
                    changes += moves;
                    playedFrames += played;
                }
            }

            tally.Add($"'{plan.Scene}' with input seed {plan.Seed}", problem);
        });

        tally.Note = $"{playedFrames} frames played, {quits} restarts after the home screen's Quit, {changes} scene changes, scenes reached: {string.Join(", ", visited.Order(StringComparer.Ordinal))}; slowest {slowest:0.0} s, peak {peak / (1024 * 1024)} MB";
        return tally;
    }

    /// <summary>
    /// Returns null when the run was good. The out values are set first because of the early
    /// returns, and played stays at the full request unless the trace turns out to have a different
    /// length.
    /// </summary>
    private static string? Judge(Child.Result r, string trace, int frames, out HashSet<string> seen, out int changes, out bool quit, out int played)
    {
        seen = new HashSet<string>(StringComparer.Ordinal);
        changes = 0;
        quit = false;
        played = frames;
        if (r.TimedOut)
        {
            return "took more than 60 s";
        }

        if (r.Crashed || r.ExitCode != 0)
        {
            return $"exit {r.ExitCode}: {SaveDamage.FirstLine(r.Error)}";
        }

        if (r.PeakBytes > Child.MemoryLimitBytes)
        {
            return $"used {r.PeakBytes / (1024 * 1024)} MB";
        }

        // A logged error fails the run even when the program ended with exit 0.
        foreach (var line in r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("error:", StringComparison.Ordinal))
            {
                return "logged " + line;
            }
        }

        int lines = 0;
        string last = "";
        foreach (var line in File.ReadLines(trace))
        {
            lines++;
            try
            {
                using var doc = JsonDocument.Parse(line);
                string scene = doc.RootElement.GetProperty("scene").GetString() ?? "";
                seen.Add(scene);
                // Counts a change against the line before, so the first scene is not one:
                // MainMenu, MainMenu, Level 1, MainMenu makes 2.
                changes += scene != last && last.Length > 0 ? 1 : 0;
                last = scene;
            }
            catch (JsonException e)
            {
                return $"trace line {lines} is not JSON: {e.Message}";
            }
        }

        // The trace is expected to hold one line per frame, so equal counts mean that the run
        // reached its end.
        if (lines == frames)
        {
            return null;
        }

        // The home screen's Quit (Escape, then yes) ends the game early: a clean end, not a fault.
        quit = last == "MainMenu";
        played = lines;
        return quit ? null : $"the trace has {lines} lines for {frames} frames and ends in '{last}'";
    }

    /// <summary>Long holds of the play keys, taps of the menu keys, and clicks anywhere on the 1280 × 720 reference screen.</summary>
    private static string Script(Random rand, int frames)
    {
        var sb = new StringBuilder("# random soak input\n");
        // Holds the keys that are down, with the frame on which each is due for release. A key
        // found here is not pressed again, which matters because the arrow keys stand in both
        // lists.
        var releaseAt = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int f = 0; f < frames; f++)
        {
            // Matches the exact frame, so a release on a skipped frame would never be written.
            // ToList copies the due keys before the loop removes them.
            foreach (var key in releaseAt.Where(k => k.Value == f).Select(k => k.Key).ToList())
            {
                sb.Append(CultureInfo.InvariantCulture, $"{f} release {key}\n");
                releaseAt.Remove(key);
            }

            if (rand.Next(12) == 0)
            {
                string key = Held[rand.Next(Held.Length)];
                if (!releaseAt.ContainsKey(key))
                {
                    sb.Append(CultureInfo.InvariantCulture, $"{f} press {key}\n");
                    // A hold lasts 1 to 90 frames.
                    releaseAt[key] = f + 1 + rand.Next(90);
                }
            }

            if (rand.Next(90) == 0)
            {
                string key = Taps[rand.Next(Taps.Length)];
                if (!releaseAt.ContainsKey(key))
                {
                    sb.Append(CultureInfo.InvariantCulture, $"{f} press {key}\n");
                    releaseAt[key] = f + 2;
                }
            }

            if (rand.Next(45) == 0)
            {
                sb.Append(CultureInfo.InvariantCulture, $"{f} click {rand.Next(1280)} {rand.Next(720)}\n");
            }

            // Now and then walk a menu on purpose: win at once (F) or pause, move the focus, press
            // and confirm, so scenes change the way a player changes them.
            if (rand.Next(300) == 0 && f + 400 < frames)
            {
                foreach (var key in releaseAt.Keys)
                {
                    sb.Append(CultureInfo.InvariantCulture, $"{f} release {key}\n");
                }

                // The walk moves f forward past frames where releases may be due, so the held keys
                // are let go above and forgotten here.
                releaseAt.Clear();
                // The longest walk opens with F and taps three arrows: 1 + 240 + 60 + 40 + 20 puts
                // the last press at f + 361 and its release at f + 363, inside the 400 frames
                // required above.
                int at = f + 1;
                string opener = rand.Next(3) == 0 ? "<Keyboard>/f" : "<Keyboard>/escape";
                Tap(sb, at, opener);
                at += opener == "<Keyboard>/f" ? 240 : 30;
                for (int k = 2 + rand.Next(2); k > 0; k--)
                {
                    Tap(sb, at, Taps[2 + rand.Next(4)]);
                    at += 20;
                }

                Tap(sb, at, "<Keyboard>/enter");
                at += 40;
                // Left arrow two times in three, otherwise a random arrow, before the second
                // Enter.
                Tap(sb, at, rand.Next(3) == 0 ? Taps[2 + rand.Next(4)] : "<Keyboard>/leftArrow");
                Tap(sb, at + 20, "<Keyboard>/enter");
                at += 20;
                // Resumes from the frame of the last release, so the random input that follows
                // does not overlap the walk and the lines stay in frame order.
                f = at + 2;
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Writes the release at once, two frames ahead, so the caller must leave a larger gap before
    /// the next tap to keep the script in frame order.
    /// </summary>
    private static void Tap(StringBuilder sb, int frame, string key)
    {
        sb.Append(CultureInfo.InvariantCulture, $"{frame} press {key}\n");
        sb.Append(CultureInfo.InvariantCulture, $"{frame + 2} release {key}\n");
    }

    /// <summary>
    /// ToList reads the names before the document is disposed on return. A missing file or "scenes"
    /// entry throws and ends the soak before a plan is made.
    /// </summary>
    private static List<string> ReadBuildList(string content)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "scenes.json")));
        return doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToList();
    }
}
