using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Reads a Tiled map (.tmj, orthogonal, fixed size) and its tilesets (.tsj or embedded) into a
/// scene description. Tiled counts pixels from the top-left going down; the world counts tiles
/// from the bottom-left going up, one tile per world unit.
/// </summary>
public static class TiledMapReader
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

        var ctx = new Context(errors, Path.GetDirectoryName(Path.GetFullPath(mapPath)) ?? contentRoot, Path.GetFullPath(contentRoot));
        int before = errors.Count;
        if (Str(root, "orientation", "orthogonal") != "orthogonal")
        {
            errors.Add("map", $"only orthogonal maps are supported, not {Str(root, "orientation", "")}", root["orientation"]);
        }

        if (root["infinite"] is { Kind: ContentValueKind.Bool, BoolValue: true } inf)
        {
            errors.Add("map", "infinite maps are not supported; untick Infinite in the map properties", inf);
        }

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

        ReadTilesets(root, ctx);

        var desc = new SceneDescription(errors.File);
        var level = new ObjectDescription { Name = "Level", At = root };
        var settings = new ComponentDescription(nameof(LevelSettings), root);
        settings.Fields.Add(new("width", ContentValue.Of(ctx.Width)));
        settings.Fields.Add(new("height", ContentValue.Of(ctx.Height)));
        if (root["backgroundcolor"] is { Kind: ContentValueKind.String } bg && TiledColor(bg) is { } bgc)
        {
            settings.Fields.Add(new("backgroundColor", bgc));
        }

        var props = ReadProperties(root, "map", ctx);
        var list = new List<ContentValue>();
        ObjectDescription? managers = null;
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
            if (!WithinLimits(layers, ctx))
            {
                return null;
            }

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
        Count(layers);
        long perLayer = (long)ctx.Width * ctx.Height;
        bool ok = true;
        if (all > ContentLimits.LayersPerMap)
        {
            ctx.Errors.Add("map", $"the map has {all} layers; at most {ContentLimits.LayersPerMap} are allowed (the limit of layers)", layers);
            ok = false;
        }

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

    private static void ReadTilesets(ContentValue root, Context ctx)
    {
        int before = ctx.Errors.Count;
        ReadTilesetList(root, ctx);
        ctx.TilesetFailed = ctx.Errors.Count > before;
    }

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
            int first = Int(s, "firstgid", 0, "tilesets", ctx.Errors);
            if (first < 1)
            {
                ctx.Errors.Add("tilesets", "a tileset needs a firstgid of 1 or more", s);
                continue;
            }

            ContentValue? ts = s;
            string tsDir = ctx.MapDir;
            string label = "tileset";
            if (s["source"] is { Kind: ContentValueKind.String } src)
            {
                label = $"tileset {src.Text}";
                string full = Path.GetFullPath(Path.Combine(ctx.MapDir, src.Text));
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
                tsDir = Path.GetDirectoryName(full)!;
                if (ts != null && ts.Kind != ContentValueKind.Map)
                {
                    tsErrors.Add("", "a tileset is a JSON object");
                    ts = null;
                }

                ctx.Errors.AddAll(tsErrors.Lines);
                if (ts == null)
                {
                    continue;
                }
            }

            int count = Int(ts, "tilecount", -1, label, ctx.Errors);
            if (count < 0)
            {
                ctx.Errors.Add(label, "the tileset needs a tilecount", ts);
                continue;
            }

            string image = "";
            if (ts["image"] is { Kind: ContentValueKind.String } img && img.Text.Length > 0)
            {
                string full = Path.GetFullPath(Path.Combine(tsDir, img.Text));
                if (!Inside(full, ctx.ContentRoot))
                {
                    ctx.Errors.Add(label, $"the tileset image '{img.Text}' is outside the content folder", img);
                    continue;
                }

                image = Path.GetRelativePath(ctx.ContentRoot, full).Replace('\\', '/');
            }

            string name = Str(ts, "name", "");
            if (name.Length == 0 && s["source"] is { Kind: ContentValueKind.String } src2)
            {
                name = Path.GetFileNameWithoutExtension(src2.Text);
            }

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

        ctx.Tilesets.Sort(static (a, b) => a.FirstGid.CompareTo(b.FirstGid));
    }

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
                name = name.Replace('/', '_');
                if (name.Length == 0)
                {
                    name = "Layer";
                }
            }

            string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            string place = $"layer '{path}'";
            var offset = offsetPx + new Vector2(Float(layer, "offsetx", 0, place, ctx.Errors), Float(layer, "offsety", 0, place, ctx.Errors));
            bool visible = layer["visible"] is not { Kind: ContentValueKind.Bool, BoolValue: false };
            string type = Str(layer, "type", "");
            switch (type)
            {
                case "tilelayer":
                    {
                        var d = ReadTileLayer(layer, name, place, offset, ctx);
                        if (d != null)
                        {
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
                            ReadLayers(inner, group.Children, offset, path, ctx);
                        }

                        into.Add(group);
                        break;
                    }

                case "imagelayer":
                    break; // backdrop art for the editor; the game draws its own backgrounds
                default:
                    ctx.Errors.Add(place, $"unknown layer type '{type}'", layer);
                    break;
            }
        }
    }

    private static ObjectDescription? ReadTileLayer(ContentValue layer, string name, string place, Vector2 offsetPx, Context ctx)
    {
        int w = Int(layer, "width", -1, place, ctx.Errors);
        int h = Int(layer, "height", -1, place, ctx.Errors);
        if (w != ctx.Width || h != ctx.Height)
        {
            ctx.Errors.Add(place, $"layer size {w} x {h} differs from the map's {ctx.Width} x {ctx.Height}", layer);
            return null;
        }

        var raw = ReadGids(layer, w * h, place, ctx);
        if (raw == null)
        {
            return null;
        }

        var cells = new int[w * h];
        TiledTileset? used = null;
        int bad = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            uint gid = raw[i] & GidMask;
            if (gid == 0)
            {
                continue;
            }

            var ts = TilesetOf(gid, ctx);
            int local = ts == null ? -1 : (int)(gid - (uint)ts.FirstGid);
            if (ts == null && ctx.TilesetFailed)
            {
                continue;
            }

            if (ts == null || local >= ts.TileCount)
            {
                if (bad++ < 5)
                {
                    ctx.Errors.Add($"{place} cell ({i % w}, {i / w})", ts == null
                        ? $"tile id {gid} belongs to no tileset of the map"
                        : $"tile id {gid} is outside tileset '{ts.Name}' (ids {ts.FirstGid} to {ts.FirstGid + ts.TileCount - 1})", layer["data"]);
                }

                continue;
            }

            if (used != null && used != ts)
            {
                ctx.Errors.Add(place, $"the layer mixes tiles of tilesets '{used.Name}' and '{ts.Name}'; use one tileset per tile layer", layer);
                return null;
            }

            used = ts;

            // Tiled rows run top-down; ours run bottom-up.
            int x = i % w, row = i / w;
            cells[((h - 1 - row) * w) + x] = local + 1;
        }

        if (bad > 5)
        {
            ctx.Errors.Add(place, $"{bad} cells in all hold tile ids outside the tilesets", layer["data"]);
        }

        used ??= ctx.Tilesets.Count > 0 ? ctx.Tilesets[0] : null;
        var props = ReadProperties(layer, place, ctx);
        string? tag = null, physics = null, sorting = null;
        int order = 0;
        bool? solid = null;
        bool oneWay = false;
        var sets = new List<FieldSet>();
        foreach (var p in props)
        {
            switch (p.Name)
            {
                case "tag":
                    tag = TextProp(p, place, ctx);
                    break;
                case "physicsLayer":
                    physics = TextProp(p, place, ctx);
                    break;
                case "sortingLayer":
                    sorting = TextProp(p, place, ctx);
                    break;
                case "sortingOrder":
                    if (p.Value.Kind == ContentValueKind.Number && p.Value.Number == Math.Floor(p.Value.Number))
                    {
                        order = (int)Math.Clamp(p.Value.Number, short.MinValue, short.MaxValue);
                    }
                    else
                    {
                        ctx.Errors.Add($"{place} sortingOrder", "expected a whole number", p.Value);
                    }

                    break;
                case "solid":
                case "oneWay":
                    if (p.Value.Kind != ContentValueKind.Bool)
                    {
                        ctx.Errors.Add($"{place} {p.Name}", "expected true or false", p.Value);
                    }
                    else if (p.Name == "solid")
                    {
                        solid = p.Value.BoolValue;
                    }
                    else
                    {
                        oneWay = p.Value.BoolValue;
                    }

                    break;
                default:
                    if (!p.Name.Contains('.'))
                    {
                        ctx.Errors.Add($"{place} {p.Name}", $"unknown tile layer property{NearestNames.Suggest(p.Name, TileLayerKeys)}; layer properties are {string.Join(", ", TileLayerKeys)} or Component.field", p.Value);
                    }
                    else
                    {
                        sets.Add(new FieldSet(p.Name, p.Value));
                    }

                    break;
            }
        }

        float opacity = Float(layer, "opacity", 1, place, ctx.Errors);
        var d = new ObjectDescription
        {
            Name = name,
            At = layer,
            Tag = tag,
            OneWay = oneWay,
            Layer = physics,
            Position = new Vector3(offsetPx.X / ctx.TileWidth, -offsetPx.Y / ctx.TileHeight, 0),
            Tiles = new TileLayerGrid
            {
                Width = w,
                Height = h,
                Cells = cells,
                Tileset = used?.Name ?? "",
                TilesetImage = used?.Image ?? "",
                TilesetColumns = used?.Columns ?? 0,
                TilePixelWidth = used?.TileWidth ?? ctx.TileWidth,
                TilePixelHeight = used?.TileHeight ?? ctx.TileHeight,
                SortingLayer = sorting,
                SortingOrder = order,
                Solid = solid ?? physics != null,
                Opacity = Math.Clamp(opacity, 0f, 1f),
                TintColor = layer["tintcolor"] is { Kind: ContentValueKind.String } tc && Color.TryParseHex(tc.Text, out var c, alphaFirst: tc.Text.Length == 9) ? c : Color.white,
            },
        };
        d.Sets.AddRange(sets);
        return d;
    }

    private static uint[]? ReadGids(ContentValue layer, int count, string place, Context ctx)
    {
        var data = layer["data"];
        if (data == null)
        {
            ctx.Errors.Add(place, "the tile layer has no data", layer);
            return null;
        }

        string encoding = Str(layer, "encoding", "csv");
        var result = new uint[count];
        if (data.Kind == ContentValueKind.List)
        {
            if (data.Items.Count != count)
            {
                ctx.Errors.Add(place, $"the layer has {data.Items.Count} cells, expected {count}", data);
                return null;
            }

            for (int i = 0; i < count; i++)
            {
                var v = data.Items[i];
                if (v.Kind != ContentValueKind.Number || v.Number < 0 || v.Number > uint.MaxValue || v.Number != Math.Floor(v.Number))
                {
                    ctx.Errors.Add(place, $"cell {i} is {v.Describe()}, not a tile id", v);
                    return null;
                }

                result[i] = (uint)v.Number;
            }

            return result;
        }

        if (data.Kind != ContentValueKind.String)
        {
            ctx.Errors.Add(place, "the layer data must be a list of tile ids or an encoded string", data);
            return null;
        }

        if (encoding == "csv")
        {
            var parts = data.Text.Split(new[] { ',', '\n', '\r', ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != count)
            {
                ctx.Errors.Add(place, $"the layer has {parts.Length} cells, expected {count}", data);
                return null;
            }

            for (int i = 0; i < count; i++)
            {
                if (!uint.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out result[i]))
                {
                    ctx.Errors.Add(place, $"cell {i} is '{parts[i]}', not a tile id", data);
                    return null;
                }
            }

            return result;
        }

        if (encoding != "base64")
        {
            ctx.Errors.Add(place, $"unknown layer encoding '{encoding}' (csv or base64)", layer["encoding"]);
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(data.Text.Trim());
            string compression = Str(layer, "compression", "");
            bytes = compression switch
            {
                "" => bytes,
                "zlib" => Inflate(new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4),
                "gzip" => Inflate(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4),
                _ => throw new NotSupportedException($"compression '{compression}' is not supported (zlib, gzip or none)"),
            };
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or NotSupportedException or IOException)
        {
            ctx.Errors.Add(place, $"the layer data could not be decoded: {ex.Message}", data);
            return null;
        }

        if (bytes.Length != count * 4)
        {
            ctx.Errors.Add(place, bytes.Length > count * 4
                ? $"the layer data holds more than the {count} cells of the layer"
                : bytes.Length % 4 != 0
                    ? $"the layer data is {bytes.Length} bytes, not a whole number of 4-byte cells ({count * 4} bytes expected)"
                    : $"the layer data holds {bytes.Length / 4} cells, expected {count}", data);
            return null;
        }

        for (int i = 0; i < count; i++)
        {
            result[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4, 4));
        }

        return result;
    }

    // Reads at most one byte more than expected, so a compression bomb cannot eat memory.
    private static byte[] Inflate(Stream s, int expected)
    {
        using (s)
        {
            var buffer = new byte[expected + 1];
            int n = 0;
            int r;
            while (n < buffer.Length && (r = s.Read(buffer, n, buffer.Length - n)) > 0)
            {
                n += r;
            }

            return buffer.AsSpan(0, n).ToArray();
        }
    }

    private static TiledTileset? TilesetOf(uint gid, Context ctx)
    {
        TiledTileset? found = null;
        foreach (var ts in ctx.Tilesets)
        {
            if ((uint)ts.FirstGid <= gid)
            {
                found = ts;
            }
        }

        return found;
    }

    private static void ReadObjects(ContentValue layer, ObjectDescription group, Vector2 offsetPx, string place, Context ctx)
    {
        if (layer["objects"] is not { } objects)
        {
            return;
        }

        if (objects.Kind != ContentValueKind.List)
        {
            ctx.Errors.Add(place, "\"objects\" must be a list", objects);
            return;
        }

        foreach (var item in objects.Items)
        {
            if (item.Kind != ContentValueKind.Map)
            {
                ctx.Errors.Add(place, "an object must be a JSON object", item);
                continue;
            }

            var o = item;
            bool fromTemplate = item["template"] != null;
            if (fromTemplate)
            {
                if (ObjectTemplate(item, $"{place} object {Int(item, "id", 0, place, ctx.Errors)}", ctx) is not { } template)
                {
                    continue;
                }

                o = TiledObjectTemplate.Merge(template, item);
            }

            // A template's tile object is its picture in Tiled; only a size given on the map object itself is the object's size.
            bool sized = !fromTemplate || (item["width"] != null && item["height"] != null);
            int id = Int(o, "id", 0, place, ctx.Errors);
            string cls = Str(o, "class", "");
            if (cls.Length == 0)
            {
                cls = Str(o, "type", "");
            }

            string name = Str(o, "name", "");
            if (name.Length == 0)
            {
                name = cls.Length > 0 ? cls : $"Object {id}";
            }

            name = name.Replace('/', '_');
            string oplace = $"{place} object {id} '{name}'";
            float x = Float(o, "x", 0, oplace, ctx.Errors) + offsetPx.X;
            float y = Float(o, "y", 0, oplace, ctx.Errors) + offsetPx.Y;
            float w = Float(o, "width", 0, oplace, ctx.Errors);
            float h = Float(o, "height", 0, oplace, ctx.Errors);
            float rot = Float(o, "rotation", 0, oplace, ctx.Errors);
            bool isPoint = o["point"] is { Kind: ContentValueKind.Bool, BoolValue: true };
            var poly = o["polyline"] ?? o["polygon"];
            bool isTile = o["gid"] != null;

            // Where the object's transform goes, in map pixels.
            Vector2 at = new(x, y);
            if (!isPoint && poly == null && (w != 0 || h != 0))
            {
                // Rectangles and ellipses hang from their top-left corner, tile objects from their
                // bottom-left; Tiled turns both clockwise about that corner.
                var half = isTile ? new Vector2(w / 2, -h / 2) : new Vector2(w / 2, h / 2);
                float r = rot * MathF.PI / 180f;
                at += new Vector2((half.X * MathF.Cos(r)) - (half.Y * MathF.Sin(r)), (half.X * MathF.Sin(r)) + (half.Y * MathF.Cos(r)));
            }

            var d = new ObjectDescription
            {
                Name = name,
                Template = cls.Length > 0 ? cls : null,
                TiledId = id,
                At = o,
                Position = new Vector3(at.X / ctx.TileWidth, ctx.Height - (at.Y / ctx.TileHeight), 0),
                Rotation = rot != 0 ? new Vector3(0, 0, -rot) : null,
                Active = o["visible"] is { Kind: ContentValueKind.Bool, BoolValue: false } ? false : null,
            };
            if (id > 0 && !ctx.Ids.Add(id))
            {
                ctx.Errors.Add(oplace, $"object id {id} is used twice in the map", o["id"]);
            }

            var props = ReadProperties(o, oplace, ctx);
            string? pointsField = ApplyObjectKeys(d, props, oplace, ctx, allowSets: true);
            if (poly != null)
            {
                if (poly.Kind != ContentValueKind.List)
                {
                    ctx.Errors.Add(oplace, "polyline points must be a list", poly);
                }
                else
                {
                    var pts = new List<ContentValue>();
                    foreach (var p in poly.Items)
                    {
                        float px = Float(p, "x", 0, oplace, ctx.Errors);
                        float py = Float(p, "y", 0, oplace, ctx.Errors);
                        pts.Add(ContentValue.List(new() { ContentValue.Of(px / ctx.TileWidth), ContentValue.Of(-py / ctx.TileHeight) }, p.Line, p.Column));
                    }

                    d.Sets.Add(new FieldSet(pointsField ?? PointsKey, ContentValue.List(pts, poly.Line, poly.Column)));
                }
            }
            else if (!isPoint && w > 0 && h > 0 && (sized || !isTile))
            {
                d.Sets.Insert(0, new FieldSet(SizeKey, ContentValue.List(new() { ContentValue.Of(w / ctx.TileWidth), ContentValue.Of(h / ctx.TileHeight) })));
            }

            group.Children.Add(d);
        }
    }

    /// <summary>The object template a map object points at (read once per map); null with the error noted.</summary>
    private static ContentValue? ObjectTemplate(ContentValue o, string place, Context ctx)
    {
        if (o["template"] is not { Kind: ContentValueKind.String } src || src.Text.Length == 0)
        {
            ctx.Errors.Add(place, "\"template\" must be the path of an object template (.tx)", o["template"]);
            return null;
        }

        string full = Path.GetFullPath(Path.Combine(ctx.MapDir, src.Text));
        if (ctx.Templates.TryGetValue(full, out var known))
        {
            return known;
        }

        ContentValue? template = null;
        if (!Inside(full, ctx.ContentRoot))
        {
            ctx.Errors.Add(place, $"the object template '{src.Text}' is outside the content folder", src);
        }
        else if (!src.Text.EndsWith(".tx", StringComparison.OrdinalIgnoreCase))
        {
            ctx.Errors.Add(place, $"'{src.Text}': only XML object templates (.tx) are read", src);
        }
        else if (!File.Exists(full))
        {
            ctx.Errors.Add(place, $"object template '{src.Text}' not found", src);
        }
        else
        {
            var errors = new ContentErrors(Path.GetRelativePath(ctx.ContentRoot, full).Replace('\\', '/'));
            template = TiledObjectTemplate.Read(full, errors);
            ctx.Errors.AddAll(errors.Lines);
            if (errors.Any)
            {
                template = null;
            }
        }

        // A broken template is reported once, however many objects use it.
        ctx.Templates[full] = template;
        return template;
    }

    /// <summary>Takes tag, layer and points out of an object's properties; the rest become field changes. Returns the named points field, if any.</summary>
    private static string? ApplyObjectKeys(ObjectDescription d, List<TiledProperty> props, string place, Context ctx, bool allowSets)
    {
        string? pointsField = null;
        foreach (var p in props)
        {
            switch (p.Name)
            {
                case "tag":
                    d.Tag = TextProp(p, place, ctx);
                    break;
                case "layer":
                    d.Layer = TextProp(p, place, ctx);
                    break;
                case "pointsField":
                    pointsField = TextProp(p, place, ctx);
                    break;
                default:
                    if (allowSets)
                    {
                        d.Sets.Add(new FieldSet(p.Name, p.Value));
                    }
                    else
                    {
                        ctx.Errors.Add($"{place} {p.Name}", "a layer's properties may only be tag and layer", p.Value);
                    }

                    break;
            }
        }

        return pointsField;
    }

    private static string? TextProp(TiledProperty p, string place, Context ctx)
    {
        if (p.Value.Kind == ContentValueKind.String && p.Value.Text.Length > 0)
        {
            return p.Value.Text;
        }

        ctx.Errors.Add($"{place} {p.Name}", "expected a non-empty string", p.Value);
        return null;
    }

    private static List<TiledProperty> ReadProperties(ContentValue owner, string place, Context ctx)
    {
        var result = new List<TiledProperty>();
        if (owner["properties"] is not { } props)
        {
            return result;
        }

        if (props.Kind != ContentValueKind.List)
        {
            ctx.Errors.Add(place, "\"properties\" must be a list", props);
            return result;
        }

        foreach (var p in props.Items)
        {
            string name = Str(p, "name", "");
            string type = Str(p, "type", "string");
            var value = p["value"];
            if (name.Length == 0 || value == null)
            {
                ctx.Errors.Add(place, "a property needs a name and a value", p);
                continue;
            }

            if (PropertyValue(type, value, $"{place} {name}", ctx) is not { } converted)
            {
                continue;
            }

            result.Add(new TiledProperty(name, type, converted));
        }

        return result;
    }

    /// <summary>A property's value in our form; null (with the error noted) when it cannot be one.
    /// A list property (Tiled 1.12) holds items of the same {"type", "value"} shape, say the obstacles of a trigger.</summary>
    private static ContentValue? PropertyValue(string type, ContentValue value, string place, Context ctx)
    {
        switch (type)
        {
            case "object":
                if (value.Kind != ContentValueKind.Number)
                {
                    ctx.Errors.Add(place, "an object property holds an object id", value);
                    return null;
                }

                return ContentValue.ObjectRef((int)value.Number, value.Line, value.Column);
            case "color":
                return TiledColor(value) ?? ContentValue.Null(value.Line, value.Column);
            case "file":
                if (value.Kind == ContentValueKind.String && value.Text.Length > 0)
                {
                    string full = Path.GetFullPath(Path.Combine(ctx.MapDir, value.Text));
                    if (!Inside(full, ctx.ContentRoot))
                    {
                        ctx.Errors.Add(place, $"the file '{value.Text}' is outside the content folder", value);
                        return null;
                    }

                    return ContentValue.Of(Path.GetRelativePath(ctx.ContentRoot, full).Replace('\\', '/'), value.Line, value.Column);
                }

                return value;
            case "list":
                if (value.Kind != ContentValueKind.List)
                {
                    ctx.Errors.Add(place, "a list property holds a list", value);
                    return null;
                }

                var items = new List<ContentValue>();
                for (int i = 0; i < value.Items.Count; i++)
                {
                    var item = value.Items[i];
                    if (item["value"] is not { } inner)
                    {
                        ctx.Errors.Add($"{place}[{i}]", "a list item needs a type and a value", item);
                        return null;
                    }

                    if (PropertyValue(Str(item, "type", "string"), inner, $"{place}[{i}]", ctx) is not { } converted)
                    {
                        return null;
                    }

                    items.Add(converted);
                }

                return ContentValue.List(items, value.Line, value.Column);
            default:
                return value;
        }
    }

    /// <summary>Tiled writes "#AARRGGBB" (or "#RRGGBB"); ours is "#RRGGBBAA".</summary>
    private static ContentValue? TiledColor(ContentValue v)
    {
        if (v.Kind != ContentValueKind.String || v.Text.Length == 0)
        {
            return null;
        }

        if (!Color.TryParseHex(v.Text, out var c, alphaFirst: true))
        {
            return v; // the binder reports it
        }

        return ContentValue.List(new() { ContentValue.Of(c.r), ContentValue.Of(c.g), ContentValue.Of(c.b), ContentValue.Of(c.a) }, v.Line, v.Column);
    }

    private static bool Inside(string full, string root) => ContentPaths.IsInside(full, root);

    private static string Str(ContentValue o, string key, string fallback) =>
        o[key] is { Kind: ContentValueKind.String } v ? v.Text : fallback;

    private static int Int(ContentValue o, string key, int fallback, string place, ContentErrors errors)
    {
        var v = o[key];
        if (v == null)
        {
            return fallback;
        }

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

        if (v.Kind != ContentValueKind.Number || !double.IsFinite(v.Number) || Math.Abs(v.Number) > 1e9)
        {
            errors.Add($"{place} {key}", $"expected a number, got {v.Describe()}", v);
            return fallback;
        }

        return (float)v.Number;
    }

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

        public List<TiledTileset> Tilesets { get; } = new();

        /// <summary>A tileset of the map failed to load; its own error covers the cells that would use it.</summary>
        public bool TilesetFailed { get; set; }

        public HashSet<int> Ids { get; } = new();

        /// <summary>Object templates read so far, by full path; null for one that failed.</summary>
        public Dictionary<string, ContentValue?> Templates { get; } = new(StringComparer.Ordinal);
    }

    private readonly record struct TiledProperty(string Name, string Type, ContentValue Value)
    {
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
            int B(int i) => (int)Math.Round(Math.Clamp(v.Items[i].Number, 0, 1) * 255);
            return $"#{B(0):X2}{B(1):X2}{B(2):X2}{B(3):X2}";
        }
    }
}
