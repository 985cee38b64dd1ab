using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>
/// The string tables: every text a player reads, by key, one table per language
/// (content/strings/&lt;lang&gt;.json, a flat JSON object of key to text). A <see cref="Text"/> with a
/// <see cref="Text.key"/> shows the current language's text for it; code asks with <see cref="T"/>.
/// A key the current table lacks falls back to English, then to the key itself, so a gap shows as
/// its key and never as an empty label. One per runtime (<see cref="Of"/>).
/// </summary>
public sealed class TextTable
{
    public const string Folder = "strings";
    public const string FallbackLanguage = "en";

    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private Dictionary<string, string>? current;
    private Dictionary<string, string>? fallback;
    private string language = FallbackLanguage;

    /// <summary>Counts language and table changes, so labels re-read their text only when it can differ.</summary>
    public int Version { get; private set; } = 1;

    public IReadOnlyCollection<string> Languages => tables.Keys;

    public string Language
    {
        get => language;
        set
        {
            if (value == language)
            {
                return;
            }

            language = value;
            Select();
        }
    }

    public static TextTable Of(Runtime runtime)
    {
        var existing = runtime.Services.Get<TextTable>();
        if (existing != null)
        {
            return existing;
        }

        var created = new TextTable();
        runtime.Services.Add(created);
        return created;
    }

    /// <summary>The current language's text for <paramref name="key"/> in the current runtime.</summary>
    public static string T(string key) => Runtime.Current?.Services.Get<TextTable>() is { } t ? t.Get(key) : key;

    /// <summary>As <see cref="T(string)"/>, with the text to show where no tables were read at all (worlds built in code).</summary>
    public static string T(string key, string withoutTables) =>
        Runtime.Current?.Services.Get<TextTable>() is { } t && t.Has(key) ? t.Get(key) : withoutTables;

    /// <summary>
    /// The text for a field that holds either a key of the tables or a text of its own (story
    /// captions, dialog lines): the key's text in the current language, else the field as it is.
    /// </summary>
    public static string TextOf(string keyOrText) =>
        Runtime.Current?.Services.Get<TextTable>() is { } t && t.Has(keyOrText) ? t.Get(keyOrText) : keyOrText;

    public IReadOnlyDictionary<string, string>? Table(string lang) => tables.TryGetValue(lang, out var t) ? t : null;

    public bool Has(string key) => current?.ContainsKey(key) == true || fallback?.ContainsKey(key) == true;

    /// <summary>
    /// Fills in the "{Name}" parts of a text (the game names the controls of its actions there, so
    /// prompts follow the player's device and bindings); null leaves texts as they are.
    /// </summary>
    public Func<string, string>? Expand { get; set; }

    public string Get(string key)
    {
        if ((current == null || !current.TryGetValue(key, out var s)) && (fallback == null || !fallback.TryGetValue(key, out s)))
        {
            return key;
        }

        return Expand != null && s.Contains('{', StringComparison.Ordinal) ? Expand(s) : s;
    }

    /// <summary>Something a text depends on changed (bindings, the device used): labels read their texts again.</summary>
    public void Touch() => Version++;

    /// <summary>Adds or replaces one language's table.</summary>
    public void Set(string lang, IReadOnlyDictionary<string, string> entries)
    {
        tables[lang] = new Dictionary<string, string>(entries, StringComparer.Ordinal);
        Select();
    }

    /// <summary>Reads every table of content/strings; each problem is added to <paramref name="errors"/> as "file: place: message".</summary>
    public void Load(string contentRoot, List<string> errors)
    {
        string dir = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(dir))
        {
            return;
        }

        foreach (var path in Directory.GetFiles(dir, "*.json"))
        {
            string name = Folder + "/" + Path.GetFileName(path);
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    errors.Add($"{name}: (root): expected an object of key to text");
                    continue;
                }

                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String)
                    {
                        errors.Add($"{name}: {p.Name}: expected a text, got {p.Value.ValueKind}");
                        continue;
                    }

                    entries[p.Name] = p.Value.GetString()!;
                }
            }
            catch (JsonException e)
            {
                errors.Add($"{name}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}");
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add($"{name}: could not be read: {e.Message}");
                continue;
            }

            tables[Path.GetFileNameWithoutExtension(path)] = entries;
        }

        Select();
    }

    private void Select()
    {
        current = tables.TryGetValue(language, out var t) ? t : null;
        fallback = tables.TryGetValue(FallbackLanguage, out var f) ? f : null;
        Version++;
    }
}
