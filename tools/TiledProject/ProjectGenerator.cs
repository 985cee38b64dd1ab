using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanternfield.Engine;
using Color = Lanternfield.Engine.Color;

namespace Lanternfield.TiledProject;

/// <summary>
/// Makes the files that let Tiled show the game's objects: the project with its property types
/// (an object class per placeable template, its components' bindable fields as typed members; the
/// enums those fields use as dropdowns; Vector2 and Vector3), an image-collection tileset with a
/// picture per template (its sprite, or an editor icon for an invisible one), an object template
/// (.tx) per placeable template, and the levels with every object pointing at its template.
/// Everything is worked out from the content and the field binder's view of the component types.
/// </summary>
public static class ProjectGenerator
{
    public const string ProjectFile = "Lanternfield.tiled-project";
    public const string Folder = "tiled";
    public const string TilesetFile = Folder + "/objects.tsj";
    public const string TemplatesFolder = Folder + "/templates";
    public const string ImagesFolder = Folder + "/images";

    /// <summary>The template for a level's start point: an empty object tagged StartPoint.</summary>
    public const string StartPoint = "StartPoint";

    /// <summary>The template for any other empty object: a marker such as a waypoint.</summary>
    public const string Marker = "Marker";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true, IndentSize = 2, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Every generated file by its path in the content folder ('/' separated), levels only where linking changes them.</summary>
    public static SortedDictionary<string, byte[]> Generate(string contentRoot)
    {
        var placeables = ReadPlaceables(contentRoot);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        files[ProjectFile] = Utf8(ProjectJson(placeables));
        files[TilesetFile] = Utf8(TilesetJson(placeables));
        for (int i = 0; i < placeables.Count; i++)
        {
            var p = placeables[i];
            files[$"{ImagesFolder}/{p.Name}.png"] = PngCodec.Encode(p.Image);
            files[$"{TemplatesFolder}/{p.Name}.tx"] = Utf8(TemplateXml(p, i + 1));
        }

        string levels = Path.Combine(contentRoot, "levels");
        if (Directory.Exists(levels))
        {
            var byName = placeables.ToDictionary(p => p.Name, StringComparer.Ordinal);
            foreach (var map in Directory.GetFiles(levels, "*.tmj").Order(StringComparer.Ordinal))
            {
                byte[] before = File.ReadAllBytes(map);
                if (LevelLinker.Link(before, byName) is { } after)
                {
                    files[$"levels/{Path.GetFileName(map)}"] = after;
                }
            }
        }

        return files;
    }

    /// <summary>The generated files that differ from the disk (or are missing), and stale files left in the generated folders.</summary>
    public static List<string> Stale(string contentRoot, SortedDictionary<string, byte[]> files)
    {
        var stale = new List<string>();
        foreach (var (path, bytes) in files)
        {
            string full = Path.Combine(contentRoot, path);
            if (!File.Exists(full) || !File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                stale.Add(path);
            }
        }

        foreach (var folder in new[] { TemplatesFolder, ImagesFolder })
        {
            string full = Path.Combine(contentRoot, folder);
            if (Directory.Exists(full))
            {
                foreach (var f in Directory.GetFiles(full).Order(StringComparer.Ordinal))
                {
                    string rel = $"{folder}/{Path.GetFileName(f)}";
                    if (!files.ContainsKey(rel))
                    {
                        stale.Add(rel);
                    }
                }
            }
        }

        return stale;
    }

    /// <summary>Writes the files and removes the generated ones no template needs any more.</summary>
    public static void Write(string contentRoot, SortedDictionary<string, byte[]> files)
    {
        foreach (var stale in Stale(contentRoot, files).Where(s => !files.ContainsKey(s)))
        {
            File.Delete(Path.Combine(contentRoot, stale));
        }

        foreach (var (path, bytes) in files)
        {
            string full = Path.Combine(contentRoot, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!File.Exists(full) || !File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(full, bytes);
            }
        }
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text.ReplaceLineEndings("\n"));

    // ---- what can be placed ----

