/*
 * Builds live objects from a description in two passes. Build walks the description with a stack
 * and calls Create for each object, which copies templates, adds components, records the object by
 * path and Tiled id, and queues its field values as closures in bindings. When the walk is over
 * the closures run through the FieldBinder, whose lookups come back to FindByPath and byTiledId,
 * and then CheckComponents asks the finished components for problems. Build is an iterator, so the
 * caller has to enumerate it to the end. Tables and counts are not reset, so a builder serves one
 * build.
 */
using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>
/// Turns a scene description into objects, where the runtime puts new objects at the time (a
/// scene being built, or the template store). First every object, component and template copy
/// is made, so that references can point anywhere; then every field is set. Problems go to the
/// errors; the caller throws the whole build away when there are any.
/// </summary>
public sealed partial class SceneBuilder
{
    private readonly Runtime runtime;
    private readonly ContentSettings settings;
    private readonly ContentErrors errors;
    /// <summary>
    /// Holds the first object made at each path; when a second one comes, the path also goes into
    /// ambiguous and lookups refuse it.
    /// </summary>
    private readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);
    private readonly Dictionary<int, GameObject> byTiledId = new();
    /// <summary>
    /// Work put off until the objects exist, run in the order it was queued.
    /// </summary>
    private readonly List<Action> bindings = new();
    private readonly FieldBinder binder;
    private readonly bool templateMode;
    /// <summary>
    /// Objects reserved so far, counting those inside template copies.
    /// </summary>
    private int objectsMade;
    /// <summary>
    /// Once set, Reserve refuses everything that follows without another error.
    /// </summary>
    private bool overLimit;

    /// <param name="templateMode">True when building a template: references are paths from its root ("." is the root).</param>
    public SceneBuilder(Runtime runtime, ContentSettings settings, ContentErrors errors, bool templateMode = false)
    {
        this.runtime = runtime;
        this.settings = settings;
        this.errors = errors;
        this.templateMode = templateMode;
        // The lookups read the tables when they are called, so the binder can be made while these
        // are still empty.
        binder = new FieldBinder(runtime, settings, errors, FindByPath, id => byTiledId.TryGetValue(id, out var g) ? g : null);
    }

    /// <summary>The root objects made, in description order.</summary>
    public List<GameObject> Roots { get; } = new();

    /// <summary>Builds everything, yielding progress in [0, 1] after about <paramref name="chunk"/> objects or fields.</summary>
    public IEnumerable<float> Build(SceneDescription desc, int chunk = 64)
    {
        // Two units for each described object, one for making it and one for its fields; at least
        // 1, so that the divisions below never meet zero.
        int total = Math.Max(1, desc.CountObjects() * 2);
        int done = 0;
        int sinceYield = 0;

        var stack = new Stack<(ObjectDescription Desc, GameObject? Parent, string ParentPath)>();
        // Pushed last to first, so that objects pop in description order, each parent before its
        // children.
        for (int i = desc.Roots.Count - 1; i >= 0; i--)
        {
            stack.Push((desc.Roots[i], null, ""));
        }

        while (stack.Count > 0)
        {
            var (d, parent, parentPath) = stack.Pop();
            var go = Create(d, parent, parentPath, out string path);
            done++;
            // When an object could not be made its children are skipped, but the walk goes on with
            // the others to find more errors.
            if (go != null)
            {
                if (parent == null)
                {
                    Roots.Add(go);
                }

                for (int i = d.Children.Count - 1; i >= 0; i--)
                {
                    stack.Push((d.Children[i], go, path));
                }
            }

            if (++sinceYield >= chunk)
            {
                sinceYield = 0;
                // Held below 1, which is yielded only when everything is done.
                yield return Math.Min(0.99f, done / (float)total);
            }
        }

        // Fields count as the second half of the work.
        float perBinding = bindings.Count == 0 ? 0f : (total - done) / (float)bindings.Count;
        // With 10 objects made, total is 20 and done is 10; 40 bindings then weigh 0.25 each, so
        // at i = 20 the progress is (10 + 5) / 20 = 0.75.
        for (int i = 0; i < bindings.Count; i++)
        {
            bindings[i]();
            if (++sinceYield >= chunk)
            {
                sinceYield = 0;
                yield return Math.Min(0.99f, (done + (i * perBinding)) / total);
            }
        }

        bindings.Clear();
        // Must come after the bindings, because it judges the values they set.
        CheckComponents();
        yield return 1f;
    }

    /// <summary>
    /// Counts t itself as well, so a template without children gives 1.
    /// </summary>
    private static int CountObjects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++)
        {
            n += CountObjects(t.GetChild(i));
        }

        return n;
    }

    /// <summary>Counts what a description is about to make; false (with one error) once the scene would pass the limit.</summary>
    private bool Reserve(int objects, string path, ContentValue? at)
    {
        if (overLimit)
        {
            return false;
        }

        // Tested before the objects are made; reaching the limit exactly is allowed.
        if (objectsMade + objects > ContentLimits.ObjectsPerScene)
        {
            overLimit = true;
            errors.Add(path, $"the {(templateMode ? "template" : "scene")} would hold more than {ContentLimits.ObjectsPerScene} objects once its template copies are made (the limit of objects per scene)", at);
            return false;
        }

        objectsMade += objects;
        return true;
    }

    // Settings that ask for too much are content errors, found before any of it runs.
    private void CheckComponents()
    {
        // Walks the live objects, not the description, so that components inside template copies
        // are asked too.
        var stack = new Stack<(Transform T, string Path)>();
        for (int i = Roots.Count - 1; i >= 0; i--)
        {
            stack.Push((Roots[i].transform, Roots[i].name));
        }

        var found = new List<IContentChecked>();
        while (stack.Count > 0)
        {
            var (t, path) = stack.Pop();
            found.Clear();
            t.gameObject.GetComponents(found);
            foreach (var c in found)
            {
                if (c.ContentProblem() is { } problem)
                {
                    errors.Add($"{path} {c.GetType().Name}", problem);
                }
            }

            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i);
                stack.Push((child, path + "/" + child.gameObject.name));
            }
        }
    }

    /// <summary>
    /// Makes one object with its components and queues its fields; its children are left to Build.
    /// Returns null when there is no object to go on with, while a bad tag, layer or component is
    /// only reported and the object is kept.
    /// </summary>
    private GameObject? Create(ObjectDescription d, GameObject? parent, string parentPath, out string path)
    {
        path = parentPath.Length == 0 ? d.Name : parentPath + "/" + d.Name;
        GameObject go;
        if (d.Template != null)
        {
            var template = LoadTemplate(d.Template, path, d.At);
            // The whole copy is reserved before it is made, so one that would pass the limit is
            // never started.
            if (template == null || !Reserve(CountObjects(template.transform), path, d.At))
            {
                return null;
            }

            try
            {
                go = runtime.Instantiate(template, null, null, null);
            }
            catch (Exception ex) when (ex is InvalidOperationException or TargetInvocationException or MissingMethodException)
            {
                errors.Add(path, $"template '{d.Template}' could not be copied: {ex.Message}", d.At);
                return null;
            }

            // The copy takes the described name, so that it agrees with the last part of the path
            // it is registered under.
            go.name = d.Name;
        }
        else
        {
            if (!Reserve(1, path, d.At))
            {
                return null;
            }

            go = new GameObject(d.Name, runtime, placeByRuntime: true);
        }

        if (parent != null)
        {
            // Local values are kept as they are, so a template's own offset now counts from the
            // new parent.
            go.transform.SetParent(parent.transform, worldPositionStays: false);
        }

        if (d.OneWay && d.Tag == null)
        {
            if (settings.OneWayTag == null)
            {
                errors.Add(path, "a oneWay tile layer needs the project's one-way tag (layers.json \"oneWayTag\") or a tag of its own", d.At);
            }

            // Stored in the description so that the check below treats it like a written tag; when
            // it is null that check is skipped.
            d.Tag = settings.OneWayTag;
        }

        if (d.Tag != null)
        {
            if (settings.Tags.Contains(d.Tag))
            {
                go.tag = d.Tag;
            }
            else
            {
                errors.Add(path, $"unknown tag '{d.Tag}'{NearestNames.Suggest(d.Tag, settings.Tags)}", d.At);
            }
        }

        if (d.Layer != null)
        {
            int layer = settings.NameToLayer(d.Layer);
            // A negative index means that the name is unknown.
            if (layer >= 0)
            {
                go.layer = layer;
            }
            else
            {
                errors.Add(path, $"unknown layer '{d.Layer}'{NearestNames.Suggest(d.Layer, settings.LayerNames())}", d.At);
            }
        }

        if (d.Active.HasValue)
        {
            go.SetActive(d.Active.Value);
        }

        // A value left out of the description is not touched, so a template copy keeps its own.
        var t = go.transform;
        if (d.Position.HasValue)
        {
            t.localPosition = d.Position.Value;
        }

        if (d.Rotation.HasValue)
        {
            t.localEulerAngles = d.Rotation.Value;
        }

        if (d.Scale.HasValue)
        {
            t.localScale = d.Scale.Value;
        }

        // Create is not called for the children a template copy brings along, so they are
        // registered here with it.
        Register(path, go, d.Template != null);
        if (d.TiledId != 0)
        {
            byTiledId[d.TiledId] = go;
        }

        if (d.Tiles != null)
        {
            AddTiles(go, d.Tiles, path);
        }

        foreach (var cd in d.Components)
        {
            AddComponent(go, cd, path);
        }

        // Queued after this object's component fields, so a set wins over a field written on the
        // same component.
        if (d.Sets.Count > 0)
        {
            var sets = d.Sets;
            // A lambda cannot capture an out parameter, hence the local copy.
            string at = path;
            bindings.Add(() => ApplySets(go, sets, at));
        }

        return go;
    }

    private GameObject? LoadTemplate(string name, string path, ContentValue? at)
    {
        var source = runtime.Services.Get<ContentTemplateSource>();
        if (!runtime.Templates.Contains(name))
        {
            errors.Add(path, $"unknown template '{name}'{NearestNames.Suggest(name, source?.Names() ?? Array.Empty<string>())}", at);
            return null;
        }

        // Has to be tested before Load: here the template is being asked for in the course of its
        // own building.
        if (source != null && source.IsBuilding(name))
        {
            errors.Add(path, $"template '{name}' contains a copy of itself", at);
            return null;
        }

        var template = runtime.Templates.Load(name);
        if (template == null)
        {
            // The template's own errors are copied in only when AddOnce returns true, so that
            // several copies of one broken template do not repeat them.
            if (errors.AddOnce("template " + name, path, $"template '{name}' has errors and cannot be used", at)
                && source?.ErrorsOf(name) is { } inner)
            {
                errors.AddAll(inner);
            }
        }

        return template;
    }

    private void AddComponent(GameObject go, ComponentDescription cd, string path)
    {
        var type = ComponentTypes.Find(cd.TypeName, out var problem);
        if (type == null)
        {
            // Leaving here queues no bindings, so the fields of a missing component cause no
            // further errors.
            errors.Add(path, problem!, cd.At);
            return;
        }

        Component c;
        try
        {
            c = go.AddComponent(type);
        }
        catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or ArgumentException)
        {
            // Reflection wraps what a constructor throws, so the inner message is preferred when
            // there is one.
            errors.Add(path, $"{type.Name} could not be made: {(ex.InnerException ?? ex).Message}", cd.At);
            return;
        }

        foreach (var (field, value) in cd.Fields)
        {
            string place = $"{path} {type.Name}.{field}";
            // Put off because the value may refer to an object that is not made yet; the place is
            // worked out now for a later error.
            bindings.Add(() => binder.SetMember(c, field, value, place));
        }
    }

    /// <summary>
    /// Adds the grid and its drawing settings, then a renderer and a collider if their types are
    /// loaded. Those two are found by name, so this code needs no compile-time reference to them.
    /// </summary>
    private void AddTiles(GameObject go, TileLayerGrid g, string path)
    {
        var map = go.AddComponent<Tilemap>();
        map.tileset = g.Tileset;
        map.SetSize(g.Width, g.Height, g.Cells);
        var info = go.AddComponent<TileLayerInfo>();
        info.tilesetImage = g.TilesetImage;
        info.tilesetColumns = g.TilesetColumns;
        info.tilePixelWidth = g.TilePixelWidth;
        info.tilePixelHeight = g.TilePixelHeight;
        info.sortingOrder = g.SortingOrder;
        info.opacity = g.Opacity;
        info.tint = g.TintColor;
        info.solid = g.Solid;
        if (g.SortingLayer != null)
        {
            if (settings.SortingLayerIndex(g.SortingLayer) < 0)
            {
                errors.Add(path, $"unknown sorting layer '{g.SortingLayer}'{NearestNames.Suggest(g.SortingLayer, settings.SortingLayers)}");
            }

            // Stored even when the name is unknown, since the error just added already makes the
            // caller discard the build.
            info.sortingLayerName = g.SortingLayer;
        }

        // The renderer and collider live in other parts of the engine; add them when they are loaded.
        if (ComponentTypes.TryFind("TilemapRenderer") is { } renderer)
        {
            var r = go.AddComponent(renderer);
            // TrySet is used because the renderer's members are not known here; one that it lacks
            // is passed over.
            TrySet(r, "sortingLayerName", info.sortingLayerName);
            TrySet(r, "sortingOrder", info.sortingOrder);
        }

        if (g.Solid)
        {
            if (ComponentTypes.TryFind("TilemapCollider2D") is { } collider)
            {
                go.AddComponent(collider);
            }
            else
            {
                // Only a warning, so the scene still loads, with no shapes for this layer.
                Log.Warning($"{errors.File}: {path}: no tile-map collider is loaded, so this solid layer has no shapes.");
            }
        }
    }

    private void Register(string path, GameObject go, bool withDescendants)
    {
        // TryAdd keeps the first object; marking the path makes FindByPath report the clash
        // instead of choosing one.
        if (!byPath.TryAdd(path, go))
        {
            ambiguous.Add(path);
        }

        if (withDescendants)
        {
            // At this time the copy holds only the template's children; described children are
            // registered when Create makes them.
            foreach (var c in go.transform.children)
            {
                Register(path + "/" + c.name, c.gameObject, true);
            }
        }
    }

    private GameObject? FindByPath(string path, ContentValue at, string place)
    {
        string key = path;
        // Template paths start below the root, while the table's keys include it: with root
        // "Lamp", "." becomes "Lamp" and "Bulb" becomes "Lamp/Bulb".
        if (templateMode && Roots.Count > 0)
        {
            key = path == "." ? Roots[0].name : Roots[0].name + "/" + path;
        }

        // Tested before the lookup, which would succeed with the first of the objects at that
        // path.
        if (ambiguous.Contains(key))
        {
            errors.Add(place, $"more than one object is at '{path}'; give them different names", at);
            return null;
        }

        if (byPath.TryGetValue(key, out var go))
        {
            return go;
        }

        var known = new List<string>();
        foreach (var k in byPath.Keys)
        {
            known.Add(k);
        }

        errors.Add(place, $"no object at '{path}'{NearestNames.Suggest(path, known)}", at);
        return null;
    }
}
