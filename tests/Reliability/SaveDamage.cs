/*
 * Makes one genuine save by running the game in a child process, then derives the damaged copies
 * from it in memory. LoadOne opens each copy through Preferences inside this process, in a folder
 * of its own, and compares the outcome with the values read from the undamaged file. StartOne
 * hands a random sample of the same copies to the real program and judges it by exit code and
 * error output. Both return null for a clean case and a description otherwise, which is what
 * Tally.Add expects.
 */
using System.Text;
using Lanternfield.Engine;

namespace Lanternfield.Reliability;

/// <summary>
/// A save the real game wrote, cut short at every offset and with single bits flipped: every
/// damaged file must load with its values intact or be set aside whole (defaults, one warning),
/// never load with changed values; and the real program must start on a sample of them.
/// </summary>
internal static class SaveDamage
{
    public static (Tally Loads, Tally Starts) Run(Random rand, string work, int flips, int starts)
    {
        var loads = new Tally("saves: truncations and bit flips, loaded");
        var programStarts = new Tally("saves: the game started on a damaged save");
        byte[] original = RealSave(Path.Combine(work, "real"), out var values);
        var damaged = new List<(string Name, byte[] Bytes)>();
        // Cuts run from 0, an empty file, to Length - 1, so the complete file is not among the
        // cases. A 300-byte save gives 300 of them.
        for (int cut = 0; cut < original.Length; cut++)
        {
            damaged.Add(($"cut at byte {cut}", original[..cut]));
        }

        for (int i = 0; i < flips; i++)
        {
            int at = rand.Next(original.Length);
            int bit = rand.Next(8);
            // The flip is made in a clone because the original is still needed for the later
            // cases.
            var b = (byte[])original.Clone();
            // XOR with a single set bit is sure to change the byte: bit 3 gives the mask 8, which
            // turns 0x41 into 0x49.
            b[at] ^= (byte)(1 << bit);
            damaged.Add(($"bit {bit} of byte {at} flipped", b));
        }

        int n = 0;
        foreach (var (name, bytes) in damaged)
        {
            loads.Add(name, LoadOne(Path.Combine(work, "load-" + n++.ToString(System.Globalization.CultureInfo.InvariantCulture)), bytes, values));
        }

        for (int i = 0; i < starts; i++)
        {
            // The draw is with replacement, so one damaged copy may be started more than once,
            // each time in a new folder.
            var (name, bytes) = damaged[rand.Next(damaged.Count)];
            programStarts.Add(name, StartOne(Path.Combine(work, "start-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), bytes));
        }

        loads.Note = $"a {original.Length}-byte save with {values.Count} values";
        return (loads, programStarts);
    }

    /// <summary>Plays the start of Level 1 in the real program, then adds the kinds of keys later levels write.</summary>
    private static byte[] RealSave(string dir, out Dictionary<string, int> values)
    {
        Directory.CreateDirectory(dir);
        string input = Path.Combine(dir, "run.input");
        var script = new StringBuilder("130 press <Keyboard>/rightArrow\n");
        // Presses come at frames 200, 245 and so on up to 1370, each released 20 frames later, so
        // the last release at 1390 falls inside the 1500 frames played.
        for (int f = 200; f < 1400; f += 45)
        {
            script.Append(f).Append(" press <Keyboard>/space\n").Append(f + 20).Append(" release <Keyboard>/space\n");
        }

        File.WriteAllText(input, script.ToString());
        var r = Child.Run(new[] { Child.ProgramPath, "--headless", "--fixed-step", "--seed", "1", "--scene", "Level 1", "--frames", "1500", "--input", input, "--data-dir", dir }, TimeSpan.FromSeconds(60), dir);
        if (r.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game did not make a save (exit {r.ExitCode}): {r.Error}");
        }

        // The store is closed at the end of this block, before the expected values and the bytes
        // are read from disk, so both come from the same finished file.
        using (var prefs = new Preferences(dir))
        {
            prefs.SetInt("LevelHighest", 3);
            prefs.SetInt("Character2", 1);
            prefs.SetInt("AteScroll11", 1);
            prefs.SetInt("AteScroll23", 1);
            prefs.SetInt("ID11", 1);
            prefs.SetInt("WorldReached", 1);
        }

        values = ReadValues(dir) ?? throw new InvalidOperationException("the real save does not load");
        return File.ReadAllBytes(Path.Combine(dir, Preferences.FileName));
    }

    /// <summary>
    /// Parses the file directly instead of asking Preferences, so the expected values do not depend
    /// on the code under test. The checksum entry is left out because it is not a game value. A
    /// value that is not a 32-bit integer throws.
    /// </summary>
    private static Dictionary<string, int>? ReadValues(string dir)
    {
        var text = File.ReadAllText(Path.Combine(dir, Preferences.FileName));
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Name != Preferences.ChecksumKey)
            {
                d[p.Name] = p.Value.GetInt32();
            }
        }

        return d;
    }

    /// <summary>
    /// Accepts two outcomes: the file loads with the saved values, no new keys and no log line, or
    /// it is set aside whole. An exception becomes the problem text, so one bad case does not end
    /// the run.
    /// </summary>
    private static string? LoadOne(string dir, byte[] bytes, Dictionary<string, int> values)
    {
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, Preferences.FileName);
        File.WriteAllBytes(file, bytes);
        var log = new CaptureLogSink();
        // The sink must be in place before Preferences is constructed, because the warning about a
        // damaged file is expected during loading. The finally block removes it so that later
        // cases start without it.
        Log.AddThreadSink(log);
        try
        {
            using var prefs = new Preferences(dir);
            var aside = Directory.GetFiles(dir, Preferences.FileName + ".corrupt-*");
            // HasKey is asked as well because the number alone would not prove that the key was
            // present.
            bool intact = values.All(v => prefs.HasKey(v.Key) && prefs.GetInt(v.Key) == v.Value);
            if (aside.Length == 0)
            {
                // Loaded: every value as it was, and nothing it did not hold.
                if (!intact)
                {
                    return "loaded with changed values";
                }

                // The values were checked one way above, saved to loaded; this looks the other
                // way, for keys in the file that the original save did not have.
                var extra = ReadValues(dir)!.Keys.Where(k => !values.ContainsKey(k)).ToList();
                return extra.Count == 0 ? (log.Lines.Count == 0 ? null : "loaded intact but logged: " + log.Lines[0].Message) : "loaded keys it never had: " + string.Join(", ", extra);
            }

            // Exactly one copy may exist, and it must match the damaged input byte for byte, so
            // nothing the player had is lost by setting it aside.
            if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes))
            {
                return "set aside, but not as one whole copy of the damaged file";
            }

