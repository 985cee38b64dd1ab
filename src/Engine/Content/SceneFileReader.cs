/*
 * Turns the JSON text of a scene or a template into a tree of object descriptions, without
 * creating any objects. ReadScene and ReadTemplate parse the text and check its outermost shape,
 * then hand each object to ReadObject, which calls itself for children and passes values on to
 * ReadComponents, Text and Vector. Faults go to the ContentErrors passed in and reading carries on
 * where it can. A result that isn't null can therefore still come from a file with errors, and the
 * caller has to look at both.
 */
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Reads scene files (<c>{"objects": [ … ]}</c>) and template files (one object) into scene
/// descriptions. The format is documented in content/README.md.
/// </summary>
public static class SceneFileReader
{
    /// <summary>
    /// Serves only to suggest a near name for an unknown key. The switch in ReadObject decides what
    /// is accepted, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set" };
    /// <summary>
    /// Unlike ObjectKeys, this list is the check itself: ReadComponents reports any key that isn't
    /// in it.
    /// </summary>
    private static readonly string[] ComponentKeys = { "type", "fields" };

    /// <summary>
    /// Returns null when the text doesn't parse, the root isn't a map, or "objects" is missing or
    /// no list. A bad entry in the list is dropped alone: {"objects": [5, {"name": "A"}]} gives one
    /// error and one root.
    /// </summary>
    public static SceneDescription? ReadScene(ReadOnlySpan<byte> utf8, string file, ContentErrors errors)
    {
        var root = ContentJson.Parse(utf8, errors);
        if (root == null)
        {
            return null;
        }

        var desc = new SceneDescription(file);
        if (root.Kind != ContentValueKind.Map)
        {
            errors.Add("", "a scene file is an object {\"objects\": [ … ]}", root);
            return null;
        }

        // Extra keys are reported but don't stop the reading, so faults in the objects show up in
        // the same pass.
        foreach (var (key, value) in root.Entries)
        {
            if (key != "objects")
            {
                errors.Add("", $"unknown key '{key}' in a scene file (only \"objects\")", value);
            }
        }

        var objects = root["objects"];
        if (objects == null || objects.Kind != ContentValueKind.List)
        {
            // A missing key has no value to point at, so the error is tied to the root instead.
            errors.Add("", "a scene file needs \"objects\": a list of objects", objects ?? root);
            return null;
        }

        foreach (var item in objects.Items)
        {
            var o = ReadObject(item, "", errors);
            if (o != null)
            {
                desc.Roots.Add(o);
            }
        }

        return desc;
    }

    /// <summary>A template file holds one object; its name defaults to the template's.</summary>
    public static SceneDescription? ReadTemplate(ReadOnlySpan<byte> utf8, string file, string templateName, ContentErrors errors)
    {
        var root = ContentJson.Parse(utf8, errors);
        if (root == null)
        {
            return null;
        }

        if (root.Kind != ContentValueKind.Map)
        {
            errors.Add("", "a template file is one object {\"name\": …, \"components\": [ … ]}", root);
            return null;
        }

        // The empty parent path makes the object's own name the start of the paths in its errors.
        var o = ReadObject(root, "", errors, defaultName: templateName);
        if (o == null)
        {
            return null;
        }

        var desc = new SceneDescription(file);
        desc.Roots.Add(o);
        return desc;
    }

