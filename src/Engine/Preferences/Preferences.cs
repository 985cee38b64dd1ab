using System.Runtime.InteropServices;

namespace Lanternfield.Engine;

/// <summary>
/// Saved 32-bit integers by string key, kept in one JSON object file (prefs.json) in a data directory.
/// A change is held in memory and written by a writer thread at most <see cref="DefaultWriteDelay"/>
/// later, so the frame never waits for the disk; changes in that window go out in one write.
/// <see cref="Flush"/> writes at once (scene changes and exit call it). A write is atomic: a
/// temporary file in the same directory, flushed to disk, renamed over the old file, then the folder
/// itself flushed, so a crash leaves either the old or the new file, never a torn one. The file
/// carries a checksum of its values ("#checksum"); a file without one still loads.
/// A file that cannot be read as such an object (bad bytes, bad JSON, wrong types, a checksum that
/// does not match) is moved aside to "prefs.json.corrupt-yyyyMMdd-HHmmss", reported in one warning,
/// and play goes on from defaults. When the directory cannot be written, values stay in memory and
/// the failure is logged once. One instance per folder: a lock file (prefs.lock) is held while the
/// preferences are open; a second instance on the same folder reads the values but never writes or
/// deletes anything there (<see cref="InUseElsewhere"/>).
/// Reads and writes of values from the frame thread; <see cref="Flush"/> from any thread.
/// </summary>
public sealed partial class Preferences : IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockFileName = "prefs.lock";
    public const string DataDirectoryVariable = "LANTERNFIELD_DATA_DIR";

    /// <summary>Key of the checksum entry in the file; never a value the game sees.</summary>
    public const string ChecksumKey = "#checksum";

    /// <summary>
    /// Longest a change waits in memory before the writer thread saves it. With the time a write
    /// takes it stays well under a quarter of a second, the most a crash may lose.
    /// </summary>
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromMilliseconds(100);

    private const string TempSuffix = ".tmp";

    // A sharing violation: another process (or handle) holds the lock file.
    private const int SharingViolation = unchecked((int)0x80070020);

    // Room for a whole campaign's keys (a level's scrolls, chests), so a key first saved in play does not regrow the table.
    private readonly Dictionary<string, int> values = new(128, StringComparer.Ordinal);
    private readonly Func<DateTime> clock;
    private readonly TimeSpan writeDelay;

    // Guards values (against the writer's snapshot), the version counters and the failure state.
    private readonly object gate = new();

    // One write at a time, whichever thread asks.
    private readonly object writeGate = new();
    private long version;
    private long attemptedVersion;
    private long savedVersion;
    private bool failureReported;
    private string? unreportedFailure;
    private bool readOnly;
    private bool disposed;
    private Thread? writer;
    private FileStream? lockFile;

    /// <summary>Loads the preferences kept in <paramref name="dataDirectory"/> (created if missing).</summary>
    public Preferences(string dataDirectory)
        : this(dataDirectory, () => DateTime.Now, DefaultWriteDelay)
    {
    }

    internal Preferences(string dataDirectory, Func<DateTime> clock)
        : this(dataDirectory, clock, DefaultWriteDelay)
    {
    }

    internal Preferences(string dataDirectory, Func<DateTime> clock, TimeSpan writeDelay)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(DataDirectory, FileName);
        this.clock = clock;
        this.writeDelay = writeDelay;
        Load();
    }

    private Preferences()
    {
        DataDirectory = "";
        FilePath = "";
        clock = () => DateTime.Now;
        writeDelay = TimeSpan.Zero;
        readOnly = true;
    }

    /// <summary>Preferences that live only in memory (tests and tools that must not touch the player's save).</summary>
    public static Preferences InMemory() => new();

    /// <summary>True when nothing is ever written to disk.</summary>
    public bool IsInMemory => FilePath.Length == 0;

    /// <summary>True when another instance holds the folder: this one loaded its values but saves nothing.</summary>
    public bool InUseElsewhere { get; private set; }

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

    /// <summary>Stores the value; the writer thread saves it within <see cref="DefaultWriteDelay"/>.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out int old) && old == value)
            {
                return;
            }

            values[key] = value;
            version++;
        }

        Changed();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.Remove(key))
            {
                return;
            }

            version++;
        }

        Changed();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0)
            {
                return;
            }

            values.Clear();
            version++;
        }

        Changed();
    }

    /// <summary>Writes pending changes now; a failure is logged (once until a write succeeds) and the values stay in memory.</summary>
    public void Flush()
    {
        Write(background: false);
        ReportFailure();
    }

    /// <summary>Same as <see cref="Flush"/>.</summary>
    public void Save() => Flush();

    /// <summary>Writes what is pending, stops the writer thread and lets go of the folder.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            running = writer;
            Monitor.PulseAll(gate);
        }

        running?.Join();
        Flush();
        lockFile?.Dispose();
        lockFile = null;
    }

    private static OSPlatform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return OSPlatform.Windows;
        }

        return OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
    }
}