            if (values.Keys.Any(prefs.HasKey))
            {
                return "set aside, but play did not start from defaults";
            }

            if (log.Lines.Count != 1 || log.Lines[0].Level != LogLevel.Warning)
            {
                return $"set aside with {log.Lines.Count} log lines instead of one warning";
            }

            return null;
        }
        catch (Exception e)
        {
            return "threw " + e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            Log.RemoveThreadSink(log);
        }
    }

    /// <summary>
    /// Runs 60 frames on the damaged save in a separate process. Setting the file aside is
    /// acceptable here, so one line naming Preferences passes, while a second one, an error line, a
    /// crash or a nonzero exit code fails the case.
    /// </summary>
    private static string? StartOne(string dir, byte[] bytes)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, Preferences.FileName), bytes);
        var r = Child.Run(new[] { Child.ProgramPath, "--headless", "--fixed-step", "--frames", "60", "--data-dir", dir }, TimeSpan.FromSeconds(30), dir);
        if (r.ExitCode != 0 || r.Crashed)
        {
            return $"exit {r.ExitCode}: {FirstLine(r.Error)}";
        }

        var lines = r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Any(l => l.StartsWith("error:", StringComparison.Ordinal)))
        {
            return "logged an error: " + lines.First(l => l.StartsWith("error:", StringComparison.Ordinal));
        }

        return lines.Count(l => l.Contains("Preferences", StringComparison.Ordinal)) > 1 ? "more than one line about the save" : null;
    }

    /// <summary>
    /// Gives the text up to the first line feed, trimmed, so the carriage return of a Windows line
    /// ending goes too: "a\r\nb" gives "a". Text without a line feed is returned whole, trimmed.
    /// </summary>
    public static string FirstLine(string text)
    {
        int nl = text.IndexOf('\n');
        return (nl < 0 ? text : text[..nl]).Trim();
    }
}
