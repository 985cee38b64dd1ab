/*
 * Adds oversized or deeply nested files to copies of the content and checks how the program
 * answers. Cases yields the files one case at a time, built by Scene, Song, Map, Checker and Nest.
 * Run copies the content, writes the case's files over it, starts the content check as a child
 * process and grades the result. A legal case that names a scene is then also loaded and run. The
 * cases go one after another, so the totals need no lock.
 */
using System.Globalization;
using System.Text;

namespace Lanternfield.Reliability;

/// <summary>
/// The files that once hung the game or ran it out of memory, each added to a copy of the shipped
/// content: the check must refuse it (or pass it, where it is legal) within 10 s and 1 GB, and a
/// legal one must then load and run.
/// </summary>
internal static class HostileContent
{
    public static Tally Run(string content, string work)
    {
        var tally = new Tally("content: files that once hung the game or exhausted it");
        double slowest = 0;
        long peak = 0;
        foreach (var (name, files, scene, mustPass) in Cases())
        {
            // The folder name has to be new for each case, because the copy does not overwrite
            // existing files.
            string dir = Path.Combine(work, "hostile-" + tally.Run.ToString(CultureInfo.InvariantCulture));
            ContentMutationCopy(content, dir);
            foreach (var (path, text) in files)
            {
                // Written after the copy, so it can add or replace a file. WriteAllText creates no
                // folders, so the content must already have the ones named in the case.
                File.WriteAllText(Path.Combine(dir, path), text);
            }

            if (scene != null)
            {
                string list = File.ReadAllText(Path.Combine(dir, "scenes.json"));
                // Registers the scene by plain text replacement: "MainMenu" becomes "MainMenu",
                // "Checker". It relies on the list holding that quoted name, and without it
                // nothing is added.
                File.WriteAllText(Path.Combine(dir, "scenes.json"), list.Replace("\"MainMenu\"", $"\"MainMenu\", \"{scene}\"", StringComparison.Ordinal));
            }

            var check = Child.Run(new[] { Child.ProgramPath, "--check-content", "--content", dir }, TimeSpan.FromSeconds(10), dir);
            slowest = Math.Max(slowest, check.Elapsed.TotalSeconds);
            peak = Math.Max(peak, check.PeakBytes);
            // The first match wins, so the order matters: a timed-out child has exit code -1,
            // which further down would be reported as a legal file refused or as a check that
            // passed. An illegal file must be refused with exit 1 and with a message naming a
            // limit, so a refusal for some unrelated reason does not count.
            string? problem = check.TimedOut ? "the check took more than 10 s"
                : check.Crashed ? "the check crashed: " + SaveDamage.FirstLine(check.Error)
                : check.PeakBytes > Child.MemoryLimitBytes ? $"the check used {check.PeakBytes / (1024 * 1024)} MB"
                : mustPass && check.ExitCode != 0 ? "a legal file was refused: " + SaveDamage.FirstLine(check.Output)
                : !mustPass && check.ExitCode != 1 ? $"the check passed it (exit {check.ExitCode})"
                : !mustPass && !check.Output.Contains("(the limit of", StringComparison.Ordinal) ? "refused without naming the limit: " + SaveDamage.FirstLine(check.Output)
                : null;
            if (problem == null && mustPass && scene != null)
            {
                var run = Child.Run(new[] { Child.ProgramPath, "--headless", "--fixed-step", "--content", dir, "--scene", scene, "--frames", "300", "--data-dir", Path.Combine(dir, "data") }, TimeSpan.FromSeconds(10), Path.Combine(dir, "data"));
                slowest = Math.Max(slowest, run.Elapsed.TotalSeconds);
                peak = Math.Max(peak, run.PeakBytes);
                // Exit 0 is the one accepted end here, as the scene is legal and has to build.
                problem = run.TimedOut ? "loading it took more than 10 s" : run.ExitCode != 0 ? $"loading it ended with exit {run.ExitCode}: {SaveDamage.FirstLine(run.Error)}" : null;
            }

            tally.Add(name, problem);
        }

        tally.Note = $"slowest {slowest:0.0} s, peak {peak / (1024 * 1024)} MB";
        return tally;
    }

