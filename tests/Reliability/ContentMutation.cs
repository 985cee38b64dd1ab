/*
 * Damages copies of the content folder and judges how the program copes, using child processes so
 * that a hang or crash cannot take the suite with it. Run draws a list of plans from the seed,
 * then works through them in parallel: Copy makes a private folder, Mutate changes one file in it,
 * and CheckAndLoad starts the content check and, if that passes, a scene. Fault turns a child's
 * result into a problem text, with null meaning no problem. The outcome goes to the tally, and the
 * timing and memory totals are shared between threads under one lock.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Lanternfield.Reliability;

/// <summary>
/// The shipped content with one careless or hostile change per case (a flipped byte, a cut file,
/// a number swapped for an extreme one, a lost line, a byte that is not UTF-8): the content check
/// must end with clean messages or a clean pass, and a level or scene that passes must then run,
/// each within 10 s and 1 GB.
/// </summary>
internal static partial class ContentMutation
{
    /// <summary>
    /// Kept as text because they are spliced into the file as written, so even a value such as
    /// 2147483648, one above the largest int, reaches the loader unchanged.
    /// </summary>
    private static readonly string[] Extremes = { "1e9", "-1", "0", "1e-8", "1e-30", "1e308", "-1e308", "65536", "2147483648", "4096", "0.0001", "99999999" };

    public static Tally Run(Random rand, string content, string work, int cases, int parallel)
    {
        var tally = new Tally("content: mutations checked and loaded");
        // Files are picked by index, and the file system promises no order, so the ordinal sort is
        // needed for a seed to give the same cases again. Adding or renaming a content file
        // changes what a seed picks.
        var files = Directory.GetFiles(content, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".tmj", StringComparison.Ordinal)
                || f.EndsWith(".tsj", StringComparison.Ordinal) || f.EndsWith(".art", StringComparison.Ordinal)
                || f.EndsWith(".pal", StringComparison.Ordinal) || f.EndsWith(".font", StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();

        // Draw every case first, so the seed alone decides them whatever the threads do.
        var plans = new List<(int Index, string File, string Kind, int Seed)>();
        // Listing "number" three times gives it 3 draws in 7; the other kinds get 1 in 7.
        string[] kinds = { "flip", "cut", "number", "number", "number", "drop line", "bad byte" };
        for (int i = 0; i < cases; i++)
        {
            // Three draws per case, in the order file, kind, seed. Reordering them changes the
            // cases a seed stands for, while raising the case count only appends new ones.
            plans.Add((i, files[rand.Next(files.Length)], kinds[rand.Next(kinds.Length)], rand.Next()));
        }

        double slowest = 0;
        long peak = 0;
        int loaded = 0;
        var gate = new object();
        Parallel.ForEach(plans, new ParallelOptions { MaxDegreeOfParallelism = parallel }, plan =>
        {
            // Forward slashes on every platform, since CheckAndLoad tests for the prefixes
            // "levels/" and "scenes/".
            string rel = Path.GetRelativePath(content, plan.File).Replace('\\', '/');
            string dir = Path.Combine(work, "content-" + plan.Index.ToString(CultureInfo.InvariantCulture));
            Copy(content, dir);
            string what = Mutate(Path.Combine(dir, rel), plan.Kind, new Random(plan.Seed));
            string name = $"{rel}: {what}";
            var (problem, seconds, bytes, ran) = CheckAndLoad(dir, rel);
            // Guards the three totals, which the worker threads share. They are read without it
            // further down because Parallel.ForEach returns after its workers have finished.
            lock (gate)
            {
                slowest = Math.Max(slowest, seconds);
                peak = Math.Max(peak, bytes);
                loaded += ran ? 1 : 0;
            }

            tally.Add(name, problem);
            try
            {
                // A folder that cannot be deleted because of an IOException is left behind and
                // does not count against the case.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        });

        tally.Note = $"{loaded} passed the check and were run; slowest {slowest:0.0} s, peak {peak / (1024 * 1024)} MB";
        return tally;
    }

    /// <summary>
    /// Reads the check's exit code as 0 for passed, 1 for refused and anything else as a problem.
    /// Ran is true once a scene was started, even if that run then failed. The time limit applies
    /// to each child separately, and the larger time and peak of the two are returned.
    /// </summary>
    private static (string? Problem, double Seconds, long Peak, bool Ran) CheckAndLoad(string dir, string rel)
    {
        var limit = TimeSpan.FromSeconds(10);
        var check = Child.Run(new[] { Child.ProgramPath, "--check-content", "--content", dir }, limit, dir);
        double seconds = check.Elapsed.TotalSeconds;
        long peak = check.PeakBytes;
        // Comes before the exit code is read, because a child that timed out reports -1 whatever
        // it was doing.
        if (Fault(check, "the check") is { } p)
        {
            return (p, seconds, peak, false);
        }

        if (check.ExitCode == 1)
        {
            foreach (var line in check.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // Tested first, since such a line may also contain ": " and would then pass as an
                // ordinary message.
                if (line.Contains("could not be checked", StringComparison.Ordinal))
                {
                    return ("the loader itself failed: " + line, seconds, peak, false);
                }

                // A line like "a.json: bad value" is accepted and "bad value" alone is not; the
                // summary line with the error count is the other accepted form.
                if (!line.Contains(": ", StringComparison.Ordinal) && !line.Contains(" content error(s) in ", StringComparison.Ordinal))
                {
                    return ("a message without its file: " + line, seconds, peak, false);
                }
            }

            return (null, seconds, peak, false);
        }

        if (check.ExitCode != 0)
        {
            return ($"the check ended with exit {check.ExitCode}", seconds, peak, false);
        }

        // It passed: the scene it belongs to (or the home screen) must load and run.
        string scene = rel.StartsWith("levels/", StringComparison.Ordinal) && rel.EndsWith(".tmj", StringComparison.Ordinal)
            ? Path.GetFileNameWithoutExtension(rel)
            : rel.StartsWith("scenes/", StringComparison.Ordinal) ? Path.GetFileName(rel)[..^".scene.json".Length] : "Level 1";
        // A changed "levels/Level 7.tmj" runs "Level 7", a changed scene file runs the scene it is
        // named after, and anything else, such as a tileset, runs "Level 1".
        var run = Child.Run(new[] { Child.ProgramPath, "--headless", "--fixed-step", "--seed", "1", "--content", dir, "--scene", scene, "--frames", "600", "--data-dir", Path.Combine(dir, "data") }, limit, Path.Combine(dir, "data"));
        seconds = Math.Max(seconds, run.Elapsed.TotalSeconds);
        peak = Math.Max(peak, run.PeakBytes);
        if (Fault(run, $"running '{scene}'") is { } q)
        {
            return (q, seconds, peak, true);
        }

        // A scene that will not build is a clean refusal; anything else must run its frames.
        return (run.ExitCode is 0 or 2 ? null : $"running '{scene}' ended with exit {run.ExitCode}: {SaveDamage.FirstLine(run.Error)}", seconds, peak, true);
    }

    /// <summary>
    /// The first matching cause wins. A peak of 0 means the memory could not be read, and passes
    /// the memory test. Exit codes 134, 137 and 139 are 128 plus the signals 6 (abort), 9 (kill)
    /// and 11 (segmentation fault).
    /// </summary>
    private static string? Fault(Child.Result r, string what)
    {
        if (r.TimedOut)
        {
            return $"{what} took more than 10 s";
        }

        if (r.Crashed)
        {
            return $"{what} crashed: {SaveDamage.FirstLine(r.Error.Length > 0 ? r.Error : r.Output)}";
        }

        if (r.PeakBytes > Child.MemoryLimitBytes)
        {
            return $"{what} used {r.PeakBytes / (1024 * 1024)} MB";
        }

        return r.ExitCode is 134 or 137 or 139 ? $"{what} was killed (exit {r.ExitCode})" : null;
    }

    /// <summary>
    /// Rewrites the file in place and returns the words that describe the change. An empty file, or
    /// one without a number to change, stays as it is and is still checked and run.
    /// </summary>
    private static string Mutate(string path, string kind, Random rand)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length == 0)
        {
            return "empty already";
        }

        switch (kind)
        {
            case "flip":
                {
                    int at = rand.Next(bytes.Length);
                    int bit = rand.Next(8);
                    // XOR with a single set bit always alters the byte: bit 5 turns 0x41 into
                    // 0x61.
                    bytes[at] ^= (byte)(1 << bit);
                    File.WriteAllBytes(path, bytes);
                    return $"bit {bit} of byte {at} flipped";
                }

            case "cut":
                {
                    // The cut falls before the last byte at the latest, so something is always
                    // lost; 0 leaves an empty file.
                    int at = rand.Next(bytes.Length);
                    File.WriteAllBytes(path, bytes[..at]);
                    return $"cut at byte {at}";
                }

            case "bad byte":
                {
                    int at = rand.Next(bytes.Length);
                    bytes[at] = 0xFF;
                    File.WriteAllBytes(path, bytes);
                    return $"byte {at} set to 0xFF";
                }

            case "drop line":
                {
                    // When the file ends in a newline the last entry is empty, and removing that
                    // one drops just the final newline.
                    var lines = Encoding.UTF8.GetString(bytes).Split('\n').ToList();
                    int at = rand.Next(lines.Count);
                    lines.RemoveAt(at);
                    File.WriteAllText(path, string.Join('\n', lines));
                    return $"line {at + 1} removed";
                }

            default:
                {
                    string text = Encoding.UTF8.GetString(bytes);
                    var numbers = Number().Matches(text);
                    if (numbers.Count == 0)
                    {
                        return "no number to change";
                    }

                    var m = numbers[rand.Next(numbers.Count)];
                    string extreme = Extremes[rand.Next(Extremes.Length)];
                    // Replaces by position, so other equal numbers stay: "width": 16 becomes
                    // "width": 1e9. Drawing the value already there leaves the text unchanged.
                    File.WriteAllText(path, text[..m.Index] + extreme + text[(m.Index + m.Length)..]);
                    int line = text.AsSpan(0, m.Index).Count('\n') + 1;
                    return $"number {m.Value} on line {line} set to {extreme}";
                }
        }
    }

    /// <summary>
    /// Makes the folders first so that the files have somewhere to go. File.Copy does not overwrite
    /// here, so the target must not hold these files yet.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    // A JSON number where a field value stands (after ':' or '[' or ','), not inside a name.
    [GeneratedRegex(@"(?<=[:\[,]\s*)-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex Number();
}
