using System.Globalization;

namespace Lanternfield.Engine;

/// <summary>
/// The file rules the saved preferences and the options share: a write goes to a temporary file,
/// is flushed to disk, renamed over the old one and the folder synced, so a crash leaves either
/// the old file or the new one; a damaged file is moved aside under a dated name, never deleted.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Writes <paramref name="path"/> through <paramref name="temp"/>; on an I/O error the temporary file is gone and the old file untouched.</summary>
    public static void Write(string path, string temp, Action<Stream> fill)
    {
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fill(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException)
            {
                // The write already failed; that is what gets reported.
            }

            throw;
        }

        DirectorySync.Sync(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
    }

    /// <summary>
    /// The whole of <paramref name="path"/> for loading: null when there is no such file, or, with
    /// <paramref name="unreadable"/> saying why, when it cannot be read (a file never to be written over).
    /// </summary>
    public static byte[]? ReadForLoad(string path, out string? unreadable)
    {
        unreadable = null;
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = e.Message;
            return null;
        }
    }

    /// <summary>Sets a damaged file aside (<see cref="SetAside"/>): where it went, or null with <paramref name="why"/> it could not be moved.</summary>
    public static string? TrySetAside(string path, DateTime now, out string? why)
    {
        try
        {
            why = null;
            return SetAside(path, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Moves a damaged file to "<paramref name="path"/>.corrupt-STAMP" (numbered when taken) and returns where; throws when it cannot be moved.</summary>
    public static string SetAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, target);
        return target;
    }
}