    /// <summary>
    /// Returns null only when v isn't a map; after other faults the object is kept. Name and
    /// template are read ahead of the key loop because error paths need the name and "set" depends
    /// on the template, whatever order the file has them in.
    /// </summary>
    public static ObjectDescription? ReadObject(ContentValue v, string parentPath, ContentErrors errors, string? defaultName = null)
    {
        if (v.Kind != ContentValueKind.Map)
        {
            errors.Add(parentPath, $"expected an object, got {v.Describe()}", v);
            return null;
        }

        var o = new ObjectDescription { At = v };
        var nameValue = v["name"];
        var templateValue = v["template"];
        if (templateValue != null)
        {
            if (templateValue.Kind == ContentValueKind.String && templateValue.Text.Length > 0)
            {
                // The copy is named after its template unless a valid "name" replaces it:
                // {"template": "Lamp"} is called Lamp, and adding "name": "Left" makes it Left.
                o.Template = templateValue.Text;
                o.Name = templateValue.Text;
            }
            else
            {
                errors.Add(parentPath, "\"template\" must be a template name", templateValue);
            }
        }

        if (nameValue != null)
        {
            // A slash is refused because names are joined with '/' to form paths.
            if (nameValue.Kind == ContentValueKind.String && nameValue.Text.Length > 0 && !nameValue.Text.Contains('/'))
            {
                o.Name = nameValue.Text;
            }
            else
            {
                errors.Add(parentPath, "\"name\" must be a non-empty string without '/'", nameValue);
            }
        }
        else if (defaultName != null && o.Template == null)
        {
            // Not reached for a template copy, which already has its template's name, nor when
            // "name" is present but invalid.
            o.Name = defaultName;
        }

        // Parent "Room" and name "Lamp" give "Room/Lamp"; a root's path is its name alone.
        string path = parentPath.Length == 0 ? o.Name : parentPath + "/" + o.Name;
        foreach (var (key, value) in v.Entries)
        {
            switch (key)
            {
                // Both were handled before the loop and are listed here so they don't count as
                // unknown keys.
                case "name":
                case "template":
                    break;
                case "tag":
                    o.Tag = Text(value, path, "tag", errors);
                    break;
                case "layer":
                    o.Layer = Text(value, path, "layer", errors);
                    break;
                case "active":
                    if (value.Kind == ContentValueKind.Bool)
                    {
                        o.Active = value.BoolValue;
                    }
                    else
                    {
                        errors.Add(path, "\"active\" must be true or false", value);
                    }

                    break;
                case "position":
                    o.Position = Vector(value, path, "position", errors, 0f);
                    break;
                case "rotation":
                    // A single number is the z part, so 90 becomes (0, 0, 90). A list starts at x
                    // instead: [90, 0] gives (90, 0, 0).
                    o.Rotation = value.Kind == ContentValueKind.Number ? new Vector3(0, 0, (float)value.Number) : Vector(value, path, "rotation", errors, 0f);
                    break;
                case "scale":
                    // A single number applies to all three axes. In a list of two, z is filled
                    // with 1, since 0 would flatten the object.
                    o.Scale = value.Kind == ContentValueKind.Number ? new Vector3((float)value.Number) : Vector(value, path, "scale", errors, 1f);
                    break;
                case "components":
                    ReadComponents(o, value, path, errors);
                    break;
                case "children":
                    if (value.Kind != ContentValueKind.List)
                    {
                        errors.Add(path, "\"children\" must be a list of objects", value);
                        // Leaves the switch, not the loop, so the object's remaining keys are
                        // still read.
                        break;
                    }

                    foreach (var c in value.Items)
                    {
                        // This object's path becomes the child's parent path. A child that can't
                        // be read is left out without affecting its siblings.
                        var child = ReadObject(c, path, errors);
                        if (child != null)
                        {
                            o.Children.Add(child);
                        }
                    }

                    break;
                case "set":
                    if (value.Kind != ContentValueKind.Map)
                    {
                        errors.Add(path, "\"set\" must be an object of \"Component.field\": value", value);
                        break;
                    }

                    // Template is already settled here, even if "template" comes after "set" in
                    // the file. A faulty "template" leaves it null, so the "set" is then reported
                    // too.
                    if (o.Template == null)
                    {
                        errors.Add(path, "\"set\" is for template copies; give a plain object's values in its components", value);
                        break;
                    }

                    foreach (var (k, x) in value.Entries)
                    {
                        o.Sets.Add(new FieldSet(k, x));
                    }

                    break;
                default:
                    errors.Add(path, $"unknown key '{key}'{NearestNames.Suggest(key, ObjectKeys)}", value);
                    break;
            }
        }

        return o;
    }

    /// <summary>
    /// A component without a usable "type" is skipped whole. One with an unknown key or a wrong
    /// "fields" is reported but still added, in the second case with no fields. The type name isn't
    /// matched to a class here.
    /// </summary>
    private static void ReadComponents(ObjectDescription o, ContentValue value, string path, ContentErrors errors)
    {
        if (value.Kind != ContentValueKind.List)
        {
            errors.Add(path, "\"components\" must be a list of {\"type\": name, \"fields\": { … }}", value);
            return;
        }

        foreach (var c in value.Items)
        {
            // The pattern fails for a missing "type" as well as for one that isn't a string, and
            // it sets typeValue for the code below.
            if (c.Kind != ContentValueKind.Map || c["type"] is not { Kind: ContentValueKind.String } typeValue || typeValue.Text.Length == 0)
            {
                errors.Add(path, "a component needs \"type\": its class name", c);
                continue;
            }

            var cd = new ComponentDescription(typeValue.Text, c);
            foreach (var (key, x) in c.Entries)
            {
                if (Array.IndexOf(ComponentKeys, key) < 0)
                {
                    errors.Add($"{path}/{typeValue.Text}", $"unknown key '{key}' (a component has \"type\" and \"fields\"){NearestNames.Suggest(key, ComponentKeys)}", x);
                }
            }

            var fields = c["fields"];
            if (fields != null)
            {
                if (fields.Kind != ContentValueKind.Map)
                {
                    errors.Add($"{path}/{typeValue.Text}", "\"fields\" must be an object of field: value", fields);
                }
                else
                {
                    cd.Fields.AddRange(fields.Entries);
                }
            }

            o.Components.Add(cd);
        }
    }

    private static string? Text(ContentValue v, string path, string key, ContentErrors errors)
    {
        if (v.Kind == ContentValueKind.String && v.Text.Length > 0)
        {
            return v.Text;
        }

        errors.Add(path, $"\"{key}\" must be a non-empty string", v);
        return null;
    }

    /// <summary>
    /// Puts fill in place of a missing z: [3, 4] with fill 0 gives (3, 4, 0). One bad number makes
    /// the whole vector null, so no partly read value gets out.
    /// </summary>
    private static Vector3? Vector(ContentValue v, string path, string key, ContentErrors errors, float fill)
    {
        if (v.Kind == ContentValueKind.List && v.Items.Count is 2 or 3)
        {
            var c = new float[] { fill, fill, fill };
            for (int i = 0; i < v.Items.Count; i++)
            {
                var item = v.Items[i];
                // NaN needs the finite test, since it would slip past the range comparison, which
                // is false for it. The range is tested on the double, before narrowing to float;
                // exactly 1e9 still passes.
                if (item.Kind != ContentValueKind.Number || !double.IsFinite(item.Number) || Math.Abs(item.Number) > 1e9)
                {
                    errors.Add(path, $"\"{key}\" must be 2 or 3 numbers", item);
                    return null;
                }

                c[i] = (float)item.Number;
            }

            return new Vector3(c[0], c[1], c[2]);
        }

        errors.Add(path, $"\"{key}\" must be [x, y] or [x, y, z]", v);
        return null;
    }
}
