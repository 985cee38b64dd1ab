using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>
/// Saved 32-bit integers by string key, kept in one JSON object file (prefs.json) in a data directory.
/// Every change is written at once and atomically (temporary file in the same directory, flushed to
/// disk, then renamed over the old file), so a crash leaves either the old or the new file, never a
/// torn one. A file that cannot be read as such an object is moved aside to
/// "prefs.json.corrupt-yyyyMMdd-HHmmss", reported once in the log, and play goes on from defaults.
/// When the directory cannot be written, values stay in memory and the failure is logged once.
/// Frame thread only.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    public const string DataDirectoryVariable = "LANTERNFIELD_DATA_DIR";

    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> clock;
    private bool dirty;
    private bool writeFailed;
    private bool readOnly;

    /// <summary>Loads the preferences kept in <paramref name="dataDirectory"/> (created if missing).</summary>
    public Preferences(string dataDirectory)
        : this(dataDirectory, () => DateTime.Now)
    {
    }

    internal Preferences(string dataDirectory, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(DataDirectory, FileName);
        this.clock = clock;
        Load();
    }

    private Preferences()
    {
        DataDirectory = "";
        FilePath = "";
        clock = () => DateTime.Now;
        readOnly = true;
    }

    /// <summary>Preferences that live only in memory (tests and tools that must not touch the player's save).</summary>
    public static Preferences InMemory() => new();

    /// <summary>True when nothing is ever written to disk.</summary>
    public bool IsInMemory => FilePath.Length == 0;

    public string DataDirectory { get; }

    /// <summary>Full path of prefs.json.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Where the game keeps its data: $LANTERNFIELD_DATA_DIR when set, else the user's data folder
    /// (XDG_DATA_HOME/lanternfield or ~/.local/share/lanternfield on Linux, %APPDATA%/Lanternfield on
    /// Windows, ~/Library/Application Support/Lanternfield on macOS).
    /// </summary>
    public static string DefaultDataDirectory() => DefaultDataDirectory(Environment.GetEnvironmentVariable, CurrentPlatform());

    internal static string DefaultDataDirectory(Func<string, string?> env, OSPlatform platform)
    {
        string? overridden = env(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return overridden;
        }

        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (platform == OSPlatform.Windows)
        {
            string appData = env("APPDATA") is { Length: > 0 } a ? a : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, "Lanternfield");
        }

        if (platform == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", "Lanternfield");
        }

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "lanternfield");
        }

        return Path.Combine(home, ".local", "share", "lanternfield");
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    /// <summary>Stores the value and writes the file at once.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out int old) && old == value && !dirty)
        {
            return;
        }

        values[key] = value;
        dirty = true;
        Save();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            dirty = true;
        }

        Save();
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            dirty = true;
        }

        Save();
    }

    /// <summary>Writes pending changes; a failure is logged (once until a write succeeds) and the values stay in memory.</summary>
    public void Save()
    {
        if (!dirty || readOnly)
        {
            return;
        }

        string temp = FilePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(DataDirectory);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    var keys = new List<string>(values.Keys);
                    keys.Sort(StringComparer.Ordinal);
                    foreach (var key in keys)
                    {
                        writer.WriteNumber(key, values[key]);
                    }

                    writer.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            dirty = false;
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!writeFailed)
            {
                writeFailed = true;
                Log.Error($"Could not save preferences to '{FilePath}': {e.Message} Progress is kept in memory only until a save succeeds.");
            }
        }
    }

    private static OSPlatform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return OSPlatform.Windows;
        }

        return OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the data directory '{DataDirectory}': {e.Message} Progress is kept in memory only.");
            writeFailed = true;
            return;
        }

        // A leftover temporary file is a write that never completed; the real file is still whole.
        if (File.Exists(FilePath + TempSuffix))
        {
            TryDelete(FilePath + TempSuffix);
        }

        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file we could not read: it may hold the player's progress.
            readOnly = true;
            Log.Error($"Could not read preferences '{FilePath}': {e.Message} Playing from defaults; changes will not be saved.");
            return;
        }

        string? fault = Parse(bytes, values);
        if (fault == null)
        {
            return;
        }

        values.Clear();
        SetAside(fault);
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        if (bytes.Length == 0)
        {
            return "the file is empty";
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the root is {root.ValueKind}, not an object";
            }

            foreach (var property in root.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int v))
                {
                    return $"the value of \"{property.Name}\" is not a 32-bit integer ({property.Value.GetRawText()})";
                }

                into[property.Name] = v;
            }

            return null;
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON (line {e.LineNumber + 1}): {e.Message}";
        }
    }

    private void SetAside(string fault)
    {
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target); n++)
        {
            target = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, target);
            Log.Error($"Preferences '{FilePath}' were unreadable ({fault}); moved them to '{target}' and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readOnly = true;
            Log.Error($"Preferences '{FilePath}' were unreadable ({fault}) and could not be moved aside ({e.Message}); playing from defaults, changes will not be saved.");
        }
    }
}
