namespace Lanternfield.Engine;

/// <summary>
/// The errors of one content file, each written "file: place: message". Everything wrong in a
/// file is collected so the designer sees it all at once.
/// </summary>
public sealed class ContentErrors
{
    private readonly List<string> lines = new();

    public ContentErrors(string file) => File = file;

    /// <summary>The file as shown in messages (relative to the content folder).</summary>
    public string File { get; set; }

    public IReadOnlyList<string> Lines => lines;

    public int Count => lines.Count;

    public bool Any => lines.Count > 0;

    /// <summary>Stops runaway reports (a fuzzed or garbage file) from flooding the log.</summary>
    public int Limit { get; set; } = 200;

    public void Add(string place, string message, ContentValue? at = null)
    {
        if (lines.Count > Limit)
        {
            return;
        }

        if (lines.Count == Limit)
        {
            lines.Add($"{File}: {(place.Length == 0 ? "file" : place)}: too many errors; the rest are not shown");
            return;
        }

        string where = at?.Where ?? "";
        lines.Add($"{File}: {(place.Length == 0 ? "file" : place)}{where}: {message}");
    }

    public void AddRaw(string line)
    {
        if (lines.Count <= Limit)
        {
            lines.Add(line);
        }
    }

    public void AddAll(IEnumerable<string> other)
    {
        foreach (var l in other)
        {
            AddRaw(l);
        }
    }
}
