/*
 * Kills a saving child process again and again and checks what it left on disk. Run gives each
 * sequence one folder, so every child continues from the save its predecessor left there. KillOnce
 * starts the suite's own program in child mode, which runs ChildLoop, notes when each printed
 * value arrives, kills the process and then opens the save itself. The highest value known to be
 * saved travels from one kill to the next in lastSaved, so a later save may not fall behind an
 * earlier one.
 */
using System.Diagnostics;
using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Reliability;

/// <summary>
/// A child process saving as fast as heavy play would is killed at random moments: the save it
/// leaves must never be torn, must hold one consistent moment, and must hold every value set more
/// than 250 ms before the kill.
/// </summary>
internal static class SaveKill
{
    /// <summary>
    /// Value i goes to slot i % 40, so a slot is overwritten 40 values later: Slot5 holds 45, then
    /// 85.
    /// </summary>
    private const int Slots = 40;

    /// <summary>The child: counts "Coins" up from the saved value, writing a slot key with each, and prints every value once it is set.</summary>
    public static int ChildLoop(string dir)
    {
        using var prefs = new Preferences(dir);
        // Counting resumes from the saved value, so numbers keep rising across the kills of a
        // sequence and can be compared by size.
        int i = prefs.GetInt("Coins");
        var output = Console.Out;
        while (true)
        {
            i++;
            // The slot is set before Coins. A save taken between the two calls then holds Coins 84
            // with Slot4 at 84 and Slot5 already at 85, which still passes the check. In the
            // reverse order it could hold Coins 85 while Slot5 was still 45.
            prefs.SetInt("Slot" + (i % Slots).ToString(CultureInfo.InvariantCulture), i);
            prefs.SetInt("Coins", i);
            // Printing comes after both calls, so a line the parent receives proves that its value
            // was set. The flush sends it at once; a delayed line would make the value look newer
            // than it is.
            output.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            output.Flush();
            Thread.Sleep(2);
        }
    }

    public static Tally Run(Random rand, string work, int sequences, int killsPerSequence)
    {
        var tally = new Tally("saves: kills while saving");
        int torn = 0, lost = 0;
        for (int s = 0; s < sequences; s++)
        {
            string dir = Path.Combine(work, "kill-" + s.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            int lastSaved = 0;
            for (int k = 0; k < killsPerSequence; k++)
            {
                string name = $"sequence {s}, kill {k}";
                var problem = KillOnce(rand, dir, ref lastSaved, out bool wasTorn, out bool wasLost);
                torn += wasTorn ? 1 : 0;
                lost += wasLost ? 1 : 0;
                tally.Add(name, problem);
            }
        }

        tally.Note = $"{torn} torn, {lost} with a value older than 250 ms missing";
        return tally;
    }

    private static string? KillOnce(Random rand, string dir, ref int lastSaved, out bool torn, out bool lost)
    {
        torn = false;
        lost = false;
        var psi = Child.Start(new[] { Child.SuitePath, "--save-child", dir }, dir);
        var clock = Stopwatch.StartNew();
        var seen = new List<(int Value, double At)>();
        using var p = Process.Start(psi)!;
        // The output handler runs on another thread, so the list of seen values is touched only
        // under this lock.
        var gate = new object();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            {
                lock (gate)
                {
                    seen.Add((v, clock.Elapsed.TotalMilliseconds));
                }
            }
        };
        p.BeginOutputReadLine();
        // Standard error is drained in the background, so a child that writes a lot cannot block
        // on a full pipe.
        var stderr = p.StandardError.ReadToEndAsync();

        // Let it get going (runtime start-up), then kill it some time into its saving.
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            lock (gate)
            {
                if (seen.Count > 0)
                {
                    break;
                }
            }

            Thread.Sleep(5);
        }

        Thread.Sleep(rand.Next(50, 900));
        // The time is taken before the kill, and a value's time is its arrival, which is no
        // earlier than its setting. Both keep the measured age from being too high. With a kill at
        // 1400 ms, a value that arrived at 1149 must be saved, one at 1150 need not be.
        double killedAt = clock.Elapsed.TotalMilliseconds;
        p.Kill(entireProcessTree: true);
        // Without a timeout this also waits for the redirected output to end, so the last printed
        // lines are in the list before it is copied.
        p.WaitForExit();
        List<(int Value, double At)> got;
        lock (gate)
        {
            got = new List<(int, double)>(seen);
        }

        if (got.Count == 0)
        {
            return "the child never saved anything: " + SaveDamage.FirstLine(stderr.Result);
        }

        // Starting from the last verified value also catches a save that went backwards when no
        // new value is old enough to count.
        int mustHave = lastSaved;
        foreach (var (v, at) in got)
        {
            if (at < killedAt - 250)
            {
                mustHave = Math.Max(mustHave, v);
            }
        }

        var log = new CaptureLogSink();
        Log.AddThreadSink(log);
        try
        {
            using var prefs = new Preferences(dir);
            if (Directory.GetFiles(dir, Preferences.FileName + ".corrupt-*").Length > 0 || log.Lines.Count > 0)
            {
                torn = true;
                return "the save was torn: " + (log.Lines.Count > 0 ? log.Lines[0].Message : "set aside");
            }

            int coins = prefs.GetInt("Coins");
            if (coins < mustHave)
            {
                lost = true;
                return $"the save holds Coins {coins}, but {mustHave} was set more than 250 ms before the kill";
            }

            // One moment, whole: the slot written with this value holds it.
            if (coins > 0 && prefs.GetInt("Slot" + (coins % Slots).ToString(CultureInfo.InvariantCulture)) != coins)
            {
                torn = true;
                return $"the save mixes two moments (Coins {coins}, its slot {prefs.GetInt("Slot" + (coins % Slots).ToString(CultureInfo.InvariantCulture))})";
            }

            // Reached only when the checks have passed; after a problem the next kill is still
            // measured against the older value.
            lastSaved = coins;
            return null;
        }
        finally
        {
            Log.RemoveThreadSink(log);
        }
    }
}
