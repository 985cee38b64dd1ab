/*
 * Decides where a new object belongs, brings objects to life and keeps their active state, scene
 * and moments in step. Place puts an object among the templates, into the scene being built or
 * into the world; ActivateBuilt later moves a built scene into the world and wakes it. Enabling
 * goes through AwakeAndEnable and disabling through DisableBehaviour, whose flags on the behaviour
 * stop a moment from running twice. An object's activeInHierarchyValue must be set before its
 * components are woken, since the wake-up reads it. The lookups at the end scan the shared live
 * list.
 */
namespace Lanternfield.Engine;

/// <summary>
/// The object registry of a runtime: where new objects go (the world, a scene being built, the
/// templates), activation with its Awake, OnEnable and OnDisable moments, parent changes and the
/// lookups by type, name and tag.
/// </summary>
public sealed partial class Runtime
{
    // ---- placement of new objects ----

    /// <summary>While the returned scope is open, new objects become part of <paramref name="build"/> instead of the world.</summary>
    public IDisposable BuildInto(SceneBuild build)
    {
        // Targets form a stack, so nested scopes must be closed in reverse order; each one closed
        // pops whatever is on top.
        buildTargets.Push(build);
        return new Scope(() => buildTargets.Pop());
    }

    /// <summary>While the returned scope is open, new objects are templates.</summary>
    public IDisposable BuildTemplates()
    {
        // A depth rather than a flag: with two nested scopes the depth is 2, and closing the inner
        // one leaves 1, so new objects are still templates.
        templateDepth++;
        return new Scope(() => templateDepth--);
    }

    /// <summary>
    /// An open template scope wins over a scene being built, and that wins over the world.
    /// </summary>
    internal void Place(GameObject go)
    {
        if (templateDepth > 0)
        {
            go.home = ObjectHome.Template;
            return;
        }

        if (buildTargets.Count > 0 && buildTargets.Peek() is { } build)
        {
            go.home = ObjectHome.Building;
            build.roots.Add(go);
            go.buildRoots = build.roots;
            return;
        }

        // No component is woken here; OnComponentAdded does that for a component added to the
        // object.
        MakeLive(go, ActiveSceneOrEmpty);
        go.activeInHierarchyValue = go.activeSelfValue;
    }

    private Scene ActiveSceneOrEmpty => Scenes.ActiveScene ?? EmptyScene;

    /// <summary>
    /// Clearing buildRoots cuts the tie to the scene under construction. Only an object without a
    /// parent is listed as a root; the rest are reached through their parents.
    /// </summary>
    private void MakeLive(GameObject go, Scene scene)
    {
        go.home = ObjectHome.Live;
        go.scene = scene;
        go.runtime = this;
        go.buildRoots = null;
        live.Add(go);
        if (go.transform.parent == null)
        {
            scene.roots.Add(go);
        }
    }

    // ---- activation ----

    /// <summary>Makes a built scene live: every object exists before the first Awake, then Awake and OnEnable in file order.</summary>
    internal void ActivateBuilt(Scene scene, List<GameObject> roots)
    {
        var order = new List<GameObject>();
        foreach (var root in roots)
        {
            // A root that has since been given a parent is skipped here, because Collect reaches
            // it through that parent and it would otherwise be woken twice.
            if (root.transform.parent == null && !root.IsDestroyed)
            {
                Collect(root, order);
            }
        }

        foreach (var go in order)
        {
            MakeLive(go, scene);
            var p = go.transform.parent;
            // Parents come first in the order, so the parent's value is already final. Under an
            // inactive root, a child whose own flag is true still gets false.
            go.activeInHierarchyValue = go.activeSelfValue && (p == null || p.gameObject.activeInHierarchyValue);
        }

        WakeAll(order);
    }