    /// <summary>Templates a level can place (not UI, not the level's own managers), then the start point and the marker.</summary>
    private static List<Placeable> ReadPlaceables(string contentRoot)
    {
        var list = new List<Placeable>();

        // Templates name the game's components by class: its assembly must be loaded before the first one is built.
        Lanternfield.Game.GameSetup.RegisterComponents();
        var previous = Runtime.Current;
        using var runtime = new Runtime();
        Runtime.Current = runtime;
        var quiet = new CaptureLogSink();
        Log.AddThreadSink(quiet);
        try
        {
            if (!ContentSetup.Install(runtime, contentRoot))
            {
                throw new ContentException($"the content in '{contentRoot}' has errors; --check-content lists them");
            }

            var tags = new NamedEnum("Tag", (runtime.Services.Get<ContentSettings>()?.Tags ?? ["Untagged"]).OrderBy(t => t == "Untagged" ? "" : t, StringComparer.Ordinal).ToList());
            var physicsLayers = new NamedEnum("PhysicsLayer", Layers.Named().ToList());
            var names = Directory.GetFiles(Path.Combine(contentRoot, "templates"), "*.json")
                .Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal);
            foreach (var name in names)
            {
                if (runtime.Templates.Load(name) is not { } go || !IsPlaceable(go))
                {
                    continue;
                }

                var sprite = SpriteOf(go);
                var picture = sprite != null ? Crop(sprite) : Icon(IconColour(go, name));
                if (sprite != null && go.CompareTag(Lanternfield.Game.BumpableBlock.HiddenTag))
                {
                    Fade(picture); // unseen until the player bumps it: a ghost of itself in the editor
                }

                // The object's own tag and physics layer, which a map object may change by the same names.
                var members = new List<Member>
                {
                    new("tag", "string", go.tag, null, tags),
                    new("layer", "string", Layers.NameOf(go.layer), null, physicsLayers),
                };
                members.AddRange(Members(go));
                list.Add(new Placeable(name, name, picture, members, []));
            }
        }
        finally
        {
            Log.RemoveThreadSink(quiet);
            Runtime.Current = previous;
        }

