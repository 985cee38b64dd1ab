using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Lanternfield.Engine;

/// <summary>
/// Tiled object templates (<c>.tx</c>, XML): the object a map object points at with
/// <c>"template"</c>. The template's object is read into the map's JSON form, and the map object's
/// own keys are laid over it as Tiled does: position and id always from the map, the rest where the
/// map object writes them, custom properties merged by name with the map object's winning.
/// </summary>
internal static class TiledObjectTemplate
{
    private static readonly string[] NumberAttributes = { "gid", "width", "height", "rotation" };

    /// <summary>The template's object as a JSON-shaped map; null with the errors added when it cannot be read.</summary>
    public static ContentValue? Read(string fullPath, ContentErrors errors)
    {
        XDocument doc;
        try
        {
            using var stream = File.OpenRead(fullPath);
            doc = XDocument.Load(stream, LoadOptions.SetLineInfo);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            errors.Add("", $"the object template could not be read: {e.Message}");
            return null;
        }

        if (doc.Root is not { Name.LocalName: "template" } root || root.Element("object") is not { } obj)
        {
            errors.Add("", "expected <template> holding one <object>");
            return null;
        }

        int line = ((IXmlLineInfo)obj).LineNumber;
        var entries = new List<KeyValuePair<string, ContentValue>>();
        foreach (var a in obj.Attributes())
        {
            string key = a.Name.LocalName == "class" ? "type" : a.Name.LocalName;
            if (Array.IndexOf(NumberAttributes, key) >= 0)
            {
                if (!double.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double n))
                {
                    errors.Add($"object {key}", $"'{a.Value}' is not a number");
                    continue;
                }

                entries.Add(new(key, ContentValue.Of(n, line)));
            }
            else if (key == "visible")
            {
                entries.Add(new(key, ContentValue.Of(a.Value != "0", line)));
            }
            else if (key is "name" or "type")
            {
                entries.Add(new(key, ContentValue.Of(a.Value, line)));
            }
        }

        foreach (var shape in new[] { "point", "ellipse" })
        {
            if (obj.Element(shape) != null)
            {
                entries.Add(new(shape, ContentValue.Of(true, line)));
            }
        }

        if (obj.Element("properties") is { } props)
        {
            var list = new List<ContentValue>();
            foreach (var p in props.Elements("property"))
            {
                int pl = ((IXmlLineInfo)p).LineNumber;
                string name = (string?)p.Attribute("name") ?? "";
                string type = (string?)p.Attribute("type") ?? "string";
                string text = (string?)p.Attribute("value") ?? p.Value;
                ContentValue? value = type switch
                {
                    "int" or "float" or "object" => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) ? ContentValue.Of(n, pl) : null,
                    "bool" => text is "true" or "false" ? ContentValue.Of(text == "true", pl) : null,
                    "string" or "color" or "file" => ContentValue.Of(text, pl),
                    _ => null,
                };
                if (value == null)
                {
                    errors.Add($"property '{name}' (line {pl})", type is "class" or "list"
                        ? $"{type} properties are not read from templates; set this one on the objects in the map"
                        : $"'{text}' is not a {type} value");
                    continue;
                }

                list.Add(ContentValue.Map(new() { new("name", ContentValue.Of(name, pl)), new("type", ContentValue.Of(type, pl)), new("value", value) }, pl, 0));
            }

            entries.Add(new("properties", ContentValue.List(list, line, 0)));
        }

        return ContentValue.Map(entries, line, 0);
    }

    /// <summary>The map object laid over its template: what Tiled shows for the instance.</summary>
    public static ContentValue Merge(ContentValue template, ContentValue instance)
    {
        var entries = new List<KeyValuePair<string, ContentValue>>();
        foreach (var (key, value) in template.Entries)
        {
            if (key == "properties" || instance[key] != null)
            {
                continue;
            }

            // A map object that is a point, an ellipse or a polyline is no longer the template's tile object.
            if (key == "gid" && (instance["polyline"] != null || instance["polygon"] != null))
            {
                continue;
            }

            entries.Add(new(key, value));
        }

        foreach (var (key, value) in instance.Entries)
        {
            if (key is not ("template" or "properties"))
            {
                entries.Add(new(key, value));
            }
        }

        var props = new List<ContentValue>();
        var own = instance["properties"]?.Items ?? new List<ContentValue>();
        foreach (var p in template["properties"]?.Items ?? new List<ContentValue>())
        {
            string name = p["name"]?.Text ?? "";
            if (!own.Exists(o => o["name"]?.Text == name))
            {
                props.Add(p);
            }
        }

        props.AddRange(own);
        if (props.Count > 0)
        {
            entries.Add(new("properties", ContentValue.List(props, instance.Line, instance.Column)));
        }

        return ContentValue.Map(entries, instance.Line, instance.Column);
    }
}
