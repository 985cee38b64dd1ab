/*
 * Turns one Tiled tile layer into an ObjectDescription that carries a TileLayerGrid. ReadTileLayer
 * checks the size, takes raw ids from ReadGids, finds the tileset of each with TilesetOf, and
 * stores the cells bottom-up; the layer's properties and look are added last. ReadGids accepts a
 * JSON list, csv text or base64, with Inflate unpacking zlib and gzip. Problems go to the error
 * list in the shared Context, and null means the layer is dropped. The Context must already hold
 * the checked map size, the tile size and the tilesets sorted by FirstGid.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>The tile layers: their cells, in any of the encodings and compressions a map may use.</summary>
public static partial class TiledMapReader
{
    private static ObjectDescription? ReadTileLayer(ContentValue layer, string name, string place, Vector2 offsetPx, Context ctx)
    {
        int w = Int(layer, "width", -1, place, ctx.Errors);
        int h = Int(layer, "height", -1, place, ctx.Errors);
        // A missing size reads as -1 and cannot match. Equality also carries the map's range check
        // over to w and h: at most 4096 x 4096 = 16,777,216 cells, so w * h and the later count *
        // 4 fit in an int.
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

        // Cells start at 0, which means empty; every cell skipped below stays that way.
        var cells = new int[w * h];
        TiledTileset? used = null;
        int bad = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            // Flip and rotation flags are dropped, so 0x80000005 becomes plain id 5.
            uint gid = raw[i] & GidMask;
            if (gid == 0)
            {
                continue;
            }

            var ts = TilesetOf(gid, ctx);
            // Zero-based index in the tileset: id 12 with FirstGid 10 gives 2, stored below as 3
            // because 0 is taken by empty cells.
            int local = ts == null ? -1 : (int)(gid - (uint)ts.FirstGid);
            // The failed tileset has already been reported, so an id that finds no tileset is left
            // empty instead of adding an error per cell.
            if (ts == null && ctx.TilesetFailed)
            {
                continue;
            }

            if (ts == null || local >= ts.TileCount)
            {
                // Only the first five bad cells get a line of their own, but bad goes on counting
                // for the summary after the loop.
                if (bad++ < 5)
                {
                    ctx.Errors.Add($"{place} cell ({i % w}, {i / w})", ts == null
                        ? $"tile id {gid} belongs to no tileset of the map"
                        : $"tile id {gid} is outside tileset '{ts.Name}' (ids {ts.FirstGid} to {ts.FirstGid + ts.TileCount - 1})", layer["data"]);
                }

                continue;
            }

            // The grid has room for a single tileset name and image, so a second tileset refuses
            // the whole layer.
            if (used != null && used != ts)
            {
                ctx.Errors.Add(place, $"the layer mixes tiles of tilesets '{used.Name}' and '{ts.Name}'; use one tileset per tile layer", layer);
                return null;
            }

            used = ts;

            // Tiled rows run top-down; ours run bottom-up.
            int x = i % w, row = i / w;
            // With w = 4 and h = 3, the cell at x = 1 in the top row goes to (3 - 1 - 0) * 4 + 1 =
            // 9, the last row of the array.
            cells[((h - 1 - row) * w) + x] = local + 1;
        }

        if (bad > 5)
        {
            ctx.Errors.Add(place, $"{bad} cells in all hold tile ids outside the tilesets", layer["data"]);
        }

        // A layer with no usable tile takes the tileset with the lowest FirstGid; with none at
        // all, the fallbacks in the grid below apply.
        used ??= ctx.Tilesets.Count > 0 ? ctx.Tilesets[0] : null;
        var props = ReadProperties(layer, place, ctx);
        string? tag = null, physics = null, sorting = null;
        int order = 0;
        // Null means the property was not written: the layer is then solid exactly when it has a
        // physicsLayer. A written false wins over the physicsLayer.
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
                        // Clamped to the range of a short, so 40000 becomes 32767 without an
                        // error.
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
                    // A dot marks a component field to set on the object; a name without one is
                    // taken for a misspelt layer property.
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
        // Pixel offsets become tiles with Y negated: 32 right and 16 down on 16-pixel tiles gives
        // (2, -1, 0). A tint of nine characters, '#' included, is read alpha first; a missing or
        // unreadable one becomes white.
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

    /// <summary>
    /// Returns exactly count ids, top row first and with their flag bits still set, or null once
    /// the reason has been added to the errors.
    /// </summary>
    private static uint[]? ReadGids(ContentValue layer, int count, string place, Context ctx)
    {
        var data = layer["data"];
        if (data == null)
        {
            ctx.Errors.Add(place, "the tile layer has no data", layer);
            return null;
        }

        // Matters only for string data; a JSON list is read the same whatever the encoding says.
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
                // Flag bits use the top of the range, hence the uint limit. NaN is refused too, as
                // it differs from its own floor.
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
            // Line breaks count as separators and empty parts vanish, so "1,2,\n3" is three cells,
            // and "1,,2" is two.
            var parts = data.Text.Split(new[] { ',', '\n', '\r', ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != count)
            {
                ctx.Errors.Add(place, $"the layer has {parts.Length} cells, expected {count}", data);
                return null;
            }

            for (int i = 0; i < count; i++)
            {
                // NumberStyles.None allows digits only: a sign or a decimal point is an error.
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
            // An unknown compression throws so that it ends in the same handler, and the same
            // message form, as corrupt data.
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

        // Inflate stops one byte past the expected size: for 4 cells, 17 bytes means "more than
        // 16", not the true length.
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
            // The byte order is fixed whatever the machine: 05 00 00 80 reads as 0x80000005.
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
            // Read may return fewer bytes than asked for, so it is repeated until the stream ends
            // or the buffer is full.
            while (n < buffer.Length && (r = s.Read(buffer, n, buffer.Length - n)) > 0)
            {
                n += r;
            }

            return buffer.AsSpan(0, n).ToArray();
        }
    }

    /// <summary>
    /// Picks the last tileset starting at or below gid, which is right only while the list is
    /// sorted ascending. With starts 1 and 101, id 100 gives the first and 101 the second. The
    /// upper end is not checked here; the caller compares with TileCount.
    /// </summary>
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
}
