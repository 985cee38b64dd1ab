using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>The file: its format and checksum, loading, the folder lock and setting a damaged file aside.</summary>
public sealed partial class Preferences
{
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

        var bytes = AtomicFile.ReadForLoad(FilePath, out string? unreadable);
        if (unreadable != null)
        {
            // Never write over a file we could not read: it may hold the player's progress.
            readOnly = true;
            Log.Error($"Could not read preferences '{FilePath}': {unreadable} Playing from defaults; changes will not be saved.");
            return;
        }

        if (bytes == null)
        {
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
        if (AtomicFile.TrySetAside(FilePath, clock(), out string? why) is { } target)
        {
            Log.Warning($"Preferences '{FilePath}' were unreadable ({fault}); moved them to '{target}' and started from defaults.");
        }
        else
        {
            readOnly = true;
            Log.Warning($"Preferences '{FilePath}' were unreadable ({fault}) and could not be moved aside ({why}); playing from defaults, changes will not be saved.");
        }
    }
}
