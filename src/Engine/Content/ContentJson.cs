/*
 * Turns UTF-8 JSON into a tree of values, each stamped with the line and column of its first
 * token. Parse checks the encoding, drops a byte order mark, lists where each line begins, then
 * lets ReadValue walk the tokens recursively. Both share that list, because the reader gives only
 * a byte offset and Position must convert it. Broken syntax ends the parse with null, whereas a
 * repeated key is only recorded in the errors and the tree still comes back, so a non-null result
 * does not mean there were no errors.
 */
using System.Text;
using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>
/// Reads JSON into <see cref="ContentValue"/> trees that remember where each value stood, so an
/// error can name its line and column. Comments and trailing commas are allowed, as hand-edited
/// files have them.
/// </summary>
public static class ContentJson
{
    /// <summary>Parses a whole document; null with an error when it is not valid JSON.</summary>
    public static ContentValue? Parse(ReadOnlySpan<byte> utf8, ContentErrors errors)
    {
        // Checked up front: the reader finds bad bytes only when a string is decoded, far from any catch.
        if (ContentText.Utf8Problem(utf8) is { } problem)
        {
            errors.Add("", problem);
            return null;
        }

        // Skip a byte order mark; editors on some systems write one.
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF)
        {
            // Must come before LineStarts and the reader, so that both count offsets from the same
            // first byte.
            utf8 = utf8[3..];
        }

        var lines = LineStarts(utf8);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 128,
        });
        try
        {
            if (!reader.Read())
            {
                errors.Add("", "the file is empty");
                return null;
            }

            var value = ReadValue(ref reader, lines, errors);
            // Without this second read, text after the root value would go unnoticed.
            if (reader.Read())
            {
                var (l, c) = Position(lines, reader.TokenStartIndex);
                errors.Add("", $"unexpected text after the end of the document (line {l}, col {c})");
                return null;
            }

            return value;
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            long col = (ex.BytePositionInLine ?? 0) + 1;
            errors.Add("", $"not valid JSON (line {line}, col {col}): {FirstSentence(ex.Message)}");
            return null;
        }
    }

    public static ContentValue? Parse(string text, ContentErrors errors) => Parse(Encoding.UTF8.GetBytes(text), errors);

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on its last, so the caller's
    /// next Read reaches the sibling or the closing bracket. MaxDepth bounds the recursion.
    /// </summary>
    private static ContentValue ReadValue(ref Utf8JsonReader reader, List<long> lines, ContentErrors errors)
    {
        // Taken before any child is read, since the reader then moves on.
        var (line, col) = Position(lines, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return ContentValue.Null(line, col);
            case JsonTokenType.True:
                return ContentValue.Of(true, line, col);
            case JsonTokenType.False:
                return ContentValue.Of(false, line, col);
            case JsonTokenType.Number:
                // Every number becomes a double, so whole numbers beyond 2^53 may be rounded.
                return ContentValue.Of(reader.GetDouble(), line, col);
            case JsonTokenType.String:
                return ContentValue.Of(reader.GetString() ?? "", line, col);
            case JsonTokenType.StartArray:
                {
                    var items = new List<ContentValue>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        items.Add(ReadValue(ref reader, lines, errors));
                    }

                    return ContentValue.List(items, line, col);
                }

            case JsonTokenType.StartObject:
                {
                    var entries = new List<KeyValuePair<string, ContentValue>>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var (kl, kc) = Position(lines, reader.TokenStartIndex);
                        string key = reader.GetString() ?? "";
                        reader.Read();
                        // Read even when the key is a repeat, because the reader has to get past
                        // the value.
                        var v = ReadValue(ref reader, lines, errors);
                        bool duplicate = false;
                        foreach (var e in entries)
                        {
                            duplicate |= e.Key == key;
                        }

                        // The first value wins: {"a":1,"a":2} keeps 1 and reports col 8, where the
                        // second key starts.
                        if (duplicate)
                        {
                            errors.Add("", $"the key \"{key}\" appears twice in one object (line {kl}, col {kc})");
                        }
                        else
                        {
                            entries.Add(new(key, v));
                        }
                    }

                    return ContentValue.Map(entries, line, col);
                }

            default:
                throw new JsonException($"Unexpected token {reader.TokenType}.");
        }
    }

    /// <summary>Offset of the first byte that does not belong to well-formed UTF-8, or null when all do.</summary>
    public static int? FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        int at = 0;
        while (at < bytes.Length)
        {
            // Decodes one character at a time, so the result is the start of the bad sequence,
            // counted from the start of the given bytes.
            if (System.Buffers.OperationStatus.Done != Rune.DecodeFromUtf8(bytes[at..], out _, out int used))
            {
                return at;
            }

            at += used;
        }

        return null;
    }

    /// <summary>
    /// Ascending and never empty, as Position's search needs: "a\nb" gives 0 and 2.
    /// </summary>
    private static List<long> LineStarts(ReadOnlySpan<byte> text)
    {
        var starts = new List<long> { 0 };
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }

        return starts;
    }

    private static (int Line, int Column) Position(List<long> starts, long offset)
    {
        int lo = 0, hi = starts.Count - 1;
        while (lo < hi)
        {
            // Rounds up, or lo = mid would loop forever once lo and hi are neighbours.
            int mid = (lo + hi + 1) / 2;
            if (starts[mid] <= offset)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return (lo + 1, (int)(offset - starts[lo]) + 1);
    }

    private static string FirstSentence(string message)
    {
        // The reader's messages end with its own position text, which we already give.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        // A message without the position text is kept whole.
        var s = cut > 0 ? message[..cut] : message;
        return s.Trim().TrimEnd('.');
    }
}
