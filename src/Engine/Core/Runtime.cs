using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// One running game world: its objects, the frame loop, time, routines, delayed calls, scenes and
/// templates. Gameplay code reaches it through <see cref="Current"/> (one per thread, so tests can
/// run worlds side by side). The frame's steps are listed once, in <see cref="Step"/>; systems
/// such as input, physics, drawing and tracing hook into a stage with <see cref="AddSystem"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    private readonly List<GameObject> live = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> startBatch = new();
    private readonly List<EngineObject> removals = new();
    private readonly List<(EngineObject Target, double Due)> delayedRemovals = new();
    private readonly BehaviourList fixedList = new(MomentSet.FixedUpdate);
    private readonly BehaviourList updateList = new(MomentSet.Update);
    private readonly BehaviourList lateList = new(MomentSet.LateUpdate);
    private readonly BehaviourList guiList = new(MomentSet.OnGUI);
    private readonly List<Action>[] systems;
    private readonly List<Action<float>> fixedSystems = new();
    private readonly Stack<SceneBuild?> buildTargets = new();
    private readonly Stack<List<GameObject>> changedPool = new();
    private int templateDepth;
    private bool liveDirty;

    public Runtime()
    {
        Clock = new GameClock();
        Routines = new RoutineScheduler(this);
        Invokes = new DelayedCallScheduler(this);
        Scenes = new SceneLoader(this);
        Templates = new TemplateStore(this);
        EmptyScene = new Scene("", -1) { isLoaded = true };
        KeptScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        systems = new List<Action>[8];
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i] = new List<Action>();
        }
    }

    /// <summary>The runtime gameplay code on this thread talks to.</summary>
    public static Runtime? Current
    {
        get => current;
        set => current = value;
    }

    public GameClock Clock { get; }

    public RoutineScheduler Routines { get; }

    public DelayedCallScheduler Invokes { get; }

    public SceneLoader Scenes { get; }

    public TemplateStore Templates { get; }

    /// <summary>Services that other layers attach (physics world, input system, audio); found by type.</summary>
    public ServiceSet Services { get; } = new();

    /// <summary>When true an exception thrown by a behaviour's moment propagates (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowBehaviourErrors { get; set; }

    /// <summary>True between the start and the end of <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }

    internal bool InEndOfFrame { get; private set; }

    /// <summary>Number of live objects (all scenes, active or not).</summary>
    public int ObjectCount => live.Count;

    internal Scene EmptyScene { get; }

    internal Scene KeptScene { get; }

    public static Runtime RequireCurrent() =>
        current ?? throw new InvalidOperationException("No engine runtime is current on this thread; create one and set Runtime.Current (the headless runner does).");

    /// <summary>Adds work to a stage of every frame, after the stage's own work.</summary>
    public void AddSystem(FrameStage stage, Action system) => systems[(int)stage].Add(system);

    public void RemoveSystem(FrameStage stage, Action system) => systems[(int)stage].Remove(system);

    /// <summary>Adds work to each physics step, after FixedUpdate (the physics world steps here). Gets the step in seconds.</summary>
    public void AddFixedSystem(Action<float> system) => fixedSystems.Add(system);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        var previous = current;
        current = this;
        InFrame = true;
        try
        {
            Clock.BeginFrame(unscaledDelta);

            // 1. Input
            RunSystems(FrameStage.Input);

            // 2. Physics steps
            RunStarts();
            double stepLength = Clock.fixedDeltaTime;
            while (stepLength > 0 && Clock.fixedTimeExact + stepLength <= Clock.timeExact + 1e-9)
            {
                Clock.fixedTimeExact += stepLength;
                Clock.inFixedStep = true;
                try
                {
                    RunStarts();
                    RunList(fixedList);
                    for (int i = 0; i < fixedSystems.Count; i++)
                    {
                        fixedSystems[i]((float)stepLength);
                    }

                    Routines.RunFixedWaits();
                }
                finally
                {
                    Clock.inFixedStep = false;
                }
            }

            RunSystems(FrameStage.Physics);

            // 3. Update
            RunStarts();
            RunList(updateList);
            RunSystems(FrameStage.Update);

            // 4. Routines and delayed calls
            Routines.RunFrameWaits();
            Invokes.RunDue();
            RunDelayedRemovals();
            RunSystems(FrameStage.Routines);

            // 5. LateUpdate
            RunStarts();
            RunList(lateList);
            RunSystems(FrameStage.LateUpdate);

            // 6. Removals and scene activation
            ProcessRemovals();
            Scenes.StepBackground();
            ProcessRemovals();
            RunSystems(FrameStage.Removal);

            // 7. Draw and the GUI pass
            RunSystems(FrameStage.Draw);
            RunList(guiList);

            // 8. End of frame
            InEndOfFrame = true;
            Routines.RunEndOfFrame();
            RunSystems(FrameStage.EndOfFrame);
        }
        finally
        {
            InEndOfFrame = false;
            InFrame = false;
            current = previous ?? this;
        }
    }

    // ---- placement of new objects ----

    /// <summary>While the returned scope is open, new objects become part of <paramref name="build"/> instead of the world.</summary>
    public IDisposable BuildInto(SceneBuild build)
    {
        buildTargets.Push(build);
        return new Scope(() => buildTargets.Pop());
    }

    /// <summary>While the returned scope is open, new objects are templates.</summary>
    public IDisposable BuildTemplates()
    {
        templateDepth++;
        return new Scope(() => templateDepth--);
    }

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

        MakeLive(go, ActiveSceneOrEmpty);
        go.activeInHierarchyValue = go.activeSelfValue;
    }

    private Scene ActiveSceneOrEmpty => Scenes.ActiveScene ?? EmptyScene;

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
            if (root.transform.parent == null && !root.IsDestroyed)
            {
                Collect(root, order);
            }
        }

        foreach (var go in order)
        {
            MakeLive(go, scene);
            var p = go.transform.parent;
            go.activeInHierarchyValue = go.activeSelfValue && (p == null || p.gameObject.activeInHierarchyValue);
        }

        WakeAll(order);
    }

    private void WakeAll(List<GameObject> order)
    {
        foreach (var go in order)
        {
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
            if (!go.activeInHierarchy)
            {
                continue;
            }

            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.IsDestroyed && go.activeInHierarchy)
                {
                    AwakeAndEnable(b);
                }
            }
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            Collect(ch[i].gameObject, into);
        }
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (!b.awakeCalled)
        {
            b.awakeCalled = true;
            if ((b.moments & MomentSet.Awake) != 0)
            {
                Call(b, static x => x.RunAwake(), "Awake");
            }
        }

        if (b.enabled && !b.enableCalled && !b.IsDestroyed && b.gameObject.activeInHierarchy)
        {
            b.enableCalled = true;
            Register(b);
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

    private void Unregister(Behaviour b)
    {
        fixedList.Unregister(b);
        updateList.Unregister(b);
        lateList.Unregister(b);
        guiList.Unregister(b);
    }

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

    internal void OnParentChanged(GameObject go)
    {
        var parent = go.transform.parent?.gameObject;
        if (go.home == ObjectHome.Live)
        {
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
        var p = go.transform.parent;
        bool parentActive = p == null || p.gameObject.activeInHierarchyValue;
        Propagate(go, parentActive);
    }

    // The whole subtree takes its new state first, then the moments run in tree order, so an
    // OnEnable that looks at its children already finds them active (and an OnDisable finds them
    // inactive). Lists are pooled because SetActive is on per-frame paths (pooled effects).
    private void Propagate(GameObject go, bool parentActive)
    {
        var changed = changedPool.Count > 0 ? changedPool.Pop() : new List<GameObject>();
        MarkActivation(go, parentActive, changed);
        for (int n = 0; n < changed.Count; n++)
        {
            var g = changed[n];
            var comps = g.components;
            if (g.activeInHierarchyValue)
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (!comps[i].IsDestroyed)
                    {
                        comps[i].OnActiveChanged(true);
                    }
                }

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
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Behaviour b)
                    {
                        DisableBehaviour(b);
                    }
                }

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

    // ---- the per-frame lists ----

    private void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var b = startBatch[i];
                b.startQueued = false;
                if (b.startCalled || !b.isActiveAndEnabled)
                {
                    continue; // a behaviour disabled before its Start is queued again when enabled
                }

                b.startCalled = true;
                if ((b.moments & MomentSet.Start) != 0)
                {
                    Call(b, static x => x.RunStart(), "Start");
                }
            }
        }

        startBatch.Clear();
    }

    private void RunList(BehaviourList list)
    {
        list.Flush();
        int count = list.Count;
        var flag = list.Flag;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!list.Wants(b) || !b.startCalled || !b.isActiveAndEnabled)
            {
                continue;
            }

            switch (flag)
            {
                case MomentSet.Update:
                    Call(b, static x => x.RunUpdate(), "Update");
                    break;
                case MomentSet.LateUpdate:
                    Call(b, static x => x.RunLateUpdate(), "LateUpdate");
                    break;
                case MomentSet.FixedUpdate:
                    Call(b, static x => x.RunFixedUpdate(), "FixedUpdate");
                    break;
                case MomentSet.OnGUI:
                    Call(b, static x => x.RunOnGUI(), "OnGUI");
                    break;
            }
        }
    }

    private void RunSystems(FrameStage stage)
    {
        var list = systems[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            list[i]();
        }
    }

    /// <summary>Calls one moment, so that a fault in one behaviour is reported and the frame goes on.</summary>
    internal void Call(Behaviour b, Action<Behaviour> moment, string momentName)
    {
        if (RethrowBehaviourErrors)
        {
            moment(b);
            return;
        }

        try
        {
            moment(b);
        }
        catch (Exception ex)
        {
            Log.Error($"{b.GetType().Name}.{momentName} on '{b.gameObjectOrNull?.name}' failed: {ex}");
        }
    }

    /// <summary>Runs a contact or other message on a behaviour with the same fault handling as the moments.</summary>
    public void Deliver<TArg>(Behaviour b, Action<Behaviour, TArg> message, TArg arg, string messageName)
    {
        if (RethrowBehaviourErrors)
        {
            message(b, arg);
            return;
        }

        try
        {
            message(b, arg);
        }
        catch (Exception ex)
        {
            Log.Error($"{b.GetType().Name}.{messageName} on '{b.gameObjectOrNull?.name}' failed: {ex}");
        }
    }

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

        delayedRemovals.Add((target, Clock.timeExact + delay));
    }

    private void RunDelayedRemovals()
    {
        if (delayedRemovals.Count == 0)
        {
            return;
        }

        double now = Clock.timeExact;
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
        if (go.removed)
        {
            return;
        }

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
            MarkTree(child);
            RemoveTree(child, detach: false);
        }

        go.removed = true;
        liveDirty = true;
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

        go.components.Remove(c);
    }

    /// <summary>Throws away objects of a build that never went live.</summary>
    internal void DiscardBuilt(List<GameObject> roots)
    {
        foreach (var r in roots)
        {
            MarkTree(r);
        }

        roots.Clear();
    }

    /// <summary>Removes every object of a scene at once (a scene change), kept objects excepted.</summary>
    internal void UnloadScene(Scene scene)
    {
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

        root.scene?.roots.Remove(root);
        if (!KeptScene.roots.Contains(root))
        {
            KeptScene.roots.Add(root);
        }

        SetSceneOfTree(root, KeptScene);
    }

    // ---- lookups ----

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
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
                if (comps[j] is T t && !comps[j].IsDestroyed)
                {
                    return t;
                }
            }
        }

        return null;
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive)
        where T : class
    {
        results.Clear();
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
                if (comps[j] is T t && !comps[j].IsDestroyed)
                {
                    results.Add(t);
                }
            }
        }
    }

    /// <summary>Every behaviour on an active object, in object order; the snapshot a game-wide broadcast iterates.</summary>
    public void SnapshotBehaviours(List<Behaviour> results) => FindObjectsOfType(results, includeInactive: false);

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

    /// <summary>Ends the world: every object is removed with its OnDisable and OnDestroy (so singletons let go), then the services are disposed.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        var previous = current;
        current = this;
        try
        {
            var loaded = Scenes.ActiveScene;
            if (loaded != null)
            {
                UnloadScene(loaded);
            }

            UnloadScene(KeptScene);
            UnloadScene(EmptyScene);
            Routines.StopEverything();
            Invokes.Clear();
        }
        finally
        {
            current = previous == this ? null : previous;
            Services.DisposeAll();
        }
    }

    private bool disposed;

    private sealed class Scope : IDisposable
    {
        private Action? onDispose;

        public Scope(Action onDispose) => this.onDispose = onDispose;

        public void Dispose()
        {
            onDispose?.Invoke();
            onDispose = null;
        }
    }
}