    /// <summary>
    /// Works in two passes, so that every component in the order has been told it is live, and
    /// active where that applies, before the first Awake runs and can look at the others.
    /// </summary>
    private void WakeAll(List<GameObject> order)
    {
        foreach (var go in order)
        {
            // Iterates a snapshot, because a component's reaction may change the object's
            // component list.
            foreach (var c in go.components.ToArray())
            {
                c.OnBecameLive();
                if (go.activeInHierarchyValue && !c.IsDestroyed)
                {
                    c.OnActiveChanged(true);
                }
            }
        }

        foreach (var go in order)
        {
            // Checked again here and before each behaviour, since an Awake or OnEnable that ran
            // earlier may have switched this object off.
            if (!go.activeInHierarchy)
            {
                continue;
            }

            var comps = go.components;
            // The count is read afresh each time, so a component added during an Awake is reached
            // too; if it was already woken, the flags in AwakeAndEnable prevent a repeat.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.IsDestroyed && go.activeInHierarchy)
                {
                    AwakeAndEnable(b);
                }
            }
        }
    }

    /// <summary>
    /// Depth first, each parent before its children; callers rely on this order when they compute
    /// the active state.
    /// </summary>
    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            Collect(ch[i].gameObject, into);
        }
    }

    /// <summary>
    /// May be called repeatedly: Awake runs once in a behaviour's life, and the enable part only
    /// when it is not already enabled. Awake does not depend on the enabled flag, so a disabled
    /// behaviour on an active object still gets it.
    /// </summary>
    private void AwakeAndEnable(Behaviour b)
    {
        if (!b.awakeCalled)
        {
            // Set before the call, so an Awake that toggles its own object or enabled flag does
            // not start itself again.
            b.awakeCalled = true;
            if ((b.moments & MomentSet.Awake) != 0)
            {
                Call(b, static x => x.RunAwake(), "Awake");
            }
        }

        // Read after Awake, which may have disabled or destroyed the behaviour or deactivated its
        // object.
        if (b.enabled && !b.enableCalled && !b.IsDestroyed && b.gameObject.activeInHierarchy)
        {
            b.enableCalled = true;
            Register(b);
            // A behaviour switched off and on again before its Start is queued only once.
            if (!b.startCalled && !b.startQueued)
            {
                b.startQueued = true;
                startQueue.Add(b);
            }

            if ((b.moments & MomentSet.OnEnable) != 0)
            {
                Call(b, static x => x.RunOnEnable(), "OnEnable");
            }
        }
    }

    /// <summary>
    /// Does nothing unless an enable came before, so OnDisable is always paired with one. The flag
    /// is cleared first, which makes a nested call from OnDisable return at once.
    /// </summary>
    private void DisableBehaviour(Behaviour b)
    {
        if (!b.enableCalled)
        {
            return;
        }

        b.enableCalled = false;
        Unregister(b);
        if ((b.moments & MomentSet.OnDisable) != 0)
        {
            Call(b, static x => x.RunOnDisable(), "OnDisable");
        }
    }

    /// <summary>
    /// A behaviour joins only the lists whose moments it overrides, so the per-frame loops do not
    /// visit it for nothing.
    /// </summary>
    private void Register(Behaviour b)
    {
        var m = b.moments;
        if ((m & MomentSet.FixedUpdate) != 0)
        {
            fixedList.Register(b);
        }

        if ((m & MomentSet.Update) != 0)
        {
            updateList.Register(b);
        }

        if ((m & MomentSet.LateUpdate) != 0)
        {
            lateList.Register(b);
        }

        if ((m & MomentSet.OnGUI) != 0)
        {
            guiList.Register(b);
        }
    }

    /// <summary>
    /// Asks all four lists whatever the behaviour overrides, so a list must accept one it does not
    /// hold.
    /// </summary>
    private void Unregister(Behaviour b)
    {
        fixedList.Unregister(b);
        updateList.Unregister(b);
        lateList.Unregister(b);
        guiList.Unregister(b);
    }

    /// <summary>
    /// Follows the order of WakeAll for a single component: live, then active, then Awake and
    /// OnEnable. On an inactive object the last steps wait until Propagate activates it.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        c.OnBecameLive();
        if (go.activeInHierarchy)
        {
            c.OnActiveChanged(true);
            if (c is Behaviour b)
            {
                AwakeAndEnable(b);
            }
        }
    }

    /// <summary>
    /// A behaviour enabled on an inactive object takes the second branch, which does nothing if it
    /// was not running; it is enabled when the object becomes active.
    /// </summary>
    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.enabled && b.gameObject.activeInHierarchy)
        {
            AwakeAndEnable(b);
        }
        else
        {
            DisableBehaviour(b);
        }
    }

    /// <summary>
    /// Keeps the root lists, scene and active state right after a parent change. A template has no
    /// such bookkeeping and is left alone.
    /// </summary>
    internal void OnParentChanged(GameObject go)
    {
        var parent = go.transform.parent?.gameObject;
        if (go.home == ObjectHome.Live)
        {
            // The new parent's scene wins; an object that loses its parent stays in the scene it
            // was in.
            var newScene = parent?.scene ?? go.scene ?? ActiveSceneOrEmpty;
            if (parent == null)
            {
                if (!newScene.roots.Contains(go))
                {
                    newScene.roots.Add(go);
                }
            }
            else
            {
                // Must come before SetSceneOfTree, which overwrites go.scene and with it the way
                // to the old root list.
                go.scene?.roots.Remove(go);
            }

            SetSceneOfTree(go, newScene);
            if (!go.IsDestroyed)
            {
                RefreshActivation(go);
            }
        }
        else if (go.home == ObjectHome.Building && go.buildRoots != null)
        {
            if (parent == null)
            {
                if (!go.buildRoots.Contains(go))
                {
                    go.buildRoots.Add(go);
                }
            }
            else
            {
                go.buildRoots.Remove(go);
            }
        }
    }

    private static void SetSceneOfTree(GameObject go, Scene scene)
    {
        go.scene = scene;
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            SetSceneOfTree(ch[i].gameObject, scene);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below an object after SetActive or a parent change, sending enable and disable moments.</summary>
    internal void RefreshActivation(GameObject go)
    {
        // Only the direct parent needs checking, because its stored value already includes
        // everything above it.
        var p = go.transform.parent;
        bool parentActive = p == null || p.gameObject.activeInHierarchyValue;
        Propagate(go, parentActive);
    }

    // The whole subtree takes its new state first, then the moments run in tree order, so an
    // OnEnable that looks at its children already finds them active (and an OnDisable finds them
    // inactive). Lists are pooled because SetActive is on per-frame paths (pooled effects).
    private void Propagate(GameObject go, bool parentActive)
    {
        // A moment below may call SetActive and re-enter this method; the nested call then takes
        // another list, and this one is not disturbed.
        var changed = changedPool.Count > 0 ? changedPool.Pop() : new List<GameObject>();
        MarkActivation(go, parentActive, changed);
        for (int n = 0; n < changed.Count; n++)
        {
            var g = changed[n];
            var comps = g.components;
            // Reads the current state, not the one that was marked, because a moment of an earlier
            // object may have switched this one back.
            if (g.activeInHierarchyValue)
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (!comps[i].IsDestroyed)
                    {
                        comps[i].OnActiveChanged(true);
                    }
                }

                // Ends as soon as one of these moments turns the object off, so the remaining
                // behaviours are not enabled on an inactive object.
                for (int i = 0; i < comps.Count && g.activeInHierarchyValue; i++)
                {
                    if (comps[i] is Behaviour b && !b.IsDestroyed)
                    {
                        AwakeAndEnable(b);
                    }
                }
            }
            else
            {
                // Destroyed behaviours are not skipped here, so one that was still enabled is
                // unregistered and gets its OnDisable.
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Behaviour b)
                    {
                        DisableBehaviour(b);
                    }
                }

                // Comes after the OnDisable calls, so a routine started by one of them is stopped
                // as well.
                Routines.StopAllOn(g);
                for (int i = 0; i < comps.Count; i++)
                {
                    if (!comps[i].IsDestroyed)
                    {
                        comps[i].OnActiveChanged(false);
                    }
                }
            }
        }

        changed.Clear();
        changedPool.Push(changed);
    }

    /// <summary>
    /// Stores the new state and lists the objects whose state changed, parents first. An unchanged
    /// object ends the walk, since its children depend on nothing else above them: if A is switched
    /// off and its child B was already off, only A is listed and nothing below B is visited.
    /// </summary>
    private static void MarkActivation(GameObject go, bool parentActive, List<GameObject> changed)
    {
        bool now = go.activeSelfValue && parentActive && !go.IsDestroyed;
        if (now == go.activeInHierarchyValue)
        {
            return;
        }

        go.activeInHierarchyValue = now;
        changed.Add(go);
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            MarkActivation(ch[i].gameObject, now, changed);
        }
    }

    // ---- lookups ----

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class => ScanComponents<T>(null, includeInactive);

    /// <summary>
    /// Empties the given list first, so a caller can reuse it; FindAllByTag instead adds to what is
    /// there.
    /// </summary>
    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive)
        where T : class
    {
        results.Clear();
        ScanComponents(results, includeInactive);
    }

    /// <summary>The live components of type <typeparamref name="T"/>, in object order: the first one, or, given a list, all of them added to it.</summary>
    private T? ScanComponents<T>(List<T>? results, bool includeInactive)
        where T : class
    {
        // Indexes with a fresh count, so objects added to the list during the scan do not break
        // it.
        for (int i = 0; i < live.Count; i++)
        {
            var go = live[i];
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchyValue))
            {
                continue;
            }

            var comps = go.components;
            for (int j = 0; j < comps.Count; j++)
            {
                // T may be an interface, and an object with several matching components adds each
                // of them to the list.
                if (comps[j] is T t && !comps[j].IsDestroyed)
                {
                    if (results == null)
                    {
                        return t;
                    }

                    results.Add(t);
                }
            }
        }

        // Reached when nothing matched, and also after filling a list, so the return value has
        // meaning only without one.
        return null;
    }

    /// <summary>Every behaviour on an active object, in object order; the snapshot a game-wide broadcast iterates.</summary>
    public void SnapshotBehaviours(List<Behaviour> results) => FindObjectsOfType(results, includeInactive: false);

    /// <summary>
    /// Walks the live list and returns the first match; inactive objects are not found, nor are
    /// templates or objects of a scene still being built, since those are not in that list.
    /// </summary>
    internal GameObject? FindByName(string name)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var go = live[i];
            if (!go.IsDestroyed && go.activeInHierarchyValue && go.name == name)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>
    /// Same walk and limits as FindByName, with the comparison left to CompareTag.
    /// </summary>
    internal GameObject? FindByTag(string tag)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var go = live[i];
            if (!go.IsDestroyed && go.activeInHierarchyValue && go.CompareTag(tag))
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>
    /// The caller must clear the list beforehand if it wants only the new matches.
    /// </summary>
    internal void FindAllByTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var go = live[i];
            if (!go.IsDestroyed && go.activeInHierarchyValue && go.CompareTag(tag))
            {
                results.Add(go);
            }
        }
    }

    /// <summary>Every live object, in creation order (for tools and the trace).</summary>
    public IReadOnlyList<GameObject> Objects => live;
}
