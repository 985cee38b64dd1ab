/*
 * Checks the shipped Tiled project, its object templates and the level maps against each other,
 * without writing to them. One test asks the generator whether anything is out of date. Another
 * walks the objects of the maps through Objects and follows each template to its image through
 * Picture. The third reads the project file alone and checks that its types refer to one another
 * properly. The last two gather problems in a list, so one failure names them together.
 */
using System.Text.Json;
using System.Xml.Linq;
using Lanternfield.TiledProject;

namespace Lanternfield.Desktop.Tests.Tools;

/// <summary>The Tiled project in content: current with the templates and components, and drawing every object of every level.</summary>
public sealed class TiledProjectTests
{
    private static string Root => Lanternfield.Engine.ContentPaths.FindContentRoot(startDirectory: AppContext.BaseDirectory);

    [Fact]
    public void The_project_its_templates_and_the_levels_links_are_what_the_generator_writes()
    {
        // Generate's result is passed to Stale with the same root, and an empty list means nothing
        // needs writing. The failure message carries the command that brings the content up to
        // date.
        var stale = ProjectGenerator.Stale(Root, ProjectGenerator.Generate(Root));
        Assert.True(stale.Count == 0, "out of date (run: dotnet run --project tools/TiledProject): " + string.Join(", ", stale));
    }

