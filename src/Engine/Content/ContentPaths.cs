namespace Lanternfield.Engine;

/// <summary>Where the content folder is: given on the command line, or found next to the solution.</summary>
public static class ContentPaths
{
    public const string SolutionFile = "Lanternfield.slnx";

    /// <summary>
    /// The content folder: <paramref name="overridePath"/> when given, else "content" in the first
    /// folder above the program that holds the solution file, else "content" beside the program
    /// (a published build copies it there).
    /// </summary>
    public static string FindContentRoot(string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>True when a scene or template name is safe to turn into a file name inside the content folder.</summary>
    internal static bool IsSafeName(string name) =>
        name.Length > 0 && name.Length <= 200 && name.Trim() == name &&
        name.IndexOfAny(new[] { '/', '\\', ':', '*', '?', '"', '<', '>', '|', '\0' }) < 0 && !name.Contains("..", StringComparison.Ordinal);
}
