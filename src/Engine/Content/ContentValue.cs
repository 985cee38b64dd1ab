using System.Globalization;

namespace Lanternfield.Engine;

/// <summary>
/// One value read from a content file (JSON or a Tiled property), with the line and column it came
/// from so errors can point at it. Maps keep their keys in file order.
/// </summary>
public sealed class ContentValue
{
    private static readonly List<ContentValue> NoItems = new();
    private static readonly List<KeyValuePair<string, ContentValue>> NoEntries = new();

    private ContentValue(ContentValueKind kind) => Kind = kind;

    public ContentValueKind Kind { get; }

    public bool BoolValue { get; private init; }

    public double Number { get; private init; }

    public string Text { get; private init; } = "";

    public List<ContentValue> Items { get; private init; } = NoItems;

    public List<KeyValuePair<string, ContentValue>> Entries { get; private init; } = NoEntries;

    /// <summary>1-based line in the file, 0 when unknown.</summary>
    public int Line { get; init; }

    /// <summary>1-based column in the file, 0 when unknown.</summary>
    public int Column { get; init; }

    public static ContentValue Null(int line = 0, int column = 0) => new(ContentValueKind.Null) { Line = line, Column = column };

    public static ContentValue Of(bool value, int line = 0, int column = 0) => new(ContentValueKind.Bool) { BoolValue = value, Line = line, Column = column };

    public static ContentValue Of(double value, int line = 0, int column = 0) => new(ContentValueKind.Number) { Number = value, Line = line, Column = column };

    public static ContentValue Of(string value, int line = 0, int column = 0) => new(ContentValueKind.String) { Text = value, Line = line, Column = column };

    public static ContentValue ObjectRef(int id, int line = 0, int column = 0) => new(ContentValueKind.ObjectId) { Number = id, Line = line, Column = column };

    public static ContentValue List(List<ContentValue> items, int line = 0, int column = 0) => new(ContentValueKind.List) { Items = items, Line = line, Column = column };

    public static ContentValue Map(List<KeyValuePair<string, ContentValue>> entries, int line = 0, int column = 0) => new(ContentValueKind.Map) { Entries = entries, Line = line, Column = column };

    /// <summary>The value under a key of a map, or null (also when this is not a map).</summary>
    public ContentValue? this[string key]
    {
        get
        {
            for (int i = 0; i < Entries.Count; i++)
            {
                if (Entries[i].Key == key)
                {
                    return Entries[i].Value;
                }
            }

            return null;
        }
    }

    /// <summary>" (line L, col C)" when the place is known, else "".</summary>
    public string Where => Line > 0 ? $" (line {Line}, col {Column})" : "";

    public string Describe() => Kind switch
    {
        ContentValueKind.Null => "null",
        ContentValueKind.Bool => BoolValue ? "true" : "false",
        ContentValueKind.Number => Number.ToString(CultureInfo.InvariantCulture),
        ContentValueKind.String => "\"" + (Text.Length > 40 ? Text[..40] + "…" : Text) + "\"",
        ContentValueKind.List => "a list",
        ContentValueKind.Map => "an object",
        ContentValueKind.ObjectId => "object #" + Number.ToString(CultureInfo.InvariantCulture),
        _ => Kind.ToString(),
    };
}
