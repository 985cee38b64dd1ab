namespace Lanternfield.Engine;

/// <summary>
/// The errors of one content file, each written "file: place: message". Everything wrong in a
/// file is collected so the designer sees it all at once, but one slip must not bury the rest:
/// after <see cref="Limit"/> lines the others are only counted ("file: and N more"), and a problem
/// met at many places (a broken template used forty times) is one line naming how many more.
/// </summary>
public sealed class ContentErrors
{
    /// <summary>Lines shown per file before the rest are counted.</summary>
    public const int DefaultLimit = 20;

    private readonly List<string> lines = new();
    private readonly Dictionary<string, (int Line, int Repeats)> once = new(StringComparer.Ordinal);
    private int dropped;

    public ContentErrors(string file) => File = file;

    /// <summary>The file as shown in messages (relative to the content folder).</summary>
    public string File { get; set; }

    /// <summary>The lines to show: at most <see cref="Limit"/>, then one "and N more".</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            bool repeats = false;
            foreach (var (_, r) in once.Values)
            {
                repeats |= r > 0;
            }

            if (dropped == 0 && !repeats)
            {
                return lines;
            }

            var shown = new List<string>(lines);
            foreach (var (line, r) in once.Values)
            {
                if (r > 0)
                {
                    shown[line] += $" (and at {r} more place{(r == 1 ? "" : "s")})";
                }
            }

            if (dropped > 0)
            {
                shown.Add($"{File}: and {dropped} more");
            }

            return shown;
        }
    }

    /// <summary>Every error, shown or counted.</summary>
    public int Count => lines.Count + dropped;

    public bool Any => Count > 0;

    public int Limit { get; set; } = DefaultLimit;

    public void Add(string place, string message, ContentValue? at = null)
    {
        string where = at?.Where ?? "";
        AddRaw($"{File}: {(place.Length == 0 ? "file" : place)}{where}: {message}");
    }

    /// <summary>
    /// Like <see cref="Add"/>, but the same <paramref name="key"/> again in this file only counts
    /// towards the first line's "and at N more places". True the first time.
    /// </summary>
    public bool AddOnce(string key, string place, string message, ContentValue? at = null)
    {
        if (once.TryGetValue(key, out var seen))
        {
            once[key] = (seen.Line, seen.Repeats + 1);
            return false;
        }

        if (lines.Count >= Limit)
        {
            dropped++;
            return true;
        }

        once[key] = (lines.Count, 0);
        Add(place, message, at);
        return true;
    }

    public void AddRaw(string line)
    {
        if (lines.Count >= Limit)
        {
            dropped++;
            return;
        }

        lines.Add(line);
    }

    public void AddAll(IEnumerable<string> other)
    {
        foreach (var l in other)
        {
            AddRaw(l);
        }
    }

    /// <summary>
    /// Lines of many files ("file: …" or "file:line: …"), at most <paramref name="limit"/> a file in
    /// their order, each file's rest counted in one "file: and N more" after its last shown line.
    /// </summary>
    public static List<string> CapPerFile(IEnumerable<string> lines, int limit = DefaultLimit)
    {
        var order = new List<string>();
        var byFile = new Dictionary<string, (List<string> Shown, int Dropped)>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            int colon = line.IndexOf(':');
            string file = colon > 0 ? line[..colon] : "";
            if (!byFile.TryGetValue(file, out var entry))
            {
                entry = (new List<string>(), 0);
                order.Add(file);
            }

            if (entry.Shown.Count < limit)
            {
                entry.Shown.Add(line);
            }
            else
            {
                entry.Dropped++;
            }

            byFile[file] = entry;
        }

        var result = new List<string>();
        foreach (var file in order)
        {
            var (shown, dropped) = byFile[file];
            result.AddRange(shown);
            if (dropped > 0)
            {
                result.Add($"{file}: and {dropped} more");
            }
        }

        return result;
    }
}
