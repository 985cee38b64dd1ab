namespace Lanternfield.Engine;

/// <summary>
/// The project's names that content may use: tags, physics layers (0–30) and sorting layers.
/// Read from content/tags.json and content/layers.json; the defaults here hold the names the game
/// relies on. A tag or layer not listed is a content error. Lives in <c>runtime.Services</c>.
/// </summary>
public sealed class ContentSettings
{
    public const int LayerCount = 31;

    private readonly string?[] layers = new string?[LayerCount];

    public ContentSettings()
    {
        foreach (var t in DefaultTags)
        {
            Tags.Add(t);
        }

        layers[0] = "Default";
        layers[1] = "TransparentFX";
        layers[2] = "Ignore Raycast";
        layers[4] = "Water";
        layers[5] = "UI";
        layers[8] = "Player";
        layers[9] = "Enemies";
        layers[10] = "Platform";
        layers[11] = "IgnoreAll";
        SortingLayers.AddRange(new[] { "Background", "Default", "Foreground", "Top" });
    }

    public static readonly string[] DefaultTags =
    {
        "Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController",
        "StartPoint", "Checkpoint", "GodItem", "DeadZone", "Through", "HiddenBox",
    };

    public HashSet<string> Tags { get; } = new(StringComparer.Ordinal);

    /// <summary>Sorting layers from back to front.</summary>
    public List<string> SortingLayers { get; } = new();

    public string? LayerToName(int layer) => layer >= 0 && layer < LayerCount ? layers[layer] : null;

    /// <summary>The layer number of a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < LayerCount; i++)
        {
            if (layers[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    public void SetLayerName(int layer, string? name)
    {
        if (layer < 0 || layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "Physics layers are 0 to 30.");
        }

        layers[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    public IEnumerable<string> LayerNames()
    {
        foreach (var l in layers)
        {
            if (l != null)
            {
                yield return l;
            }
        }
    }

    /// <summary>Position of a sorting layer from the back, or -1.</summary>
    public int SortingLayerIndex(string name) => SortingLayers.IndexOf(name);

    /// <summary>
    /// Reads tags.json (a list of tag names) and layers.json ({"physics": {"8": "Player", …} or a
    /// list by number, "sorting": [back … front]}) from the content folder; missing files keep the defaults.
    /// </summary>
    public static ContentSettings Load(string contentRoot, List<string> errors)
    {
        var s = new ContentSettings();
        string tagsPath = Path.Combine(contentRoot, "tags.json");
        if (File.Exists(tagsPath))
        {
            var e = new ContentErrors("tags.json");
            var v = ContentJson.Parse(File.ReadAllBytes(tagsPath), e);
            if (v != null && v.Kind == ContentValueKind.List)
            {
                s.Tags.Clear();
                s.Tags.Add("Untagged");
                foreach (var item in v.Items)
                {
                    if (item.Kind == ContentValueKind.String && item.Text.Length > 0)
                    {
                        s.Tags.Add(item.Text);
                    }
                    else
                    {
                        e.Add("tags", "each tag must be a non-empty string", item);
                    }
                }
            }
            else if (v != null)
            {
                e.Add("", "expected a list of tag names");
            }

            errors.AddRange(e.Lines);
        }

        string layersPath = Path.Combine(contentRoot, "layers.json");
        if (File.Exists(layersPath))
        {
            var e = new ContentErrors("layers.json");
            var v = ContentJson.Parse(File.ReadAllBytes(layersPath), e);
            if (v != null && v.Kind == ContentValueKind.Map)
            {
                ReadLayers(s, v, e);
            }
            else if (v != null)
            {
                e.Add("", "expected an object with \"physics\" and \"sorting\"");
            }

            errors.AddRange(e.Lines);
        }

        return s;
    }

    private static void ReadLayers(ContentSettings s, ContentValue v, ContentErrors e)
    {
        if (v["physics"] is { } physics)
        {
            Array.Clear(s.layers);
            if (physics.Kind == ContentValueKind.List)
            {
                for (int i = 0; i < physics.Items.Count; i++)
                {
                    var item = physics.Items[i];
                    if (i >= LayerCount)
                    {
                        e.Add("physics", "there are only 31 physics layers (0 to 30)", item);
                        break;
                    }

                    if (item.Kind == ContentValueKind.String)
                    {
                        s.layers[i] = item.Text.Length > 0 ? item.Text : null;
                    }
                    else if (item.Kind != ContentValueKind.Null)
                    {
                        e.Add($"physics[{i}]", "a layer name must be a string", item);
                    }
                }
            }
            else if (physics.Kind == ContentValueKind.Map)
            {
                foreach (var (key, item) in physics.Entries)
                {
                    if (!int.TryParse(key, out int n) || n < 0 || n >= LayerCount)
                    {
                        e.Add("physics", $"'{key}' is not a layer number from 0 to 30", item);
                    }
                    else if (item.Kind != ContentValueKind.String)
                    {
                        e.Add($"physics.{key}", "a layer name must be a string", item);
                    }
                    else
                    {
                        s.layers[n] = item.Text.Length > 0 ? item.Text : null;
                    }
                }
            }
            else
            {
                e.Add("physics", "expected a list of names or an object of number: name", physics);
            }

            s.layers[0] ??= "Default";
        }

        if (v["sorting"] is { } sorting)
        {
            if (sorting.Kind != ContentValueKind.List)
            {
                e.Add("sorting", "expected a list of sorting layer names, back to front", sorting);
                return;
            }

            s.SortingLayers.Clear();
            foreach (var item in sorting.Items)
            {
                if (item.Kind == ContentValueKind.String && item.Text.Length > 0)
                {
                    s.SortingLayers.Add(item.Text);
                }
                else
                {
                    e.Add("sorting", "each sorting layer must be a non-empty string", item);
                }
            }

            if (!s.SortingLayers.Contains("Default"))
            {
                s.SortingLayers.Insert(0, "Default");
            }
        }
    }
}
