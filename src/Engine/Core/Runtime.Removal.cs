/*
 * Takes objects and components out of the running world in two steps: Destroy sets IsDestroyed and
 * queues the target in removals, then ProcessRemovals runs the teardown callbacks and unlinks it.
 * RemoveTree tears down whole objects, RemoveComponent single components, and both stop early once
 * the object's removed flag is set. RunDelayedRemovals feeds due targets back into Destroy, while
 * UnloadScene bypasses the queue and tears down a scene's roots directly. Removed objects stay in
 * live until a sweep, which liveDirty requests.
 */
namespace Lanternfield.Engine;

/// <summary>
/// Removal: an object is marked at once (it gets no further moments and lookups skip it) and
/// taken out at the removal phase; delayed removals count game time; a scene change removes a
/// scene's objects but the kept ones.
/// </summary>
public sealed partial class Runtime
{
    // ---- removal ----

    internal void Destroy(EngineObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (target is Transform)
        {
            Log.Error($"A transform cannot be removed on its own; remove its object '{target.name}' instead.");
            return;
        }

        var owner = target as GameObject ?? (target as Component)?.Owner;
        if (owner != null && owner.home == ObjectHome.Template)
        {
            Log.Error($"'{target.name}' is a template and cannot be removed; remove its copies instead.");
            return;
        }

        if (target is GameObject go)
        {
            MarkTree(go);
        }
        else
        {
            target.IsDestroyed = true;
        }

        removals.Add(target);
        // Outside Step no removal phase is running, so the teardown happens before Destroy
        // returns.
        if (!InFrame)
        {
            ProcessRemovals();
        }
    }

    private static void MarkTree(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.components)
        {
            c.IsDestroyed = true;
        }

        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            MarkTree(ch[i].gameObject);
        }
    }

    internal void DestroyAfter(EngineObject target, float delay)
    {
        if (delay <= 0)
        {
            Destroy(target);
            return;
        }

        // Stored as an absolute game time: a delay of 2.5 at time 10 is due at 12.5. The target
        // stays unmarked until then.
        delayedRemovals.Add((target, Clock.timeExact + delay));
    }

    private void RunDelayedRemovals()
    {
        if (delayedRemovals.Count == 0)
        {
            return;
        }

        double now = Clock.timeExact;
        // Backwards, so RemoveAt shifts only entries already visited; targets due together are
        // therefore destroyed last added first.
        for (int i = delayedRemovals.Count - 1; i >= 0; i--)
        {
            if (delayedRemovals[i].Due <= now)
            {
                var t = delayedRemovals[i].Target;
                delayedRemovals.RemoveAt(i);
                Destroy(t);
            }
        }
    }

    private void ProcessRemovals()
    {
        // Count is read again on each pass, so a target queued by an OnDestroy during a frame is
        // still handled in this loop.
        for (int i = 0; i < removals.Count; i++)
        {
            var target = removals[i];
            if (target is GameObject go)
            {
                RemoveTree(go, detach: true);
            }
            else if (target is Component c)
            {
                RemoveComponent(c);
            }
        }

        removals.Clear();
        if (liveDirty)
        {
            live.RemoveAll(static g => g.removed);
            liveDirty = false;
        }
    }

    private void RemoveTree(GameObject go, bool detach)
    {
        // A child queued along with its parent may already have gone with the parent's tree.
        if (go.removed)
        {
            return;
        }

        // Saved before the flag is cleared, because the OnActiveChanged calls below depend on the
        // old state.
        bool wasActive = go.activeInHierarchyValue;
        go.activeInHierarchyValue = false;
        var comps = go.components;
        if (go.home == ObjectHome.Live)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b)
                {
                    DisableBehaviour(b);
                }
            }

            Routines.StopAllOn(go);
            Invokes.CancelAllOn(go);
            for (int i = 0; i < comps.Count; i++)
            {
                if (wasActive)
                {
                    comps[i].OnActiveChanged(false);
                }
            }

            // A separate pass, so every behaviour here is disabled before the first OnDestroy
            // runs; one that never had its Awake gets no OnDestroy.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && b.awakeCalled && (b.moments & MomentSet.OnDestroy) != 0)
                {
                    Call(b, static x => x.RunOnDestroy(), "OnDestroy");
                }

                comps[i].OnRemoved();
            }
        }

        var ch = go.transform.children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var child = ch[i].gameObject;
            // Marks again, since a child may have been attached after Destroy marked the tree.
            MarkTree(child);
            RemoveTree(child, detach: false);
        }

        go.removed = true;
        liveDirty = true;
        // Only the top of a removed tree is unlinked; descendants stay linked to their removed
        // parents.
        if (detach)
        {
            var parent = go.transform.parent;
            if (parent != null)
            {
                parent.children.Remove(go.transform);
            }
            else
            {
                go.scene?.roots.Remove(go);
            }
        }
    }

    private void RemoveComponent(Component c)
    {
        var go = c.Owner;
        if (go == null || go.removed)
        {
            return;
        }

        if (go.home == ObjectHome.Live)
        {
            if (c is Behaviour b)
            {
                DisableBehaviour(b);
                Routines.StopAll(b);
                Invokes.Cancel(b, null);
                if (b.awakeCalled && (b.moments & MomentSet.OnDestroy) != 0)
                {
                    Call(b, static x => x.RunOnDestroy(), "OnDestroy");
                }
            }
            else if (go.activeInHierarchyValue)
            {
                c.OnActiveChanged(false);
            }

            c.OnRemoved();
        }

        // Taken out after the callbacks, so OnDestroy still finds the component in its object's
        // list.
        go.components.Remove(c);
        go.componentsVersion++;
    }

    /// <summary>Throws away objects of a build that never went live.</summary>
    internal void DiscardBuilt(List<GameObject> roots)
    {
        // Only marks: nothing is queued, so no OnDisable or OnDestroy runs.
        foreach (var r in roots)
        {
            MarkTree(r);
        }

        roots.Clear();
    }

    /// <summary>Removes every object of a scene at once (a scene change), kept objects excepted.</summary>
    internal void UnloadScene(Scene scene)
    {
        // A copy, because callbacks during the teardown can change scene.roots.
        var roots = scene.roots.ToArray();
        foreach (var r in roots)
        {
            if (!r.IsDestroyed)
            {
                MarkTree(r);
            }

            RemoveTree(r, detach: false);
        }

        scene.roots.Clear();
        // Objects in EmptyScene go with any other scene; the first test ends the recursion after
        // one level.
        if (scene != EmptyScene && EmptyScene.roots.Count > 0)
        {
            UnloadScene(EmptyScene);
        }

        // Delayed removals of the old scene's objects are moot now.
        delayedRemovals.RemoveAll(static d => d.Target.IsDestroyed);
        live.RemoveAll(static g => g.removed);
        liveDirty = false;
    }

    internal void KeepAcrossScenes(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.home != ObjectHome.Live)
        {
            Log.Warning($"'{root.name}' is not in the world yet; it is kept once it is.");
        }

        // Must come before SetSceneOfTree, while root.scene still names the old scene. Keeping a
        // child moves its whole tree.
        root.scene?.roots.Remove(root);
        if (!KeptScene.roots.Contains(root))
        {
            KeptScene.roots.Add(root);
        }

        SetSceneOfTree(root, KeptScene);
    }
}