    [Fact]
    public void Every_object_of_every_level_is_an_object_template_with_a_picture_and_its_property_types_are_defined()
    {
        using var project = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Root, ProjectGenerator.ProjectFile)));
        // These names are the lookup for both the classes in templates and the property types in
        // maps.
        var types = project.RootElement.GetProperty("propertyTypes").EnumerateArray().Select(t => t.GetProperty("name").GetString()!).ToHashSet();
        var problems = new List<string>();
        int objects = 0;
        foreach (var map in Directory.GetFiles(Path.Combine(Root, "levels"), "*.tmj"))
        {
            string level = Path.GetFileName(map);
            // Objects yields lazily from this document, so its elements must be used inside the
            // loop, before the document is disposed.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(map));
            foreach (var o in Objects(doc.RootElement.GetProperty("layers")))
            {
                objects++;
                string where = $"{level} object {o.GetProperty("id").GetInt32()}";
                // An object without a template is reported once and skipped, so its properties are
                // not checked.
                if (!o.TryGetProperty("template", out var template))
                {
                    problems.Add($"{where}: no object template");
                    continue;
                }

                // The template path in a map is relative to the map's folder. Picture returns null
                // when all is well, so the pattern matches only when there is a problem text.
                if (Picture(Path.Combine(Path.GetDirectoryName(map)!, template.GetString()!), types) is { } problem)
                {
                    problems.Add($"{where}: {problem}");
                }

                // The default enumerator yields nothing, which covers objects without a properties
                // array.
                foreach (var p in o.TryGetProperty("properties", out var props) ? props.EnumerateArray() : default)
                {
                    // Maps spell this key "propertytype" in lower case, while members in the
                    // project file use "propertyType"; lookups are case-sensitive.
                    if (p.TryGetProperty("propertytype", out var pt) && !types.Contains(pt.GetString()!))
                    {
                        problems.Add($"{where}: property {p.GetProperty("name")} names the undefined type {pt}");
                    }
                }
            }
        }

        // A floor on the count, so that a walk that finds few or no objects cannot pass for lack
        // of problems.
        Assert.True(objects > 100, $"only {objects} objects found");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains("Vector2", types);
    }

    [Fact]
    public void The_project_names_only_types_it_defines_with_unique_ids_and_members_tiled_can_read()
    {
        using var project = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Root, ProjectGenerator.ProjectFile)));
        var types = project.RootElement.GetProperty("propertyTypes").EnumerateArray().ToList();
        Assert.Equal(types.Count, types.Select(t => t.GetProperty("id").GetInt32()).Distinct().Count());
        // Must precede the dictionary below, which would throw on a repeated name instead of
        // failing with a count.
        Assert.Equal(types.Count, types.Select(t => t.GetProperty("name").GetString()).Distinct().Count());
        var kinds = types.ToDictionary(t => t.GetProperty("name").GetString()!, t => t.GetProperty("type").GetString()!);
        string[] memberTypes = ["string", "int", "float", "bool", "color", "file", "object", "class", "list"];
        var problems = new List<string>();
        foreach (var t in types.Where(t => t.GetProperty("type").GetString() == "class"))
        {
            foreach (var m in t.GetProperty("members").EnumerateArray())
            {
                string where = $"{t.GetProperty("name")}.{m.GetProperty("name")}";
                string type = m.GetProperty("type").GetString()!;
                if (!memberTypes.Contains(type))
                {
                    problems.Add($"{where}: type {type}");
                }

                // An enum member is stored as its names; a class member's value holds its members.
                if (m.TryGetProperty("propertyType", out var pt))
                {
                    string? kind = kinds.GetValueOrDefault(pt.GetString()!);
                    // An enum type needs a "string" member, and anything else must be a class type
                    // on a "class" member. So an "int" member naming an enum is a problem, and so
                    // is a name that is not defined, where kind is null.
                    if (kind == "enum" ? type != "string" : kind != "class" || type != "class")
                    {
                        problems.Add($"{where}: a {type} member names the type '{pt}', which is {kind ?? "not defined"}");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The name test comes first, so useAs is read only from the type named Coin.
        Assert.Contains(types, t => t.GetProperty("name").GetString() == "Coin" && t.GetProperty("useAs")[0].GetString() == "object");
    }

    /// <summary>Why a template draws no picture in Tiled, or null when it does.</summary>
    private static string? Picture(string tx, HashSet<string> types)
    {
        if (!File.Exists(tx))
        {
            return $"template {tx} is missing";
        }

        var t = XDocument.Load(tx).Root!;
        var obj = t.Element("object")!;
        // A template may leave out its class; the empty text then skips the lookup.
        string cls = (string?)obj.Attribute("type") ?? "";
        if (cls.Length > 0 && !types.Contains(cls))
        {
            return $"class {cls} is not in the project";
        }

        if (t.Element("tileset") is not { } ts || (string?)obj.Attribute("gid") is not { } gidText)
        {
            return $"{Path.GetFileName(tx)} is no tile object";
        }

        // Each path is relative to the file that holds it: the tileset to the template's folder,
        // the image further down to the tileset's folder.
        string tsj = Path.Combine(Path.GetDirectoryName(tx)!, (string)ts.Attribute("source")!);
        // A gid counts from the tileset's firstgid, while tile ids count from 0: gid 5 with
        // firstgid 1 is tile 4.
        int local = int.Parse(gidText) - (int)ts.Attribute("firstgid")!;
        using var tileset = JsonDocument.Parse(File.ReadAllBytes(tsj));
        var tile = tileset.RootElement.GetProperty("tiles").EnumerateArray().FirstOrDefault(x => x.GetProperty("id").GetInt32() == local);
        // JsonElement is a struct, so a failed search gives a default element of kind Undefined,
        // not null.
        if (tile.ValueKind != JsonValueKind.Object)
        {
            return $"{Path.GetFileName(tx)}: gid {gidText} has no tile in {Path.GetFileName(tsj)}";
        }

        string image = Path.Combine(Path.GetDirectoryName(tsj)!, tile.GetProperty("image").GetString()!);
        return File.Exists(image) && new FileInfo(image).Length > 0 ? null : $"{Path.GetFileName(tx)}: image {image} is missing";
    }

    /// <summary>
    /// Walks layers depth first. A layer that holds further layers is entered recursively, and one
    /// with neither objects nor layers yields nothing.
    /// </summary>
    private static IEnumerable<JsonElement> Objects(JsonElement layers)
    {
        foreach (var l in layers.EnumerateArray())
        {
            if (l.TryGetProperty("objects", out var objs))
            {
                foreach (var o in objs.EnumerateArray())
                {
                    yield return o;
                }
            }

            if (l.TryGetProperty("layers", out var inner))
            {
                foreach (var o in Objects(inner))
                {
                    yield return o;
                }
            }
        }
    }
}
