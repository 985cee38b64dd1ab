using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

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
public sealed class Preferences : IDisposable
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

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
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

    /// <summary>The bytes the checksum covers: each key and value in key order, so the file's layout does not matter.</summary>
    internal static int Checksum(IReadOnlyDictionary<string, int> entries)
    {
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        Span<byte> number = stackalloc byte[16];
        foreach (var key in keys)
        {
            int n = Encoding.UTF8.GetBytes(key, buffer.GetSpan(Encoding.UTF8.GetMaxByteCount(key.Length)));
            buffer.Advance(n);
            buffer.Write<byte>([0]);
            entries[key].TryFormat(number, out int written, default, CultureInfo.InvariantCulture);
            buffer.Write(number[..written]);
            buffer.Write<byte>([(byte)'\n']);
        }

        return unchecked((int)PngCodec.Crc(buffer.WrittenSpan));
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

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        if (bytes.Length == 0)
        {
            return "the file is empty";
        }

        if (ContentJson.FirstInvalidUtf8(bytes) is int bad)
        {
            return $"byte {bad} is not valid UTF-8";
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the root is {root.ValueKind}, not an object";
            }

            int? checksum = null;
            foreach (var property in root.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int v))
                {
                    return $"the value of \"{property.Name}\" is not a 32-bit integer ({property.Value.GetRawText()})";
                }

                if (property.Name == ChecksumKey)
                {
                    checksum = v;
                }
                else if (property.Name.StartsWith('#') || property.Name.EndsWith(ChecksumKey[1..], StringComparison.Ordinal))
                {
                    // Game keys never look like this: it is the checksum's own key with a damaged letter.
                    return $"the key \"{property.Name}\" is not one the game writes";
                }
                else
                {
                    into[property.Name] = v;
                }
            }

            if (checksum is int stored && stored != Checksum(into))
            {
                return "its values do not match its checksum (the file was changed or damaged)";
            }

            return null;
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON (line {e.LineNumber + 1}): {e.Message}";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            return $"it could not be read: {e.Message}";
        }
    }

    private void Changed()
    {
        ReportFailure();
        if (readOnly)
        {
            return;
        }

        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            if (writer == null)
            {
                writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preferences writer" };
                writer.Start();
            }

            Monitor.PulseAll(gate);
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (gate)
            {
                while (!disposed && version == attemptedVersion)
                {
                    Monitor.Wait(gate);
                }

                if (disposed)
                {
                    return;
                }

                // Let the changes of the next moments join this write (each change pulses the gate, so
                // wait out the whole delay); Dispose cuts the wait short and flushes itself.
                long deadline = Environment.TickCount64 + (long)writeDelay.TotalMilliseconds;
                for (long left = deadline - Environment.TickCount64; left > 0 && !disposed; left = deadline - Environment.TickCount64)
                {
                    Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
                }

                if (disposed)
                {
                    return;
                }
            }

            Write(background: true);
        }
    }

    private void Write(bool background)
    {
        if (readOnly)
        {
            return;
        }

        lock (writeGate)
        {
            Dictionary<string, int> snapshot;
            long writing;
            lock (gate)
            {
                writing = version;
                attemptedVersion = writing;
                if (writing == savedVersion)
                {
                    return;
                }

                snapshot = new Dictionary<string, int>(values, StringComparer.Ordinal);
            }

            string temp = FilePath + TempSuffix;
            try
            {
                Directory.CreateDirectory(DataDirectory);
                AtomicFile.Write(FilePath, temp, stream =>
                {
                    using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                    json.WriteStartObject();
                    json.WriteNumber(ChecksumKey, Checksum(snapshot));
                    var keys = new List<string>(snapshot.Keys);
                    keys.Sort(StringComparer.Ordinal);
                    foreach (var key in keys)
                    {
                        json.WriteNumber(key, snapshot[key]);
                    }

                    json.WriteEndObject();
                });
                lock (gate)
                {
                    savedVersion = Math.Max(savedVersion, writing);
                    failureReported = false;
                    unreportedFailure = null;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                string message = $"Could not save preferences to '{FilePath}': {e.Message} Progress is kept in memory only until a save succeeds.";
                lock (gate)
                {
                    if (!failureReported)
                    {
                        unreportedFailure ??= message;
                    }
                }
            }
        }

        if (!background)
        {
            ReportFailure();
        }
    }

    // The writer thread has no log sinks of the frame thread (test capture); its failures are told from here.
    private void ReportFailure()
    {
        string? message;
        lock (gate)
        {
            message = unreportedFailure;
            if (message == null)
            {
                return;
            }

            unreportedFailure = null;
            failureReported = true;
        }

        Log.Error(message);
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
            failureReported = true;
            return;
        }

        if (!TakeLock())
        {
            InUseElsewhere = true;
            readOnly = true;
            Log.Warning($"Another copy of the game is using the data folder '{DataDirectory}'; this one will not save progress.");
        }

        // A leftover temporary file is a write that never completed; the real file is still whole.
        // Only the holder of the folder may clear it: in another instance's hands it is a write under way.
        if (!InUseElsewhere && File.Exists(FilePath + TempSuffix))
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
        if (InUseElsewhere)
        {
            Log.Warning($"Preferences '{FilePath}' were unreadable ({fault}); playing from defaults.");
            return;
        }

        SetAside(fault);
    }

    /// <summary>Whether another instance holds <paramref name="dataDirectory"/> right now (a host asks before it opens the folder itself).</summary>
    public static bool IsInUse(string dataDirectory)
    {
        string lockPath = Path.Combine(Path.GetFullPath(dataDirectory), LockFileName);
        if (!File.Exists(lockPath))
        {
            return false;
        }

        try
        {
            using var probe = new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException e) when (e.HResult == SharingViolation || e.GetType() == typeof(IOException))
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Holds prefs.lock for the life of these preferences; false when another holder has it.</summary>
    private bool TakeLock()
    {
        try
        {
            lockFile = new FileStream(Path.Combine(DataDirectory, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (e.HResult == SharingViolation || e.GetType() == typeof(IOException))
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            // A read-only folder: nobody can write there, and the first failed save says so.
            return true;
        }
    }

    private void SetAside(string fault)
    {
        try
        {
            string target = AtomicFile.SetAside(FilePath, clock());
            Log.Warning($"Preferences '{FilePath}' were unreadable ({fault}); moved them to '{target}' and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readOnly = true;
            Log.Warning($"Preferences '{FilePath}' were unreadable ({fault}) and could not be moved aside ({e.Message}); playing from defaults, changes will not be saved.");
        }
    }
}
