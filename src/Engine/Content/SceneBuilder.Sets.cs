/*
 * Applies the field changes of an object description to objects that already exist. ApplySets
 * splits each key into child, component and field, finds the target, and hands the value to
 * FieldBinder.SetMember, which converts and assigns it; keys for Tiled shapes go to SetShape
 * instead. It runs as one of the queued bindings, after Build has made the objects, so a key can
 * reach described children as well as those from the template. A bad key adds an error and the
 * remaining sets still run.
 */
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>Field sets: a placed template's values changed on its own objects and components, shapes included.</summary>
public sealed partial class SceneBuilder
{
    /// <summary>
    /// Sets a member on a component whose type is known only at run time. A missing member, a null
    /// or a value of another type is passed over without an error, and nothing is converted: an int
    /// does not reach a float field.
    /// </summary>
    private static void TrySet(object target, string member, object value)
    {
        if (BindableMember.Of(target.GetType()).TryGetValue(member, out var m) && m.Type.IsInstanceOfType(value))
        {
            m.Set(target, value);
        }
    }

    /// <summary>Keys: "field" (first component that has it), "Component.field", "child/path:Component.field".</summary>
    private void ApplySets(GameObject root, List<FieldSet> sets, string path)
    {
        foreach (var (key, value) in sets)
        {
            // Compared with the whole key before it is split, so a shape goes to the root's own
            // components, not to a child's.
            if (key == TiledMapReader.PointsKey || key == TiledMapReader.SizeKey)
            {
                SetShape(root, key, value, path);
                continue;
            }

            var target = root;
            string rest = key;
            int colon = key.IndexOf(':');
            if (colon >= 0)
            {
                string child = key[..colon];
                rest = key[(colon + 1)..];
                // An empty part before the colon means the root itself, so ":speed" works like
                // "speed".
                var found = child.Length == 0 ? root.transform : root.transform.Find(child);
                if (found == null)
                {
                    errors.Add($"{path} {key}", $"'{root.name}' has no child '{child}'{NearestNames.Suggest(child, ChildPaths(root))}", value);
                    continue;
                }

                target = found.gameObject;
            }

            // A target other than the root is reached only through a colon, so the slice is valid
            // here.
            string targetPath = target == root ? path : path + "/" + key[..colon];
            // The last dot splits, so a full type name may hold dots: "Game.Lamp.range" gives
            // component "Game.Lamp" and field "range".
            int dot = rest.LastIndexOf('.');
            if (dot > 0)
            {
                string compName = rest[..dot];
                string field = rest[(dot + 1)..];
                var comp = FindComponent(target, compName);
                if (comp == null)
                {
                    var names = new List<string>();
                    foreach (var c in target.components)
                    {
                        names.Add(c.GetType().Name);
                    }

                    errors.Add($"{targetPath} {key}", $"'{target.name}' has no component {compName}; it has {string.Join(", ", names)}", value);
                    continue;
                }

                binder.SetMember(comp, field, value, $"{targetPath} {comp.GetType().Name}.{field}");
                continue;
            }

            Component? owner = null;
            var allFields = new List<string>();
            foreach (var c in target.components)
            {
                // A bare field name never lands on the Transform; the key must name that component
                // to reach it.
                if (c is Transform)
                {
                    continue;
                }

                var members = BindableMember.Of(c.GetType());
                if (members.ContainsKey(rest))
                {
                    owner = c;
                    break;
                }

                // Gathered for the suggestion below, which is needed only when the loop ends
                // without an owner.
                allFields.AddRange(members.Keys);
            }

            if (owner == null)
            {
                errors.Add($"{targetPath} {key}", $"no component of '{target.name}' has a field '{rest}'{NearestNames.Suggest(rest, allFields)}", value);
                continue;
            }

            binder.SetMember(owner, rest, value, $"{targetPath} {owner.GetType().Name}.{rest}");
        }
    }

    /// <summary>A Tiled shape fills the first point list (or Vector2 "size") on the object's components.</summary>
    private void SetShape(GameObject go, string key, ContentValue value, string path)
    {
        bool points = key == TiledMapReader.PointsKey;
        foreach (var c in go.components)
        {
            if (c is Transform)
            {
                continue;
            }

            foreach (var (name, m) in BindableMember.Of(c.GetType()))
            {
                // A point list may have any name, but a size must be a Vector2 called "size".
                bool fits = points
                    ? m.Type == typeof(Vector2[]) || m.Type == typeof(Vector3[]) || m.Type == typeof(List<Vector2>) || m.Type == typeof(List<Vector3>)
                    : name == "size" && m.Type == typeof(Vector2);
                if (fits)
                {
                    binder.SetMember(c, name, value, $"{path} {c.GetType().Name}.{name}");
                    // Stops at the first fit, so a second point list on the object stays as it
                    // was.
                    return;
                }
            }
        }

        // A size that fits nowhere is dropped without an error; a polyline is reported.
        if (points)
        {
            errors.Add(path, $"'{go.name}' has no point-list field (Vector2[], Vector3[], List<Vector2> or List<Vector3>) for its polyline; name one with the pointsField property", value);
        }
    }

    /// <summary>
    /// Compares the exact type, so a base class name finds nothing; of several components of one
    /// type the first is returned.
    /// </summary>
    private static Component? FindComponent(GameObject go, string typeName)
    {
        foreach (var c in go.components)
        {
            var t = c.GetType();
            if (t.Name == typeName || t.FullName == typeName)
            {
                return c;
            }
        }

        return null;
    }

    private static IEnumerable<string> ChildPaths(GameObject root)
    {
        // Direct children only, so suggestions do not cover deeper paths.
        foreach (var c in root.transform.children)
        {
            yield return c.name;
        }
    }
}
