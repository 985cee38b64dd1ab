namespace Lanternfield.Engine;

/// <summary>Finds the content folder for tools, tests and the desktop program.</summary>
public static class ContentPaths
{
    public const string SolutionFileName = "Lanternfield.slnx";

    /// <summary>Environment variable that points at a content folder, overriding the lookup.</summary>
    public const string OverrideVariable = "LANTERNFIELD_CONTENT";

    /// <summary>
    /// The content folder: <paramref name="overridePath"/> when given, else the LANTERNFIELD_CONTENT
    /// variable, else "content" next to the program, else "content" in the first folder above
    /// <paramref name="startDirectory"/> (default: the program's base directory) that holds Lanternfield.slnx.
    /// </summary>
    public static string FindContentRoot(string? overridePath = null, string? startDirectory = null)
    {
        overridePath ??= Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(overridePath))
        {
            string full = Path.GetFullPath(overridePath);
            if (!Directory.Exists(full))
            {
                throw new ContentException($"content folder '{full}' does not exist");
            }

            return full;
        }

        string start = startDirectory ?? AppContext.BaseDirectory;
        string beside = Path.Combine(start, "content");
        if (startDirectory == null && Directory.Exists(beside))
        {
            return beside;
        }

        string? root = FindRepositoryRoot(start);
        if (root != null)
        {
            return Path.Combine(root, "content");
        }

        throw new ContentException($"no content folder found: none beside '{start}' and no {SolutionFileName} above it (set {OverrideVariable} to point at one)");
    }

    /// <summary>The first folder at or above <paramref name="startDirectory"/> holding Lanternfield.slnx, or null.</summary>
    public static string? FindRepositoryRoot(string? startDirectory = null)
    {
        var dir = new DirectoryInfo(startDirectory ?? AppContext.BaseDirectory);
        while (dir != null)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFileName)))
            {
                return dir.FullName;
            }

            dir = dir.Parent;
        }

        return null;
    }

    /// <summary>A path relative to the content root with forward slashes, for names and messages.</summary>
    public static string Relative(string contentRoot, string path) =>
        Path.GetRelativePath(contentRoot, path).Replace('\\', '/');

    /// <summary>
    /// Whether <paramref name="path"/> lies inside <paramref name="root"/> once every link on the way
    /// is followed: a link inside the content folder that points out of it is outside.
    /// </summary>
    public static bool IsInside(string path, string root)
    {
        string real = Resolve(Path.GetFullPath(path));
        string r = Resolve(Path.GetFullPath(root));
        if (!r.EndsWith(Path.DirectorySeparatorChar))
        {
            r += Path.DirectorySeparatorChar;
        }

        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return real.StartsWith(r, comparison);
    }

    /// <summary>The path with each link among its existing parts replaced by what it points at (parts that do not exist stay as written).</summary>
    public static string Resolve(string fullPath) => Resolve(fullPath, 0);

    private static string Resolve(string fullPath, int hops)
    {
        string? rootPart = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(rootPart))
        {
            return fullPath;
        }

        var parts = fullPath[rootPart.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string current = rootPart;
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget != null)
            {
                // A loop of links never resolves: it counts as pointing nowhere in particular.
                if (hops >= 40)
                {
                    return Path.Combine(Path.GetTempPath(), "unresolvable-link");
                }

                string target = Path.GetFullPath(Path.Combine(current, info.LinkTarget));
                string rest = string.Join(Path.DirectorySeparatorChar, parts[(i + 1)..]);
                return Resolve(rest.Length > 0 ? Path.Combine(target, rest) : target, hops + 1);
            }

            current = next;
        }

        return current;
    }
}
