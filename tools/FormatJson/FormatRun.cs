namespace Lanternfield.FormatJson;

/// <summary>Formats or checks the JSON files under the given files and folders.</summary>
public static class FormatRun
{
    /// <summary>0 when every file is (now) formatted; 1 when --check finds one that is not, or a file cannot be formatted.</summary>
    public static int Run(IReadOnlyList<string> paths, bool check, TextWriter output, TextWriter error)
    {
        int unformatted = 0, failed = 0, changed = 0, files = 0;
        foreach (var file in Files(paths))
        {
            files++;
            string text = File.ReadAllText(file);
            string formatted;
            try
            {
                formatted = JsonFormatter.Format(text);
            }
            catch (FormatException e)
            {
                error.WriteLine($"{file}: cannot be formatted: {e.Message}");
                failed++;
                continue;
            }

            if (formatted == text)
            {
                continue;
            }

            if (check)
            {
                output.WriteLine($"{file}: not formatted");
                unformatted++;
            }
            else
            {
                File.WriteAllText(file, formatted);
                changed++;
            }
        }

        output.WriteLine(check
            ? $"{files - unformatted - failed} of {files} file(s) formatted"
            : $"formatted {changed} of {files} file(s)");
        return unformatted + failed == 0 ? 0 : 1;
    }

    /// <summary>The files named, and every *.json under the folders named, in a stable order.</summary>
    public static IEnumerable<string> Files(IReadOnlyList<string> paths)
    {
        foreach (var p in paths)
        {
            if (Directory.Exists(p))
            {
                foreach (var f in Directory.GetFiles(p, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                {
                    yield return f;
                }
            }
            else if (File.Exists(p))
            {
                yield return p;
            }
            else
            {
                throw new Lanternfield.Engine.ContentException($"there is no file or folder '{p}'");
            }
        }
    }
}
