/*
 * Turns the objects of a Tiled object layer into children of the layer's group. ReadObjects merges
 * each object with its object template, moves its position to the centre in tile units with y
 * pointing up, and adds its custom properties. Those are converted by ReadProperties and
 * PropertyValue, then sorted by ApplyObjectKeys into tag, layer, points field and field changes.
 * Points and sizes are stored as field changes too. The Context carries what objects share: the
 * errors, the ids already seen and the templates already read.
 */
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>The object layers: placed objects, their templates and their custom properties.</summary>
public static partial class TiledMapReader
{
    /// <summary>
    /// A layer without "objects" is simply empty, not a fault. An entry that isn't a map, or whose
    /// object template can't be read, is left out; after other faults the object is still added.
    /// The offset is in map pixels, so it is added before the change to tiles.
    /// </summary>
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

            // From here o is what gets read, while item stays the object as the map has it, so the
            // two can be told apart after the merge.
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
            // The class, or "type" when "class" is empty, is used twice: as the name of the
            // template to copy and as the object's name when it has none.
            if (cls.Length == 0)
            {
                cls = Str(o, "type", "");
            }

            string name = Str(o, "name", "");
            if (name.Length == 0)
            {
                name = cls.Length > 0 ? cls : $"Object {id}";
            }

            // Object names are joined with '/' in paths, so "a/b" becomes "a_b" to remain one
            // step.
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
            // Points, polylines and polygons keep x and y as their origin; a shape with a size is
            // moved to its centre.
            if (!isPoint && poly == null && (w != 0 || h != 0))
            {
                // Rectangles and ellipses hang from their top-left corner, tile objects from their
                // bottom-left; Tiled turns both clockwise about that corner.
                var half = isTile ? new Vector2(w / 2, -h / 2) : new Vector2(w / 2, h / 2);
                float r = rot * MathF.PI / 180f;
                // Turns the half size by the rotation and adds it to the corner; with y pointing
                // down this is a clockwise turn. A 32 by 16 rectangle at (100, 50) has its centre
                // at (116, 58) unturned, and at (92, 66) when turned by 90 degrees.
                at += new Vector2((half.X * MathF.Cos(r)) - (half.Y * MathF.Sin(r)), (half.X * MathF.Sin(r)) + (half.Y * MathF.Cos(r)));
            }

            // Pixels become tiles and y is flipped: with 16-pixel tiles and a map 10 tiles high,
            // (116, 58) becomes (7.25, 6.375). The flip also reverses the sign of the rotation.
            // Rotation and Active stay null unless the object is turned or hidden.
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
            // Add returns false for an id already in the set. Id 0, the fallback for a missing id,
            // is not compared. The second object is reported but kept.
            if (id > 0 && !ctx.Ids.Add(id))
            {
                ctx.Errors.Add(oplace, $"object id {id} is used twice in the map", o["id"]);
            }

