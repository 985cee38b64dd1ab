/*
 * Runs the parts of the suite one after another in a fresh temporary folder and turns their
 * tallies into printed results and an exit code. The same executable plays two roles: SaveKill
 * starts it again with --save-child, and that copy enters the saving loop before normal argument
 * parsing. Otherwise Show prints and keeps the Tally of each part, and the totals at the end are
 * summed from that list. The exit code is 0 when all cases were clean, 1 after failures and 2 for
 * bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Reliability;

// The reliability suite: damaged saves, saves cut short by a kill, careless and hostile content,
// and random play over every scene. Seeded, so a failure repeats; bounded to a few minutes.
if (args.Length == 2 && args[0] == "--save-child")
{
    return SaveKill.ChildLoop(args[1]);
}

int seed = 1;
bool quick = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s):
            seed = s;
            i++;
            break;
        case "--quick":
            quick = true;
            break;
        default:
            Console.Error.WriteLine("usage: Lanternfield.Reliability [--seed N] [--quick]");
            return 2;
    }
}

string content = ContentPaths.FindContentRoot();
string work = Directory.CreateTempSubdirectory("lanternfield-reliability-").FullName;
int parallel = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
var clock = Stopwatch.StartNew();
var tallies = new List<Tally>();
void Show(Tally t)
{
    tallies.Add(t);
    Console.WriteLine($"{t}   [{clock.Elapsed.TotalSeconds:0} s]");
}

Console.WriteLine($"reliability suite, seed {seed}{(quick ? ", quick" : "")}, work folder {work}");
// Each randomized part gets its own generator, from seed to seed + 3, so drawing more numbers in
// one part does not change the cases of another.
var (loads, starts) = SaveDamage.Run(new Random(seed), Path.Combine(work, "saves"), flips: quick ? 100 : 400, starts: quick ? 4 : 12);
Show(loads);
Show(starts);
Show(SaveKill.Run(new Random(seed + 1), work, sequences: quick ? 2 : 4, killsPerSequence: quick ? 5 : 10));
Show(HostileContent.Run(content, work));
Show(ContentMutation.Run(new Random(seed + 2), content, work, cases: quick ? 16 : 120, parallel));
Show(InputSoak.Run(new Random(seed + 3), content, work, seedsPerScene: quick ? 1 : 2, frames: quick ? 1800 : 5400, parallel));

int run = tallies.Sum(t => t.Run), clean = tallies.Sum(t => t.Clean);
foreach (var t in tallies)
{
    foreach (var f in t.Failures.Take(20))
    {
        Console.WriteLine($"FAILED {t.Name}: {f}");
    }
}

Console.WriteLine($"reliability: {run} cases run, {clean} clean, {run - clean} failures, in {clock.Elapsed.TotalSeconds:0} s (seed {seed})");
// After a failure the folder stays, so the files behind it can be inspected.
if (run == clean && Environment.GetEnvironmentVariable("LANTERNFIELD_KEEP_WORK") != "1")
{
    try
    {
        Directory.Delete(work, recursive: true);
    }
    catch (IOException)
    {
    }
}

return run == clean ? 0 : 1;
