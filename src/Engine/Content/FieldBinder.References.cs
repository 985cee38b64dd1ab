/*
 * Turns a content value into what a reference member needs: a scene object or one of its
 * components, a template, an asset, or a plain object filled from a map. TryReference first finds
 * a GameObject by Tiled id, path or template name, with FindTemplate doing the template lookup,
 * then narrows it to the wanted type. In TryReference and TryAsset, true with a null result is a
 * valid empty reference, while false means the value cannot be used. Problems go into the shared
 * errors together with the place of the member.
 */
using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>References: to objects of the scene, templates, assets, and plain objects written inline.</summary>
public sealed partial class FieldBinder
{
    /// <summary>
    /// Only the presence of a key counts, not the kind of its value: {"ref": 5} passes here, and
    /// TryReference turns it down in its default case.
    /// </summary>
    private static bool IsRefMap(ContentValue v) => v.Kind == ContentValueKind.Map && (v["ref"] != null || v["template"] != null);

    private bool TryReference(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        GameObject? go;
        string? componentName = null;
        bool template = false;
        // The order of the cases matters: the prefixed string must come before the plain one, or a
        // template name would be looked up as an object path. When a map has both "template" and
        // "ref" as strings, the template wins.
        switch (v.Kind)
        {
            case ContentValueKind.Null:
                return true;
            case ContentValueKind.ObjectId:
                if (v.Number == 0)
                {
                    return true;
                }

                go = byTiledId((int)v.Number);
                if (go == null)
                {
                    errors.Add(place, $"there is no object with id {v.Number} in this map", v);
                    return false;
                }

                break;
            case ContentValueKind.String when v.Text.StartsWith(TemplatePrefix, StringComparison.Ordinal):
                go = FindTemplate(v.Text[TemplatePrefix.Length..], v, place);
                template = true;
                if (go == null)
                {
                    return false;
                }

                break;
            case ContentValueKind.String:
                if (v.Text.Length == 0)
                {
                    return true;
                }

                go = byPath(v.Text, v, place);
                if (go == null)
                {
                    return false;
                }

                break;
            case ContentValueKind.Map when v["template"] is { Kind: ContentValueKind.String } tv:
                go = FindTemplate(tv.Text, tv, place);
                template = true;
                componentName = (v["component"] is { Kind: ContentValueKind.String } c1) ? c1.Text : null;
                if (go == null)
                {
                    return false;
                }

                break;
            case ContentValueKind.Map when v["ref"] is { Kind: ContentValueKind.String } rv:
                go = byPath(rv.Text, rv, place);
                componentName = (v["component"] is { Kind: ContentValueKind.String } c2) ? c2.Text : null;
                if (go == null)
                {
                    return false;
                }

                break;
            default:
                return Wrong(v, $"a reference to {Pretty(t)} (an object path, {{\"ref\": path}} or {{\"template\": name}})", place);
        }

        // A member typed EngineObject gets the GameObject itself, not one of its components, so
        // this test comes before the component search.
        if (t == typeof(GameObject) || t == typeof(EngineObject))
        {
            result = go;
            return true;
        }

        if (t == typeof(Transform))
        {
            result = go.transform;
            return true;
        }

        // The member's own type is what is searched for unless the content names a component,
        // which narrows the search. The assignability test stops a component the member could not
        // hold.
        var wanted = t;
        if (componentName != null)
        {
            var named = ComponentTypes.Find(componentName, out var problem);
            if (named == null)
            {
                errors.Add(place, problem!, v);
                return false;
            }

            if (!t.IsAssignableFrom(named))
            {
                errors.Add(place, $"{componentName} is not a {Pretty(t)}", v);
                return false;
            }

            wanted = named;
        }

        var comp = go.GetComponent(wanted);
        if (comp == null)
        {
            errors.Add(place, $"{(template ? "template" : "object")} '{go.name}' has no {Pretty(wanted)}", v);
            return false;
        }

        result = comp;
        return true;
    }

    /// <summary>
    /// Contains is asked first so that a misspelt name gets suggestions, while a template that
    /// exists but does not load gets a different message. Load may build the template on the spot,
    /// through ContentTemplateSource.Build.
    /// </summary>
    private GameObject? FindTemplate(string name, ContentValue at, string place)
    {
        if (!runtime.Templates.Contains(name))
        {
            var known = runtime.Services.Get<ContentTemplateSource>()?.Names() ?? Array.Empty<string>();
            errors.Add(place, $"unknown template '{name}'{NearestNames.Suggest(name, known)}", at);
            return null;
        }

        var go = runtime.Templates.Load(name);
        if (go == null)
        {
            // The key holds only the template name, so all members that use one broken template
            // share it and the message is not repeated for each.
            errors.AddOnce("template " + name, place, $"template '{name}' has errors and cannot be used", at);
        }

        return go;
    }

    private bool TryAsset(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        // The name may be a bare string or {"asset": name}, with or without the prefix. An empty
        // name leaves the reference null and still succeeds.
        string name = v.Kind == ContentValueKind.String ? v.Text : (v["asset"]?.Kind == ContentValueKind.String ? v["asset"]!.Text : "");
        if (name.StartsWith(AssetPrefix, StringComparison.Ordinal))
        {
            name = name[AssetPrefix.Length..];
        }

        if (name.Length == 0)
        {
            return true;
        }

        if (assets == null || !assets.Handles(t))
        {
            // When the library itself failed, the lookup fails without adding an error that would
            // blame this member.
            if (assets is not { LibraryFailed: true })
            {
                errors.Add(place, $"no {Pretty(t)} assets are registered, so '{name}' cannot be found", v);
            }

            return false;
        }

        if (!assets.TryGet(t, name, out result))
        {
            if (assets.LibraryFailed)
            {
                return false;
            }

            errors.Add(place, $"unknown {Pretty(t)} '{name}'{NearestNames.Suggest(name, assets.Names(t))}", v);
            return false;
        }

        return true;
    }

    /// <summary>
    /// The type needs a parameterless constructor. Members the map does not mention keep what that
    /// constructor gave them.
    /// </summary>
    private bool TryPlainObject(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        object instance;
        try
        {
            instance = Activator.CreateInstance(t)!;
        }
        catch (TargetInvocationException ex)
        {
            // Reflection wraps an exception thrown by the constructor, so the useful message is in
            // the inner one.
            errors.Add(place, $"a {Pretty(t)} could not be made: {ex.InnerException?.Message}", v);
            return false;
        }

        // Success is judged by the error count: with 3 errors before the loop and 5 after it, the
        // result is false. The loop does not stop at the first bad entry, so one pass can report
        // several.
        int before = errors.Count;
        foreach (var (key, item) in v.Entries)
        {
            SetMember(instance, key, item, $"{place}.{key}");
        }

        result = instance;
        return errors.Count == before;
    }
}
