namespace Lanternfield.Engine;

/// <summary>
/// The project's names that content may use: tags, physics layers and sorting layers. Tags come
/// from content/tags.json; physics layer names, sorting layers and the tag of one-way tile layers
/// from content/layers.json. The engine itself knows only its own few (Untagged, MainCamera,
/// Default, Ignore Raycast). A tag or layer not listed is a content error. Lives in
/// <c>runtime.Services</c>.
/// </summary>
public sealed class ContentSettings
{
    public ContentSettings()
    {
        foreach (var t in DefaultTags)
        {
            Tags.Add(t);
        }

        SortingLayers.AddRange(new[] { "Background", "Default", "Foreground", "Top" });
    }

    /// <summary>The tags the engine itself uses; the project lists its own in tags.json.</summary>
    public static readonly string[] DefaultTags = { "Untagged", Camera.MainCameraTag };

    /// <summary>The tag a tile layer marked <c>oneWay</c> gets (layers.json "oneWayTag"); null when the project has none.</summary>
    public string? OneWayTag { get; set; }

    public HashSet<string> Tags { get; } = new(StringComparer.Ordinal);

    /// <summary>Sorting layers from back to front.</summary>
    public List<string> SortingLayers { get; } = new();

    /// <summary>The physics layer of a name, or -1 (names as <see cref="Layers"/> holds them).</summary>
    public int NameToLayer(string name) => Layers.Find(name);

    public IEnumerable<string> LayerNames() => Layers.Named();

    /// <summary>Position of a sorting layer from the back, or -1.</summary>
    public int SortingLayerIndex(string name) => SortingLayers.IndexOf(name);

    /// <summary>
    /// Reads tags.json (a list of tag names) and layers.json ({"sorting": [back … front]}) from
    /// the content folder; missing files keep the defaults.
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
                e.Add("", "expected an object {\"sorting\": [sorting layers, back to front]}");
            }

            errors.AddRange(e.Lines);
        }

        return s;
    }

    private static void ReadLayers(ContentSettings s, ContentValue v, ContentErrors e)
    {
        if (v["physics"] is { } physics)
        {
            if (physics.Kind != ContentValueKind.Map)
            {
                e.Add("physics", "expected an object of physics layer names and their numbers: {\"Player\": 8, …}", physics);
            }
            else
            {
                foreach (var (name, number) in physics.Entries)
                {
                    if (number.Kind != ContentValueKind.Number || number.Number != Math.Floor(number.Number))
                    {
                        e.Add("physics " + name, "expected a whole layer number", number);
                    }
                    else if (Layers.Define((int)number.Number, name) is { } problem)
                    {
                        e.Add("physics " + name, problem, number);
                    }
                }
            }
        }

        if (v["oneWayTag"] is { } oneWay)
        {
            if (oneWay.Kind == ContentValueKind.String && oneWay.Text.Length > 0)
            {
                s.OneWayTag = oneWay.Text;
            }
            else
            {
                e.Add("oneWayTag", "expected the tag name one-way tile layers get", oneWay);
            }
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