            var props = ReadProperties(o, oplace, ctx);
            // Has to run before the points are stored, since it returns the name of the field that
            // takes them.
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
                        // Points are relative to the object's position, so y only changes sign and
                        // the map height plays no part: (32, 16) with 16-pixel tiles becomes (2,
                        // -1). Line and column are kept so a later error can point at the source.
                        pts.Add(ContentValue.List(new() { ContentValue.Of(px / ctx.TileWidth), ContentValue.Of(-py / ctx.TileHeight) }, p.Line, p.Column));
                    }

                    d.Sets.Add(new FieldSet(pointsField ?? PointsKey, ContentValue.List(pts, poly.Line, poly.Column)));
                }
            }
            else if (!isPoint && w > 0 && h > 0 && (sized || !isTile))
            {
                // Goes to the front, ahead of the changes from the object's properties, so a
                // property naming the same field comes later in the list. A 32 by 16 object with
                // 16-pixel tiles gets [2, 1].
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

        // The path is relative to the map's folder. Resolving ".." first lets the folder check
        // below see the real target, and gives different spellings of one path the same cache
        // entry.
        string full = Path.GetFullPath(Path.Combine(ctx.MapDir, src.Text));
        // This also succeeds for a stored null, a template that failed earlier; the caller then
        // skips the object with no further message.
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
            // A list of its own makes the messages name the template file instead of the map, and
            // lets the test below concern this template alone. The lines are then copied to the
            // map's errors.
            var errors = new ContentErrors(Path.GetRelativePath(ctx.ContentRoot, full).Replace('\\', '/'));
            template = TiledObjectTemplate.Read(full, errors);
            ctx.Errors.AddAll(errors.Lines);
            // Any error discards the template, even if Read returned a value, so no object is
            // built from a partly read one.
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
        // If a name occurs twice, the later property wins for tag, layer and pointsField, while
        // repeated field changes are all added.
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
                        // The property's name is used unchanged as the key of the field change.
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

    /// <summary>
    /// Looks at the converted value, not at the Tiled type: a valid colour has become a list by now
    /// and is refused, though the map has it as text.
    /// </summary>
    private static string? TextProp(TiledProperty p, string place, Context ctx)
    {
        if (p.Value.Kind == ContentValueKind.String && p.Value.Text.Length > 0)
        {
            return p.Value.Text;
        }

        ctx.Errors.Add($"{place} {p.Name}", "expected a non-empty string", p.Value);
        return null;
    }

    /// <summary>
    /// Keeps the order of the file, which becomes the order of the field changes. A property that
    /// can't be converted is reported and left out while the rest are read. With no properties the
    /// result is an empty list, not null, so callers can loop over it directly.
    /// </summary>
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
            // A missing type counts as "string", which PropertyValue passes through as it is.
            string type = Str(p, "type", "string");
            var value = p["value"];
            if (name.Length == 0 || value == null)
            {
                ctx.Errors.Add(place, "a property needs a name and a value", p);
                continue;
            }

            // A C# null means the conversion failed and was reported. A value that is meant to be
            // empty arrives as ContentValue.Null and is kept.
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
        // Only these four types need converting or checking; values of other types go on as they
        // were parsed.
        switch (type)
        {
            case "object":
                if (value.Kind != ContentValueKind.Number)
                {
                    ctx.Errors.Add(place, "an object property holds an object id", value);
                    return null;
                }

                // Marks the number as a reference to an object id. Whether that object exists
                // isn't checked here; it may come later in the map.
                return ContentValue.ObjectRef((int)value.Number, value.Line, value.Column);
            case "color":
                // A colour that is empty or not text becomes a null value, so the property is kept
                // and not treated as a failure.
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

                    // Tiled's path starts at the map's folder, ours at the content folder:
                    // "../art/a.png" in a map under maps becomes "art/a.png". Forward slashes make
                    // the result the same on each platform.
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
                // One bad item fails the whole list, since leaving it out would move the items
                // after it to other indexes.
                for (int i = 0; i < value.Items.Count; i++)
                {
                    var item = value.Items[i];
                    if (item["value"] is not { } inner)
                    {
                        ctx.Errors.Add($"{place}[{i}]", "a list item needs a type and a value", item);
                        return null;
                    }

                    // Calling itself converts items by the same rules as single properties and
                    // lets lists hold lists. The place grows along, as in "targets[1][0]", so an
                    // error names the exact item.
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

        // With alphaFirst, eight digits are read as alpha, red, green, blue, so "#80FF0000" is red
        // at about half opacity. Read the other way round it would be a different colour.
        if (!Color.TryParseHex(v.Text, out var c, alphaFirst: true))
        {
            return v; // the binder reports it
        }

        // Handing on numbers in the order r, g, b, a means later code need not know which end of
        // the text held the alpha.
        return ContentValue.List(new() { ContentValue.Of(c.r), ContentValue.Of(c.g), ContentValue.Of(c.b), ContentValue.Of(c.a) }, v.Line, v.Column);
    }
}
