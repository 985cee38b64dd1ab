using Lanternfield.Engine;
using Lanternfield.FormatJson;

// Rewrites content JSON in the house layout (2-space indent, short arrays and objects on one line,
// comments kept). With --check it writes nothing and exits 1 when any file is not in that layout.
bool check = false;
var paths = new List<string>();
foreach (var a in args)
{
    switch (a)
    {
        case "--check":
            check = true;
            break;
        case "--help" or "-h":
            Console.WriteLine("FormatJson [--check] [FILE|FOLDER ...]   (default: the content folder; folders give their *.json files)");
            return 0;
        default:
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"unknown option '{a}' (try --help)");
                return 2;
            }

            paths.Add(a);
            break;
    }
}

try
{
    if (paths.Count == 0)
    {
        paths.Add(ContentPaths.FindContentRoot(startDirectory: Directory.GetCurrentDirectory()));
    }

    return FormatRun.Run(paths, check, Console.Out, Console.Error);
}
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
