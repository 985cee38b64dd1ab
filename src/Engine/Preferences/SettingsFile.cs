using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfield.Engine;

/// <summary>
/// The player's options (settings.json), kept beside the preferences in the same data directory and
/// under the same rules: each change is written at once and atomically (temporary file, flushed,
/// renamed over the old one); a file that is not a JSON object is moved aside to
/// "settings.json.corrupt-yyyyMMdd-HHmmss", reported once, and the options start from defaults; a
/// file that cannot be read is never written over. Unlike the preferences it holds text, numbers,
/// switches and one level of named groups (the binding overrides). A value of the wrong kind reads
/// as the default. Frame thread only.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    private const string TempSuffix = ".tmp";

    private readonly JsonObject values = new();
    private readonly Func<DateTime> clock;
    private bool writeFailed;
    private bool readOnly;

    /// <summary>Loads settings.json from <paramref name="dataDirectory"/> (created if missing).</summary>
    public SettingsFile(string dataDirectory)
        : this(dataDirectory, () => DateTime.Now)
    {
    }

    internal SettingsFile(string dataDirectory, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(DataDirectory, FileName);
        this.clock = clock;
        Load();
    }

    private SettingsFile()
    {
        DataDirectory = "";
        FilePath = "";
        clock = () => DateTime.Now;
        readOnly = true;
    }

    /// <summary>
    /// A look at the settings kept in <paramref name="dataDirectory"/> without taking them over:
    /// nothing is written, moved or deleted (a damaged file reads as defaults and is left for the
    /// game's own settings to set aside). The window reads its size this way before the game loads.
    /// </summary>
    public static SettingsFile ReadOnly(string dataDirectory)
    {
        var s = new SettingsFile();
        try
        {
            string path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllBytes(path)) is JsonObject root)
            {
                foreach (var name in new List<string>(ObjectKeys(root)))
                {
                    var node = root[name];
                    root.Remove(name);
                    s.values[name] = node;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
        }

        return s;
    }

    /// <summary>Settings that live only in memory (tests and runs that must not touch the player's files).</summary>
    public static SettingsFile InMemory() => new();

    /// <summary>The runtime's settings: beside its preferences, or in memory where those are.</summary>
    public static SettingsFile Of(Runtime runtime)
    {
        var existing = runtime.Services.Get<SettingsFile>();
        if (existing != null)
        {
            return existing;
        }

        var prefs = runtime.Services.Get<Preferences>();
        var created = prefs == null || prefs.IsInMemory ? InMemory() : new SettingsFile(prefs.DataDirectory);
        runtime.Services.Add(created);
        return created;
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    public bool IsInMemory => FilePath.Length == 0;

    public string GetString(string key, string defaultValue) =>
        values[key] is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        values[key] is JsonValue v && TryNumber(v, out double d) && double.IsFinite(d) ? (float)d : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        values[key] is JsonValue v && TryNumber(v, out double d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : defaultValue;

    // A value read from the file converts to any number; one set in this run keeps its own type.
    private static bool TryNumber(JsonValue v, out double d)
    {
        if (v.TryGetValue(out d))
        {
            return true;
        }

        if (v.TryGetValue(out int i))
        {
            d = i;
            return true;
        }

        return false;
    }

    public bool GetBool(string key, bool defaultValue) =>
        values[key] is JsonValue v && v.TryGetValue(out bool b) ? b : defaultValue;

    /// <summary>The text entries of group <paramref name="key"/>; empty when there is none.</summary>
    public IReadOnlyDictionary<string, string> GetGroup(string key)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (values[key] is JsonObject group)
        {
            foreach (var (name, node) in group)
            {
                if (node is JsonValue v && v.TryGetValue(out string? s))
                {
                    result[name] = s;
                }
            }
        }

        return result;
    }

    public void SetString(string key, string value) => Put(key, JsonValue.Create(value));

    public void SetFloat(string key, float value) => Put(key, JsonValue.Create(Math.Round((double)value, 4)));

    public void SetInt(string key, int value) => Put(key, JsonValue.Create(value));

    public void SetBool(string key, bool value) => Put(key, JsonValue.Create(value));

    /// <summary>Replaces group <paramref name="key"/> with <paramref name="entries"/> (none removes it).</summary>
    public void SetGroup(string key, IReadOnlyDictionary<string, string> entries)
    {
        if (entries.Count == 0)
        {
            if (values.Remove(key))
            {
                Save();
            }

            return;
        }

        var group = new JsonObject();
        var names = new List<string>(entries.Keys);
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            group[name] = entries[name];
        }

        values[key] = group;
        Save();
    }

    private void Put(string key, JsonNode? node)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values[key] is JsonNode old && JsonNode.DeepEquals(old, node))
        {
            return;
        }

        values[key] = node;
        Save();
    }

    private void Save()
    {
        if (readOnly)
        {
            return;
        }

        string temp = FilePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(DataDirectory);
            AtomicFile.Write(FilePath, temp, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
                values.WriteTo(writer);
            });
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed)
            {
                writeFailed = true;
                Log.Error($"Could not save the options to '{FilePath}': {e.Message} They are kept until the game closes.");
            }
        }
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(DataDirectory);
            if (File.Exists(FilePath + TempSuffix))
            {
                File.Delete(FilePath + TempSuffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeFailed = true;
        }

        var bytes = AtomicFile.ReadForLoad(FilePath, out string? unreadable);
        if (unreadable != null)
        {
            readOnly = true;
            Log.Error($"Could not read the options '{FilePath}': {unreadable} Using the defaults; changes will not be saved.");
            return;
        }

        if (bytes == null)
        {
            return;
        }

        string? fault;
        try
        {
            var root = bytes.Length == 0 ? null : JsonNode.Parse(bytes);
            fault = root switch
            {
                null => "the file is empty",
                JsonObject o => null,
                _ => $"the root is {root.GetValueKind()}, not an object",
            };
            if (root is JsonObject obj)
            {
                foreach (var name in new List<string>(ObjectKeys(obj)))
                {
                    var node = obj[name];
                    obj.Remove(name);
                    values[name] = node;
                }
            }
        }
        catch (JsonException e)
        {
            fault = $"it is not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}";
        }

        if (fault != null)
        {
            SetAside(fault);
        }
    }

    private static IEnumerable<string> ObjectKeys(JsonObject o)
    {
        foreach (var (name, _) in o)
        {
            yield return name;
        }
    }

    private void SetAside(string fault)
    {
        if (AtomicFile.TrySetAside(FilePath, clock(), out string? why) is { } target)
        {
            Log.Error($"The options '{FilePath}' were unreadable ({fault}); moved them to '{target}' and started from the defaults.");
        }
        else
        {
            readOnly = true;
            Log.Error($"The options '{FilePath}' were unreadable ({fault}) and could not be moved aside ({why}); using the defaults, changes will not be saved.");
        }
    }
}
