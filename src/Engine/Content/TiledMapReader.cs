/*
 * Builds a SceneDescription from a Tiled JSON map. Read checks the header, loads the tilesets,
 * adds a "Level" root with the map's settings and, if the map names a template, a second root for
 * it; ReadLayers then walks the layers, recursing into groups and passing tile and object layers
 * to their own readers. A Context made for each call carries errors, folders, sizes and tilesets,
 * so sizes must be set before tilesets are read, and tilesets before layers. Null is returned for
 * an unusable header or a map over the limits; later problems only add errors beside the returned
 * description, so callers must look at both.
 */
using System.Globalization;
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Reads a Tiled map (.tmj, orthogonal, fixed size) and its tilesets (.tsj or embedded) into a
/// scene description. Tiled counts pixels from the top-left going down; the world counts tiles
/// from the bottom-left going up, one tile per world unit.
/// </summary>
public static partial class TiledMapReader
{
    /// <summary>Largest map side in tiles; bigger maps are refused rather than allocated.</summary>
    public const int MaxSide = 4096;

    /// <summary>Map property naming the template with the level's managers, HUD and panels.</summary>
    public const string LevelTemplateProperty = "levelTemplate";

    /// <summary>Set key the builder fills with a polyline's or polygon's points.</summary>
    internal const string PointsKey = "#points";

    /// <summary>Set key the builder fills with a rectangle's size, where a component has a Vector2 "size".</summary>
    internal const string SizeKey = "#size";

    private const uint GidMask = 0x0FFFFFFF; // the top four bits are flip and rotation flags

    /// <summary>
    /// Feeds the suggestion and the list in the unknown-property message. Keep it in step with the
    /// switch in ReadTileLayer: a key added only here would be advertised and still refused.
    /// </summary>
    private static readonly string[] TileLayerKeys = { "tag", "physicsLayer", "sortingLayer", "sortingOrder", "solid", "oneWay" };