        list.Add(new Placeable(StartPoint, "", Icon(new Color32(64, 176, 72, 255)), [], [("tag", "StartPoint")]));
        list.Add(new Placeable(Marker, "", Icon(new Color32(150, 150, 150, 255)), [], []));
        return list;
    }

    private static bool IsPlaceable(GameObject go)
    {
        // UI panels hang from the canvas; the level template holds the managers.
        return go.GetComponentInChildren<RectTransform>(true) == null
            && go.GetComponentInChildren<Canvas>(true) == null
            && go.GetComponentInChildren<Lanternfield.Game.GameManager>(true) == null
            && go.GetComponentInChildren<Lanternfield.Game.CharacterHolder>(true) == null;
    }

    private static Sprite? SpriteOf(GameObject go)
    {
        if (go.GetComponent<SpriteRenderer>() is { sprite: { } own })
        {
            return own;
        }

        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (r.sprite != null)
            {
                return r.sprite;
            }
        }

        return null;
    }

    private static PixelImage Crop(Sprite sprite)
    {
        var image = new PixelImage(sprite.Width, sprite.Height);
        image.CopyFrom(sprite.Texture, sprite.Rect.X, sprite.Rect.Y, sprite.Width, sprite.Height, 0, 0);
        return image;
    }

    private static void Fade(PixelImage image)
    {
        for (int i = 0; i < image.Pixels.Length; i++)
        {
            var c = image.Pixels[i];
            image.Pixels[i] = new Color32(c.R, c.G, c.B, (byte)(c.A * 2 / 5));
        }
    }

    private static Color32 IconColour(GameObject go, string name)
    {
        bool hurts = name.Contains("Dead", StringComparison.Ordinal) || name.Contains("Damage", StringComparison.Ordinal);
        bool trigger = go.GetComponentInChildren<Collider2D>(true) is { isTrigger: true };
        return hurts ? new Color32(214, 64, 48, 255) : trigger ? new Color32(232, 150, 40, 255) : new Color32(64, 120, 208, 255);
    }

    /// <summary>The editor icon of an invisible object: a tinted square with a solid rim and a cross.</summary>
    private static PixelImage Icon(Color32 c)
    {
        const int size = 16;
        var image = new PixelImage(size, size);
        var fill = new Color32(c.R, c.G, c.B, 96);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool rim = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                bool cross = x == y || x == size - 1 - y;
                image.SetPixel(x, y, rim || cross ? c : fill);
            }
        }

        return image;
    }

    // ---- property types ----

    private static List<Member> Members(GameObject go)
    {
        var members = new List<Member>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var component in go.GetComponents<Component>())
        {
            var type = component.GetType();

            // Tiled itself places the object; the other components are what a level tunes.
            if (component is Transform || !seen.Add(type.Name))
            {
                continue; // a second component of a type cannot be named apart by "Component.field"
            }

            foreach (var (field, member) in BindableMember.Of(type))
            {
                object? value;
                try
                {
                    if (type.GetField(field) is { } f)
                    {
                        value = f.GetValue(component);
                    }
                    else if (type.GetProperty(field) is { CanRead: true } p)
                    {
                        value = p.GetValue(component);
                    }
                    else
                    {
                        continue; // a setter only: nothing to show as the template's value
                    }
                }
                catch (Exception e) when (e is System.Reflection.TargetInvocationException or InvalidOperationException)
                {
                    continue;
                }

                if (MemberOf($"{type.Name}.{field}", member.Type, value) is { } m)
                {
                    members.Add(m);
                }
            }
        }

        return members;
    }

    private static Member? MemberOf(string name, Type type, object? value)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t.IsEnum)
        {
            return new Member(name, "string", value?.ToString()?.Replace(", ", ",") ?? Enum.GetNames(t).FirstOrDefault() ?? "", t);
        }

        if (t == typeof(float) || t == typeof(double))
        {
            return new Member(name, "float", Convert.ToDouble(value ?? 0.0, CultureInfo.InvariantCulture), null);
        }

        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
        {
            return new Member(name, "int", Convert.ToInt64(value ?? 0, CultureInfo.InvariantCulture), null);
        }

        if (t == typeof(bool))
        {
            return new Member(name, "bool", value is true, null);
        }

        if (t == typeof(string))
        {
            return new Member(name, "string", value as string ?? "", null);
        }

        if (t == typeof(Vector2))
        {
            var v = value is Vector2 v2 ? v2 : default;
            return new Member(name, "class", new SortedDictionary<string, object> { ["x"] = (double)v.X, ["y"] = (double)v.Y }, typeof(Vector2));
        }

        if (t == typeof(Vector3))
        {
            var v = value is Vector3 v3 ? v3 : default;
            return new Member(name, "class", new SortedDictionary<string, object> { ["x"] = (double)v.X, ["y"] = (double)v.Y, ["z"] = (double)v.Z }, typeof(Vector3));
        }

        if (t == typeof(Color))
        {
            var c = value is Color col ? col : new Color(0, 0, 0, 0);
            static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0, 1) * 255);
            return new Member(name, "color", $"#{B(c.a):x2}{B(c.r):x2}{B(c.g):x2}{B(c.b):x2}", null);
        }

        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t))
        {
            return new Member(name, "object", 0L, null);
        }

        var element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (element != null && (element == typeof(GameObject) || typeof(Component).IsAssignableFrom(element)))
        {
            return new Member(name, "list", Array.Empty<object>(), null);
        }

        return null; // assets, layer masks, plain classes: set them in the template file
    }

    /// <summary>"Type" or "Outer.Type" for a nested enum, so two nested "Type" enums stay apart.</summary>
    private static string TypeName(Type t) => t.DeclaringType != null ? $"{t.DeclaringType.Name}.{t.Name}" : t.Name;

    private static string ProjectJson(List<Placeable> placeables)
    {
        var enums = placeables.SelectMany(p => p.Members).Where(m => m.Of is { IsEnum: true }).Select(m => m.Of!)
            .Distinct().OrderBy(TypeName, StringComparer.Ordinal).ToList();
        var types = new JsonArray();
        int id = 1;
        foreach (var named in placeables.SelectMany(p => p.Members).Select(m => m.Names).OfType<NamedEnum>().DistinctBy(n => n.Name).OrderBy(n => n.Name, StringComparer.Ordinal))
        {
            types.Add(new JsonObject
            {
                ["id"] = id++,
                ["name"] = named.Name,
                ["type"] = "enum",
                ["storageType"] = "string",
                ["values"] = new JsonArray(named.Values.Select(n => (JsonNode)n).ToArray()),
                ["valuesAsFlags"] = false,
            });
        }

        foreach (var e in enums)
        {
            types.Add(new JsonObject
            {
                ["id"] = id++,
                ["name"] = TypeName(e),
                ["type"] = "enum",
                ["storageType"] = "string",
                ["values"] = new JsonArray(Enum.GetNames(e).Select(n => (JsonNode)n).ToArray()),
                ["valuesAsFlags"] = e.IsDefined(typeof(FlagsAttribute), false),
            });
        }

        foreach (var (vector, axes) in new[] { ("Vector2", "xy"), ("Vector3", "xyz") })
        {
            types.Add(new JsonObject
            {
                ["id"] = id++,
                ["name"] = vector,
                ["type"] = "class",
                ["color"] = "#ff808080",
                ["drawFill"] = true,
                ["useAs"] = new JsonArray("property"),
                ["members"] = new JsonArray(axes.Select(a => (JsonNode)new JsonObject { ["name"] = a.ToString(), ["type"] = "float", ["value"] = 0 }).ToArray()),
            });
        }

        foreach (var p in placeables.Where(p => p.Type.Length > 0))
        {
            var members = new JsonArray();
            foreach (var m in p.Members)
            {
                var o = new JsonObject { ["name"] = m.Name, ["type"] = m.Kind };
                if (m.Names != null)
                {
                    o["propertyType"] = m.Names.Name;
                }
                else if (m.Of != null)
                {
                    o["propertyType"] = m.Of.IsEnum ? TypeName(m.Of) : m.Of.Name;
                }

                o["value"] = JsonSerializer.SerializeToNode(m.Value);
                members.Add(o);
            }

            types.Add(new JsonObject
            {
                ["id"] = id++,
                ["name"] = p.Name,
                ["type"] = "class",
                ["color"] = "#ff4a90d9",
                ["drawFill"] = true,
                ["useAs"] = new JsonArray("object"),
                ["members"] = members,
            });
        }

        var clash = types.GroupBy(t => (string)t!["name"]!).FirstOrDefault(g => g.Count() > 1);
        if (clash != null)
        {
            throw new ContentException($"two Tiled property types would be named '{clash.Key}' (a template named like an enum or a vector?); rename one");
        }

        var project = new JsonObject
        {
            ["automappingRulesFile"] = "",
            ["commands"] = new JsonArray(),
            ["extensionsPath"] = "extensions",
            ["folders"] = new JsonArray("."),
            ["properties"] = new JsonArray(),
            ["propertyTypes"] = types,
        };
        return project.ToJsonString(JsonOptions) + "\n";
    }

    private static string TilesetJson(List<Placeable> placeables)
    {
        var tiles = new JsonArray();
        for (int i = 0; i < placeables.Count; i++)
        {
            var p = placeables[i];
            tiles.Add(new JsonObject
            {
                ["id"] = i,
                ["image"] = $"images/{p.Name}.png",
                ["imagewidth"] = p.Image.Width,
                ["imageheight"] = p.Image.Height,
            });
        }

        var tileset = new JsonObject
        {
            ["type"] = "tileset",
            ["version"] = "1.10",
            ["tiledversion"] = "1.12.2",
            ["name"] = "objects",
            ["tilewidth"] = placeables.Max(p => p.Image.Width),
            ["tileheight"] = placeables.Max(p => p.Image.Height),
            ["tilecount"] = placeables.Count,
            ["columns"] = 0,
            ["margin"] = 0,
            ["spacing"] = 0,
            ["tiles"] = tiles,
        };
        return tileset.ToJsonString(JsonOptions) + "\n";
    }

    private static string TemplateXml(Placeable p, int gid)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<template>\n");
        sb.Append(" <tileset firstgid=\"1\" source=\"../objects.tsj\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $" <object name=\"{Xml(p.Name)}\"");
        if (p.Type.Length > 0)
        {
            sb.Append(CultureInfo.InvariantCulture, $" type=\"{Xml(p.Type)}\"");
        }

        sb.Append(CultureInfo.InvariantCulture, $" gid=\"{gid}\" width=\"{p.Image.Width}\" height=\"{p.Image.Height}\"");
        if (p.Properties.Count == 0)
        {
            sb.Append("/>\n");
        }
        else
        {
            sb.Append(">\n  <properties>\n");
            foreach (var (name, value) in p.Properties)
            {
                sb.Append(CultureInfo.InvariantCulture, $"   <property name=\"{Xml(name)}\" value=\"{Xml(value)}\"/>\n");
            }

            sb.Append("  </properties>\n </object>\n");
        }

        sb.Append("</template>\n");
        return sb.ToString();
    }

    private static string Xml(string s) => System.Security.SecurityElement.Escape(s);

    /// <summary>A placeable object: its template name, its Tiled class (empty for a plain marker), its picture, its members and fixed properties.</summary>
    public sealed record Placeable(string Name, string Type, PixelImage Image, List<Member> Members, List<(string Name, string Value)> Properties);

    /// <summary>A class member: "Component.field", Tiled's type, the template's value, and the enum or class type it names.</summary>
    public sealed record Member(string Name, string Kind, object Value, Type? Of, NamedEnum? Names = null);

    /// <summary>A dropdown of names the content defines rather than a C# enum: tags, physics layers.</summary>
    public sealed record NamedEnum(string Name, IReadOnlyList<string> Values);
}
