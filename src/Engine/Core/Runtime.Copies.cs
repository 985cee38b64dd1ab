using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>Copies of objects and templates, placed where new objects go at the moment of the copy.</summary>
public sealed partial class Runtime
{
    // ---- copies ----

    /// <summary>
    /// A copy of <paramref name="original"/> made now but kept out of the world: nothing of it
    /// runs, is found, drawn or touched until <see cref="TryUnpark"/> puts it in. A pool readies
    /// copies this way while a level starts, so that taking one later allocates nothing.
    /// </summary>
    public GameObject Park(GameObject original)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy '{original.name}': it was removed.");
        }

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = ObjectCopier.CopyTree(original, this, map);
        copy.activeSelfValue = original.activeSelfValue;
        return copy;
    }

    /// <summary>
    /// Puts a parked copy into the world at <paramref name="position"/> and <paramref name="rotation"/>
    /// exactly as <c>Instantiate</c> would have put a new copy in at this moment (the same place
    /// in every list, the same wake-up). Only in play: while a scene or a template is being
    /// built, returns null (make a copy instead).
    /// </summary>
    public GameObject? TryUnpark(GameObject parked, Vector3 position, Quaternion rotation)
    {
        if (templateDepth > 0 || buildTargets.Count > 0 || parked.home != ObjectHome.Template || parked.IsDestroyed)
        {
            return null;
        }

        var order = new List<GameObject>();
        Collect(parked, order);
        parked.SetPositionAndRotation(position, rotation);
        var scene = ActiveSceneOrEmpty;
        GoLive(order, scene);

        scene.roots.Add(parked);
        WakeAll(order);
        return parked;
    }

    // The objects of a tree (parents first) join the world in the given scene.
    private void GoLive(List<GameObject> order, Scene scene)
    {
        foreach (var go in order)
        {
            go.home = ObjectHome.Live;
            go.scene = scene;
            live.Add(go);
            var p = go.transform.parent;
            go.activeInHierarchyValue = go.activeSelfValue && (p == null || p.gameObject.activeInHierarchyValue);
        }
    }

    internal GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy '{original.name}': it was removed.");
        }

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = ObjectCopier.CopyTree(original, this, map);

        // Place the copy where new objects go now (world, scene being built, or templates).
        var order = new List<GameObject>();
        Collect(copy, order);
        copy.activeSelfValue = original.activeSelfValue;
        if (templateDepth > 0)
        {
            foreach (var go in order)
            {
                go.home = ObjectHome.Template;
            }
        }
        else if (buildTargets.Count > 0 && buildTargets.Peek() is { } build)
        {
            foreach (var go in order)
            {
                go.home = ObjectHome.Building;
            }

            copy.buildRoots = build.roots;
            build.roots.Add(copy);
            if (parent != null)
            {
                copy.transform.SetParent(parent, worldPositionStays: false);
            }

            copy.SetPositionAndRotation(position, rotation);
            return copy;
        }
        else
        {
            if (parent != null)
            {
                copy.transform.SetParent(parent, worldPositionStays: false);
            }

            copy.SetPositionAndRotation(position, rotation);
            var scene = parent?.gameObject.scene ?? ActiveSceneOrEmpty;
            GoLive(order, scene);

            if (parent == null)
            {
                scene.roots.Add(copy);
            }

            WakeAll(order);
            return copy;
        }

        if (parent != null)
        {
            copy.transform.SetParent(parent, worldPositionStays: false);
        }

        copy.SetPositionAndRotation(position, rotation);
        return copy;
    }
}