    /// <summary>
    /// Files maps paths inside the content folder to their text. Scene is the name to register and
    /// run, or null for a case that is just checked. MustPass tells a legal case from one that must
    /// be refused.
    /// </summary>
    private static IEnumerable<(string Name, Dictionary<string, string> Files, string? Scene, bool MustPass)> Cases()
    {
        yield return ("a wind zone with streaks 1e-8 units apart", Scene("WindProbe", """{ "template": "WindZone", "name": "Wind", "set": { "WindZone.spacing": 1e-8 } }"""), null, false);
        yield return ("a reflecting laser asking for a million bounces", Scene("LaserProbe", """{ "template": "ReflectLaser", "name": "Laser", "set": { "LaserObstacle.numberReflect": 1000000 } }"""), null, false);
        yield return ("a song of 20,000 steps", new() { ["sound/music/endless.json"] = Song(20_000) }, null, false);
        // A very short file that declares 40 x 4096 x 4096 = 671,088,640 cells.
        yield return ("40 tile layers of 4096 x 4096", new() { ["levels/Layers.tmj"] = Map(4096, 40, "") }, null, false);
        // 22 small templates that would unfold into 2^21 = 2,097,152 leaves.
        yield return ("templates holding two copies of the next, 22 deep", Nest(22), null, false);
        // Half of the 262,144 cells are filled, and filled cells touch at their corners alone, so
        // no two share an edge.
        yield return ("a 512 x 512 checkerboard of solid tiles (legal, and built in about linear time)", new() { ["levels/Checker.tmj"] = Map(512, 1, Checker(512)) }, "Checker", true);
    }

    private static Dictionary<string, string> Scene(string name, string obj) =>
        new() { [$"scenes/{name}.scene.json"] = $$"""{ "objects": [{{obj}}] }""" };

    /// <summary>
    /// Writes a note on every fourth step and "-" on the rest: 8 steps give "C4 - - - C4 - - - ".
    /// With 4 steps to a beat, 20,000 steps fill 5,000 beats.
    /// </summary>
    private static string Song(int steps)
    {
        var notes = new StringBuilder();
        for (int i = 0; i < steps; i++)
        {
            notes.Append(i % 4 == 0 ? "C4 " : "- ");
        }

        return $$"""{ "tempo": 120, "stepsPerBeat": 4, "instruments": { "lead": { "wave": "square" } }, "tracks": [{ "instrument": "lead", "notes": "{{notes}}" }] }""";
    }

    /// <summary>
    /// Repeats the same cell text in each layer; the layers differ in name, from L0 up.
    /// </summary>
    private static string Map(int side, int layers, string csv)
    {
        var list = new List<string>();
        for (int i = 0; i < layers; i++)
        {
            list.Add($$"""{ "type": "tilelayer", "name": "L{{i}}", "width": {{side}}, "height": {{side}}, "data": "{{csv}}", "encoding": "csv", "properties": [{ "name": "physicsLayer", "type": "string", "value": "Platform" }] }""");
        }

        return $$"""
            { "type": "map", "orientation": "orthogonal", "infinite": false, "width": {{side}}, "height": {{side}}, "tilewidth": 16, "tileheight": 16,
              "tilesets": [{ "firstgid": 1, "source": "tiles.tsj" }], "layers": [{{string.Join(",", list)}}] }
            """;
    }

    /// <summary>
    /// Row by row, a side of 2 gives "1,0,0,1". Each cell takes a digit and a comma, hence the
    /// capacity, and the last comma is trimmed so that no empty cell follows it.
    /// </summary>
    private static string Checker(int side)
    {
        var sb = new StringBuilder(side * side * 2);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                sb.Append((x + y) % 2 == 0 ? "1," : "0,");
            }
        }

        return sb.ToString().TrimEnd(',');
    }

    /// <summary>
    /// Each template holds two of the next, and the last is a plain leaf: depth 3 gives Nest0, two
    /// of Nest1 and four of Nest2. Depth must be at least 1, or the scene would name a template
    /// that was not written.
    /// </summary>
    private static Dictionary<string, string> Nest(int depth)
    {
        var files = new Dictionary<string, string>();
        for (int i = 0; i < depth; i++)
        {
            files[$"templates/Nest{i}.json"] = i == depth - 1
                ? """{ "name": "Leaf" }"""
                : $$"""{ "children": [{ "template": "Nest{{i + 1}}", "name": "a" }, { "template": "Nest{{i + 1}}", "name": "b" }] }""";
        }

        files["scenes/NestProbe.scene.json"] = """{ "objects": [{ "template": "Nest0", "name": "Tree" }] }""";
        return files;
    }

    /// <summary>
    /// Works like the private Copy in ContentMutation but is separate from it, so a change to one
    /// does not reach the other.
    /// </summary>
    private static void ContentMutationCopy(string from, string to)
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
}