    /// <param name="mapPath">The map file on disk (tilesets are found next to it).</param>
    /// <param name="contentRoot">The content folder; tilesets and images must lie inside it.</param>
    public static SceneDescription? Read(ReadOnlySpan<byte> utf8, string mapPath, string contentRoot, ContentErrors errors)
    {
        var root = ContentJson.Parse(utf8, errors);
        if (root == null)
        {
            return null;
        }

        if (root.Kind != ContentValueKind.Map)
        {
            errors.Add("", "a Tiled map is a JSON object", root);
            return null;
        }

        // Both folders are made absolute, since tileset and image paths are later resolved to full
        // paths and tested against the content root.
        var ctx = new Context(errors, Path.GetDirectoryName(Path.GetFullPath(mapPath)) ?? contentRoot, Path.GetFullPath(contentRoot));
        // The caller's list may already hold errors, so only those added from here on stop the
        // reading. The header checks all run first, which lets one attempt report every header
        // problem.
        int before = errors.Count;
        if (Str(root, "orientation", "orthogonal") != "orthogonal")
        {
            errors.Add("map", $"only orthogonal maps are supported, not {Str(root, "orientation", "")}", root["orientation"]);
        }

        if (root["infinite"] is { Kind: ContentValueKind.Bool, BoolValue: true } inf)
        {
            errors.Add("map", "infinite maps are not supported; untick Infinite in the map properties", inf);
        }

        // The -1 fallbacks make a missing size fail the range checks below, so absence needs no
        // test of its own.
        ctx.Width = Int(root, "width", -1, "map", errors);
        ctx.Height = Int(root, "height", -1, "map", errors);
        ctx.TileWidth = Int(root, "tilewidth", -1, "map", errors);
        ctx.TileHeight = Int(root, "tileheight", -1, "map", errors);
        if (ctx.Width < 1 || ctx.Height < 1 || ctx.Width > MaxSide || ctx.Height > MaxSide)
        {
            errors.Add("map", $"map size {ctx.Width} x {ctx.Height} is out of range (1 to {MaxSide} tiles a side)", root["width"] ?? root);
        }

        if (ctx.TileWidth < 1 || ctx.TileHeight < 1 || ctx.TileWidth > 4096 || ctx.TileHeight > 4096)
        {
            errors.Add("map", $"tile size {ctx.TileWidth} x {ctx.TileHeight} pixels is out of range", root["tilewidth"] ?? root);
        }

        if (errors.Count > before)
        {
            return null; // sizes are needed for everything below
        }

        // A failed tileset does not stop the map: the layers are still read, so their errors show
        // up in the same run.
        ReadTilesets(root, ctx);

        var desc = new SceneDescription(errors.File);
        var level = new ObjectDescription { Name = "Level", At = root };
        var settings = new ComponentDescription(nameof(LevelSettings), root);
        settings.Fields.Add(new("width", ContentValue.Of(ctx.Width)));
        settings.Fields.Add(new("height", ContentValue.Of(ctx.Height)));
        // A colour that cannot be read leaves the field out, and nothing is reported here.
        if (root["backgroundcolor"] is { Kind: ContentValueKind.String } bg && TiledColor(bg) is { } bgc)
        {
            settings.Fields.Add(new("backgroundColor", bgc));
        }

        var props = ReadProperties(root, "map", ctx);
        var list = new List<ContentValue>();
        ObjectDescription? managers = null;
        // Each map property is kept as text in the settings, including levelTemplate and the
        // dotted ones that are also applied to the managers below.
        foreach (var p in props)
        {
            list.Add(ContentValue.Map(new()
            {
                new("name", ContentValue.Of(p.Name)),
                new("type", ContentValue.Of(p.Type)),
                new("value", ContentValue.Of(p.AsText)),
            }));
            if (p.Name == LevelTemplateProperty)
            {
                if (p.Value.Kind == ContentValueKind.String && p.Value.Text.Length > 0)
                {
                    // The property's text serves both as the object's name and as the template to
                    // build it from. If the property occurs twice, the later one replaces the
                    // earlier.
                    managers = new ObjectDescription { Name = p.Value.Text, Template = p.Value.Text, At = p.Value };
                }
                else
                {
                    errors.Add("map properties", $"{LevelTemplateProperty} must name a template", p.Value);
                }
            }
        }

        settings.Fields.Add(new("properties", ContentValue.List(list)));
        level.Components.Add(settings);
        desc.Roots.Add(level);

        // This needs a second pass because a dotted property may stand before levelTemplate in the
        // list. Without a template, such properties remain only as text in the settings.
        if (managers != null)
        {
            // "Component.field" map properties tune the shared managers for this level.
            foreach (var p in props)
            {
                if (p.Name != LevelTemplateProperty && (p.Name.Contains('.') || p.Name.Contains(':')))
                {
                    managers.Sets.Add(new FieldSet(p.Name, p.Value));
                }
            }

            desc.Roots.Add(managers);
        }

        if (root["layers"] is { Kind: ContentValueKind.List } layers)
        {
            // Must come before ReadLayers, which allocates and decodes cells layer by layer.
            if (!WithinLimits(layers, ctx))
            {
                return null;
            }

            // Top-level layers start with no offset and an empty path; both build up as groups are
            // entered.
            ReadLayers(layers, desc.Roots, Vector2.Zero, "", ctx);
        }
        else
        {
            errors.Add("map", "the map has no \"layers\" list", root);
        }

        return desc;
    }

    /// <summary>Counts layers and tile cells before any layer data is decoded: a map over the limits is refused whole.</summary>
    private static bool WithinLimits(ContentValue layers, Context ctx)
    {
        int all = 0, tileLayers = 0;
        // Fills the two counters above through capture, so it has to run before they are tested.
        Count(layers);
        // Held as a long for the product with tileLayers: 16,777,216 cells times 128 layers is
        // 2,147,483,648, one more than an int can hold.
        long perLayer = (long)ctx.Width * ctx.Height;
        bool ok = true;
        if (all > ContentLimits.LayersPerMap)
        {
            ctx.Errors.Add("map", $"the map has {all} layers; at most {ContentLimits.LayersPerMap} are allowed (the limit of layers)", layers);
            ok = false;
        }

        // The size of a layer matters only if there is a tile layer, so a large map with nothing
        // but objects passes. The total for the map is tested only when a single layer is within
        // its limit, which avoids two errors for one cause.
        if (tileLayers > 0 && perLayer > ContentLimits.CellsPerLayer)
        {
            ctx.Errors.Add("map", $"a tile layer of {ctx.Width} x {ctx.Height} holds {perLayer} cells; at most {ContentLimits.CellsPerLayer} are allowed (the limit of cells per layer)", layers);
            ok = false;
        }
        else if (perLayer * tileLayers > ContentLimits.CellsPerMap)
        {
            ctx.Errors.Add("map", $"{tileLayers} tile layers of {ctx.Width} x {ctx.Height} hold {perLayer * tileLayers} cells; at most {ContentLimits.CellsPerMap} are allowed (the limit of cells per map)", layers);
            ok = false;
        }

        return ok;

        // A group counts as a layer itself, as does everything inside it: one group with two tile
        // layers adds 3 to all and 2 to tileLayers.
        void Count(ContentValue list)
        {
            foreach (var layer in list.Items)
            {
                all++;
                if (Str(layer, "type", "") == "tilelayer")
                {
                    tileLayers++;
                }
                else if (layer["layers"] is { Kind: ContentValueKind.List } inner)
                {
                    Count(inner);
                }
            }
        }
    }

