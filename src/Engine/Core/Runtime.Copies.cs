using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>Copies of objects and templates, placed where new objects go at the moment of the copy.</summary>
public sealed partial class Runtime
{
    // ---- copies ----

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
            foreach (var go in order)
            {
                go.home = ObjectHome.Live;
                go.scene = scene;
                live.Add(go);
                var p = go.transform.parent;
                go.activeInHierarchyValue = go.activeSelfValue && (p == null || p.gameObject.activeInHierarchyValue);
            }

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
