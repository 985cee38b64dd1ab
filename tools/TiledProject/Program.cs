using Lanternfield.Engine;
using Lanternfield.TiledProject;

// Writes the Tiled project of the content folder (property types, object templates and their
// pictures) and points every level's objects at their templates. With --check it writes nothing
// and exits 1 when any of those files is not what it would write.
string? content = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length:
            content = args[++i];
            break;
        case "--check":
            check = true;
            break;
        case "--help" or "-h":
            Console.WriteLine("TiledProject [--content DIR] [--check]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}' (try --help)");
            return 2;
    }
}

try
{
    Lanternfield.Game.GameSetup.RegisterComponents(); // content names the game's components
    string root = ContentPaths.FindContentRoot(content, content == null ? Directory.GetCurrentDirectory() : null);
    var files = ProjectGenerator.Generate(root);
    var stale = ProjectGenerator.Stale(root, files);
    if (check)
    {
        foreach (var s in stale)
        {
            Console.WriteLine($"{s}: out of date (dotnet run --project tools/TiledProject writes it)");
        }

        return stale.Count == 0 ? 0 : 1;
    }

    ProjectGenerator.Write(root, files);
    Console.WriteLine(stale.Count == 0 ? $"the Tiled project in {root} was up to date" : $"wrote {stale.Count} file(s) in {root}: {string.Join(", ", stale)}");
    return 0;
}
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