    /// <summary>
    /// Compares the error count before and after, so each way an entry can fail sets the flag
    /// without ReadTilesetList having to. ReadTileLayer uses it to keep quiet about ids that find
    /// no tileset.
    /// </summary>
    private static void ReadTilesets(ContentValue root, Context ctx)
    {
        int before = ctx.Errors.Count;
        ReadTilesetList(root, ctx);
        ctx.TilesetFailed = ctx.Errors.Count > before;
    }

    /// <summary>
    /// Adds the usable tilesets to the Context. A bad entry is reported and skipped while the rest
    /// still load; a map with no "tilesets" key is accepted.
    /// </summary>
    private static void ReadTilesetList(ContentValue root, Context ctx)
    {
        if (root["tilesets"] is not { } sets)
        {
            return;
        }

        if (sets.Kind != ContentValueKind.List)
        {
            ctx.Errors.Add("tilesets", "expected a list", sets);
            return;
        }

        foreach (var s in sets.Items)
        {
            // Id 0 means an empty cell, so ids start at 1; the fallback of 0 makes a missing
            // firstgid fail the same test.
            int first = Int(s, "firstgid", 0, "tilesets", ctx.Errors);
            if (first < 1)
            {
                ctx.Errors.Add("tilesets", "a tileset needs a firstgid of 1 or more", s);
                continue;
            }

            // From here ts is the object holding the tileset's fields: the entry itself when
            // embedded, or the root of the external file. The entry s is still needed for firstgid
            // and source, which belong to the map.
            ContentValue? ts = s;
            string tsDir = ctx.MapDir;
            string label = "tileset";
            if (s["source"] is { Kind: ContentValueKind.String } src)
            {
                label = $"tileset {src.Text}";
                string full = Path.GetFullPath(Path.Combine(ctx.MapDir, src.Text));
                // Tested before the disk is touched, so a path leading out of the content folder
                // is neither probed nor opened.
                if (!Inside(full, ctx.ContentRoot))
                {
                    ctx.Errors.Add(label, "the tileset file is outside the content folder", src);
                    continue;
                }

                if (src.Text.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase))
                {
                    ctx.Errors.Add(label, "XML tilesets (.tsx) are not read; export the tileset as JSON (.tsj)", src);
                    continue;
                }

                if (!File.Exists(full))
                {
                    ctx.Errors.Add(label, $"tileset file '{src.Text}' not found", src);
                    continue;
                }

                // A list of its own, so that errors inside the tileset are recorded against that
                // file's path instead of the map's.
                var tsErrors = new ContentErrors(Path.GetRelativePath(ctx.ContentRoot, full).Replace('\\', '/'));
                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(full);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    ctx.Errors.Add(label, $"the tileset file could not be read: {ex.Message}", src);
                    continue;
                }

                ts = ContentJson.Parse(bytes, tsErrors);
                // Image paths in an external tileset are relative to the tileset file, not to the
                // map.
                tsDir = Path.GetDirectoryName(full)!;
                if (ts != null && ts.Kind != ContentValueKind.Map)
                {
                    tsErrors.Add("", "a tileset is a JSON object");
                    ts = null;
                }

                // Copied before the null test; otherwise the reasons for a failed parse would be
                // lost with the skipped entry.
                ctx.Errors.AddAll(tsErrors.Lines);
                if (ts == null)
                {
                    continue;
                }
            }

            // Zero is accepted, though every id that falls to such a tileset is then reported as
            // outside it.
            int count = Int(ts, "tilecount", -1, label, ctx.Errors);
            if (count < 0)
            {
                ctx.Errors.Add(label, "the tileset needs a tilecount", ts);
                continue;
            }

