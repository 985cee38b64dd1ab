namespace Lanternfield.Engine;

/// <summary>Reads a content text file as strict UTF-8: a bad byte is a content error naming the file and where, never a silently changed character.</summary>
public static class ContentText
{
    /// <summary>The file's text (without a byte order mark); a <see cref="ContentException"/> when it cannot be read or is not UTF-8.</summary>
    /// <param name="shown">The file as messages name it (relative to the content folder).</param>
    public static string Read(string path, string shown)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{shown}: file: could not be read: {e.Message}");
        }

        if (Utf8Problem(bytes) is { } problem)
        {
            throw new ContentException($"{shown}: file: {problem}");
        }

        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }

        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>"byte N is not valid UTF-8 (line L, col C)…", or null when the bytes are UTF-8.</summary>
    public static string? Utf8Problem(ReadOnlySpan<byte> bytes)
    {
        if (ContentJson.FirstInvalidUtf8(bytes) is not int bad)
        {
            return null;
        }

        int line = 1, lineStart = 0;
        for (int i = 0; i < bad; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }

        return $"byte {bad} is not valid UTF-8 (line {line}, col {bad - lineStart + 1}); save the file as UTF-8";
    }
}
