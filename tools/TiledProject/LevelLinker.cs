using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfield.TiledProject;

/// <summary>
/// Points a level's objects at their object templates, so Tiled draws each one with its picture.
/// An object whose class names a placeable template becomes an instance of that template's .tx
/// (an empty one: of the start point's or the marker's), placed so the game puts it exactly where
/// it stood: a point's centre, a rectangle's centre (it keeps its own size), a line's first point.
/// Objects already linked, or whose class names no template, are left as they are.
/// </summary>
public static class LevelLinker
{
    private const string TemplatePath = "../" + ProjectGenerator.TemplatesFolder + "/";

    /// <summary>The linked map, or null when nothing changes. The file keeps its indentation style.</summary>
    public static byte[]? Link(byte[] map, IReadOnlyDictionary<string, ProjectGenerator.Placeable> placeables)
    {
        var doc = JsonNode.Parse(map, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc is not JsonObject root || root["layers"] is not JsonArray layers)
        {
            return null;
        }

        bool changed = false;
        foreach (var layer in AllLayers(layers))
        {
            if (layer["objects"] is not JsonArray objects)
            {
                continue;
            }

            for (int i = 0; i < objects.Count; i++)
            {
                if (objects[i] is JsonObject o && Linked(o, placeables) is { } linked)
                {
                    objects[i] = linked;
                    changed = true;
                }
            }
        }

        if (!changed)
        {
            return null;
        }

        string text = Encoding.UTF8.GetString(map);
        bool indented = text.Contains('\n', StringComparison.Ordinal);
        int indent = indented ? IndentOf(text) : 1;
        var options = new JsonSerializerOptions { WriteIndented = indented, IndentSize = indent, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        string result = root.ToJsonString(options);
        return Encoding.UTF8.GetBytes(text.EndsWith('\n') ? result + "\n" : result);
    }

    private static IEnumerable<JsonObject> AllLayers(JsonArray layers)
    {
        foreach (var l in layers.OfType<JsonObject>())
        {
            yield return l;
            if (l["layers"] is JsonArray inner)
            {
                foreach (var i in AllLayers(inner))
                {
                    yield return i;
                }
            }
        }
    }

    private static int IndentOf(string text)
    {
        int nl = text.IndexOf('\n', StringComparison.Ordinal);
        int n = 0;
        while (nl + 1 + n < text.Length && text[nl + 1 + n] == ' ')
        {
            n++;
        }

        return Math.Clamp(n, 1, 8);
    }

    private static JsonObject? Linked(JsonObject o, IReadOnlyDictionary<string, ProjectGenerator.Placeable> placeables)
    {
        if (o["template"] != null)
        {
            return null;
        }

        string cls = Text(o["type"]) is { Length: > 0 } t ? t : Text(o["class"]) ?? "";
        var props = o["properties"] as JsonArray;
        string name;
        if (cls.Length > 0)
        {
            name = cls;
        }
        else
        {
            bool start = props?.OfType<JsonObject>().Any(p => Text(p["name"]) == "tag" && Text(p["value"]) == "StartPoint") == true;
            name = start ? ProjectGenerator.StartPoint : ProjectGenerator.Marker;
        }

        if (!placeables.TryGetValue(name, out var p))
        {
            return null;
        }

        double x = Number(o["x"]), y = Number(o["y"]), w = Number(o["width"]), h = Number(o["height"]);
        bool point = o["point"] is JsonValue pv && pv.GetValueKind() == JsonValueKind.True;
        bool line = o["polyline"] != null || o["polygon"] != null;
        var linked = new JsonObject { ["id"] = o["id"]?.DeepClone(), ["template"] = TemplatePath + p.Name + ".tx" };
        string own = Text(o["name"]) ?? "";
        if (own.Length > 0 && own != p.Name)
        {
            linked["name"] = own;
        }

        // The game puts a tile object at its centre, and Tiled hangs it from its bottom-left corner.
        if (line)
        {
            linked["x"] = Round(x);
            linked["y"] = Round(y);
        }
        else
        {
            // From the centre back to the corner, turned as Tiled turns the object about that corner.
            // A rectangle hangs from its top-left corner, a point is its centre.
            bool sized = !point && w > 0 && h > 0;
            double turn = Number(o["rotation"]) * Math.PI / 180, cos = Math.Cos(turn), sin = Math.Sin(turn);
            var (cx, cy) = sized ? (x + ((w / 2 * cos) - (h / 2 * sin)), y + ((w / 2 * sin) + (h / 2 * cos))) : (x, y);
            double hw = (sized ? w : p.Image.Width) / 2.0, hh = -(sized ? h : p.Image.Height) / 2.0;
            linked["x"] = Round(cx - ((hw * cos) - (hh * sin)));
            linked["y"] = Round(cy - ((hw * sin) + (hh * cos)));
            if (sized)
            {
                linked["width"] = Round(w);
                linked["height"] = Round(h);
            }
        }

        foreach (var key in new[] { "polyline", "polygon", "ellipse" })
        {
            if (o[key] != null)
            {
                linked[key] = o[key]!.DeepClone();
            }
        }

        if (o["rotation"] is JsonValue r && Number(r) != 0)
        {
            linked["rotation"] = r.DeepClone();
        }

        if (o["visible"] is JsonValue v && v.GetValueKind() == JsonValueKind.False)
        {
            linked["visible"] = false;
        }

        if (props != null)
        {
            var kept = new JsonArray();
            foreach (var prop in props.OfType<JsonObject>())
            {
                // The template already carries its fixed properties (the start point's tag).
                if (!p.Properties.Any(fixedProp => fixedProp.Name == Text(prop["name"]) && fixedProp.Value == Text(prop["value"])))
                {
                    kept.Add(prop.DeepClone());
                }
            }

            if (kept.Count > 0)
            {
                linked["properties"] = kept;
            }
        }

        return linked;
    }

    private static string? Text(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static double Number(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? v.GetValue<double>() : 0;

    private static JsonNode Round(double d)
    {
        double r = Math.Round(d, 4);
        return r == Math.Floor(r) && Math.Abs(r) < 1e15 ? JsonValue.Create((long)r) : JsonValue.Create(double.Parse(r.ToString("0.####", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
    }
}