            string image = "";
            if (ts["image"] is { Kind: ContentValueKind.String } img && img.Text.Length > 0)
            {
                // Resolved from the tileset's folder, then stored relative to the content root
                // with forward slashes: "../img/a.png" seen from the folder "tiles" becomes
                // "img/a.png". A tileset without an image keeps an empty string.
                string full = Path.GetFullPath(Path.Combine(tsDir, img.Text));
                if (!Inside(full, ctx.ContentRoot))
                {
                    ctx.Errors.Add(label, $"the tileset image '{img.Text}' is outside the content folder", img);
                    continue;
                }

                image = Path.GetRelativePath(ctx.ContentRoot, full).Replace('\\', '/');
            }

            string name = Str(ts, "name", "");
            // An unnamed external tileset is called after its file: "tiles/cave.tsj" gives "cave".
            if (name.Length == 0 && s["source"] is { Kind: ContentValueKind.String } src2)
            {
                name = Path.GetFileNameWithoutExtension(src2.Text);
            }

            // Tile sizes left out of the tileset fall back to the map's, and a negative column
            // count becomes 0.
            ctx.Tilesets.Add(new TiledTileset
            {
                FirstGid = first,
                Name = name,
                TileCount = count,
                Columns = Math.Max(0, Int(ts, "columns", 0, label, ctx.Errors)),
                TileWidth = Int(ts, "tilewidth", ctx.TileWidth, label, ctx.Errors),
                TileHeight = Int(ts, "tileheight", ctx.TileHeight, label, ctx.Errors),
                Image = image,
            });
        }

        // TilesetOf takes the last tileset starting at or below an id, so without this ascending
        // order it would pick wrong ones.
        ctx.Tilesets.Sort(static (a, b) => a.FirstGid.CompareTo(b.FirstGid));
    }

    /// <summary>
    /// Appends one object per readable layer to the list given, in file order. offsetPx is the sum
    /// of the enclosing groups' offsets, and parentPath their names joined by '/', used to name the
    /// layer in errors.
    /// </summary>
    private static void ReadLayers(ContentValue layers, List<ObjectDescription> into, Vector2 offsetPx, string parentPath, Context ctx)
    {
        foreach (var layer in layers.Items)
        {
            if (layer.Kind != ContentValueKind.Map)
            {
                ctx.Errors.Add(parentPath.Length == 0 ? "layers" : parentPath, "a layer must be an object", layer);
                continue;
            }

            string name = Str(layer, "name", "Layer");
            if (name.Length == 0 || name.Contains('/'))
            {
                // A slash separates levels in the path, so it may not stay in a name: "a/b"
                // becomes "a_b".
                name = name.Replace('/', '_');
                if (name.Length == 0)
                {
                    name = "Layer";
                }
            }

            string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            string place = $"layer '{path}'";
            // Offsets add up through the nesting: a layer offset by 8 pixels in a group offset by
            // 16 ends at 24.
            var offset = offsetPx + new Vector2(Float(layer, "offsetx", 0, place, ctx.Errors), Float(layer, "offsety", 0, place, ctx.Errors));
            // Only an explicit false hides a layer; a missing or non-boolean value counts as
            // visible.
            bool visible = layer["visible"] is not { Kind: ContentValueKind.Bool, BoolValue: false };
            string type = Str(layer, "type", "");
            switch (type)
            {
                case "tilelayer":
                    {
                        // Null means the errors are already recorded; this layer is left out and
                        // its siblings are still read.
                        var d = ReadTileLayer(layer, name, place, offset, ctx);
                        if (d != null)
                        {
                            // A visible layer leaves Active unset rather than true.
                            d.Active = visible ? null : false;
                            into.Add(d);
                        }

                        break;
                    }

                case "objectgroup":
                    {
                        var group = new ObjectDescription { Name = name, At = layer, Active = visible ? null : false };
                        ApplyObjectKeys(group, ReadProperties(layer, place, ctx), place, ctx, allowSets: false);
                        ReadObjects(layer, group, offset, place, ctx);
                        into.Add(group);
                        break;
                    }

                case "group":
                    {
                        var group = new ObjectDescription { Name = name, At = layer, Active = visible ? null : false };
                        ApplyObjectKeys(group, ReadProperties(layer, place, ctx), place, ctx, allowSets: false);
                        if (layer["layers"] is { Kind: ContentValueKind.List } inner)
                        {
                            // The group's offset is handed down to the children and is not set on
                            // the group object here; placing it in both would shift them twice.
                            ReadLayers(inner, group.Children, offset, path, ctx);
                        }

                        into.Add(group);
                        break;
                    }

                case "imagelayer":
                    break; // backdrop art for the editor; the game draws its own backgrounds
                // A layer without a type also lands here, with an empty type in the message.
                default:
                    ctx.Errors.Add(place, $"unknown layer type '{type}'", layer);
                    break;
            }
        }
    }

    private static bool Inside(string full, string root) => ContentPaths.IsInside(full, root);

    /// <summary>
    /// A value of the wrong kind gives the fallback with no error, unlike Int and Float. Callers
    /// that care must check the result, as the layer type switch does.
    /// </summary>
    private static string Str(ContentValue o, string key, string fallback) =>
        o[key] is { Kind: ContentValueKind.String } v ? v.Text : fallback;

    /// <summary>
    /// A missing key gives the fallback silently; a wrong value gives it with an error. Callers
    /// with a required number pass a fallback outside its valid range, so their own check fails as
    /// well.
    /// </summary>
    private static int Int(ContentValue o, string key, int fallback, string place, ContentErrors errors)
    {
        var v = o[key];
        if (v == null)
        {
            return fallback;
        }

        // 3.0 passes and 3.5 does not. NaN fails the comparison with its floor, and infinity the
        // size test, so the cast below cannot overflow.
        if (v.Kind != ContentValueKind.Number || v.Number != Math.Floor(v.Number) || Math.Abs(v.Number) > int.MaxValue)
        {
            errors.Add($"{place} {key}", $"expected a whole number, got {v.Describe()}", v);
            return fallback;
        }

        return (int)v.Number;
    }

    private static float Float(ContentValue o, string key, float fallback, string place, ContentErrors errors)
    {
        var v = o[key];
        if (v == null)
        {
            return fallback;
        }

        // The finite test is needed for NaN, which would slip past a plain size comparison.
        if (v.Kind != ContentValueKind.Number || !double.IsFinite(v.Number) || Math.Abs(v.Number) > 1e9)
        {
            errors.Add($"{place} {key}", $"expected a number, got {v.Describe()}", v);
            return fallback;
        }

        return (float)v.Number;
    }

    /// <summary>
    /// State of a single Read call. The sizes are 0 until Read fills them in, and the layer readers
    /// divide by the tile size, so they may run only after the header checks.
    /// </summary>
    private sealed class Context
    {
        public Context(ContentErrors errors, string mapDir, string contentRoot)
        {
            Errors = errors;
            MapDir = mapDir;
            ContentRoot = contentRoot;
        }

        public ContentErrors Errors { get; }

        public string MapDir { get; }

        public string ContentRoot { get; }

        public int Width { get; set; }

        public int Height { get; set; }

        public int TileWidth { get; set; }

        public int TileHeight { get; set; }

        /// <summary>
        /// In ascending order of FirstGid once ReadTilesets has run; TilesetOf depends on it.
        /// </summary>
        public List<TiledTileset> Tilesets { get; } = new();

        /// <summary>A tileset of the map failed to load; its own error covers the cells that would use it.</summary>
        public bool TilesetFailed { get; set; }

        public HashSet<int> Ids { get; } = new();

        /// <summary>Object templates read so far, by full path; null for one that failed.</summary>
        public Dictionary<string, ContentValue?> Templates { get; } = new(StringComparer.Ordinal);
    }

    private readonly record struct TiledProperty(string Name, string Type, ContentValue Value)
    {
        /// <summary>
        /// Text form for the settings list. Numbers use the invariant culture, so 1.5 has a point
        /// on every machine. A list of four is written as a colour, and any other kind as an empty
        /// string.
        /// </summary>
        public string AsText => Value.Kind switch
        {
            ContentValueKind.String => Value.Text,
            ContentValueKind.Bool => Value.BoolValue ? "true" : "false",
            ContentValueKind.Number or ContentValueKind.ObjectId => Value.Number.ToString(CultureInfo.InvariantCulture),
            ContentValueKind.List when Value.Items.Count == 4 => ColorText(Value),
            _ => "",
        };

        private static string ColorText(ContentValue v)
        {
            // Scales a 0 to 1 channel to a byte, clamping first so that it always fits two hex
            // digits. The items 1, 0.5, 0, 1 give #FF8000FF, since 127.5 rounds to the even 128.
            int B(int i) => (int)Math.Round(Math.Clamp(v.Items[i].Number, 0, 1) * 255);
            return $"#{B(0):X2}{B(1):X2}{B(2):X2}{B(3):X2}";
        }
    }
}
