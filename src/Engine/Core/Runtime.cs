namespace Lanternfield.Engine;

/// <summary>
/// One running game world: its objects, the frame loop, time, routines, delayed calls, scenes and
/// templates. Gameplay code reaches it through <see cref="Current"/> (one per thread, so tests can
/// run worlds side by side). The frame is the table in <see cref="Schedule"/>: its phases in
/// order, each with the engine's own work and the systems other layers add by name
/// (<see cref="AddSystem(FrameStage, string, Action, string?, string?)"/>). This file holds the
/// loop; the object registry (creation, activation, lookups), removal and copies have files of
/// their own.
/// </summary>
public sealed partial class Runtime : IDisposable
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
    private float fixedStepLength;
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
        Schedule = new FrameSchedule();

        // The engine's own work, at fixed places in each phase. Start points open the phases
        // that run behaviours (and every fixed step), so a behaviour always has its Start before
        // its first FixedUpdate, Update or LateUpdate.
        Schedule.AddEarly(FrameStage.Physics, "Start points", RunStarts);
        Schedule.AddEarly(FrameStage.Physics, "fixed steps", RunFixedSteps);
        Schedule.AddFixedEarly("Start points", RunStarts);
        Schedule.AddFixedEarly("FixedUpdate", () => RunList(fixedList));
        Schedule.AddFixedLate("fixed-step routines", () => Routines.RunFixedWaits());
        Schedule.AddEarly(FrameStage.Update, "Start points", RunStarts);
        Schedule.AddEarly(FrameStage.Update, "Update", () => RunList(updateList));
        Schedule.AddEarly(FrameStage.Routines, "frame routines", () => Routines.RunFrameWaits());
        Schedule.AddEarly(FrameStage.Routines, "delayed calls", () => Invokes.RunDue());
        Schedule.AddEarly(FrameStage.Routines, "delayed removals", RunDelayedRemovals);
        Schedule.AddEarly(FrameStage.LateUpdate, "Start points", RunStarts);
        Schedule.AddEarly(FrameStage.LateUpdate, "LateUpdate", () => RunList(lateList));
        Schedule.AddEarly(FrameStage.Removal, "removals", ProcessRemovals);
        Schedule.AddEarly(FrameStage.Removal, "scene loading", StepSceneLoading);
        Schedule.AddLate(FrameStage.Draw, "OnGUI", () => RunList(guiList));
        Schedule.AddEarly(FrameStage.EndOfFrame, "end-of-frame routines", RunEndOfFrame);
    }

    private readonly Dictionary<Type, object> locals = new();

    /// <summary>The runtime's own instance of a holder type, made on first use (<see cref="RuntimeLocal{T}"/> keeps its slots here).</summary>
    internal TLocal Local<TLocal>()
        where TLocal : class, new()
    {
        if (!locals.TryGetValue(typeof(TLocal), out var v))
        {
            v = new TLocal();
            locals.Add(typeof(TLocal), v);
        }

        return (TLocal)v;
    }

    /// <summary>The frame as data: phases in order, each with its systems.</summary>
    public FrameSchedule Schedule { get; }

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

    /// <summary>
    /// Adds a named system to a phase of every frame, after the phase's own work; among the added
    /// systems the order comes from <paramref name="after"/> and <paramref name="before"/> (names
    /// of other systems of the phase), then from the names.
    /// </summary>
    public void AddSystem(FrameStage stage, string name, Action system, string? after = null, string? before = null) => Schedule.Add(stage, name, system, after, before);

    /// <summary>Adds a system named after its method (tests and tools; the engine names its own).</summary>
    public void AddSystem(FrameStage stage, Action system) => Schedule.Add(stage, system.Method.DeclaringType?.Name + "." + system.Method.Name, system);

    public void RemoveSystem(FrameStage stage, Action system) => Schedule.Remove(stage, system);

    /// <summary>Adds a named system to each physics step, after FixedUpdate (the physics world steps here). Gets the step in seconds.</summary>
    public void AddFixedSystem(string name, Action<float> system) => Schedule.AddFixed(name, system, () => fixedStepLength);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds: every phase of <see cref="Schedule"/> in order.</summary>
    public void Step(float unscaledDelta)
    {
        var previous = current;
        current = this;
        InFrame = true;
        try
        {
            Clock.BeginFrame(unscaledDelta);
            for (int i = 0; i < FrameSchedule.Phases.Count; i++)
            {
                Schedule.Run(FrameSchedule.Phases[i].Stage);
            }
        }
        finally
        {
            InEndOfFrame = false;
            InFrame = false;
            current = previous ?? this;
        }
    }

    // As many fixed steps as the game clock has moved past, none while the time scale is 0.
    private void RunFixedSteps()
    {
        double stepLength = Clock.fixedDeltaTime;
        while (stepLength > 0 && Clock.fixedTimeExact + stepLength <= Clock.timeExact + 1e-9)
        {
            Clock.fixedTimeExact += stepLength;
            Clock.inFixedStep = true;
            fixedStepLength = (float)stepLength;
            try
            {
                Schedule.RunFixed();
            }
            finally
            {
                Clock.inFixedStep = false;
            }
        }
    }

    // A background load builds a chunk or activates; the old scene's objects go at once.
    private void StepSceneLoading()
    {
        Scenes.StepBackground();
        ProcessRemovals();
    }

    private void RunEndOfFrame()
    {
        InEndOfFrame = true;
        Routines.RunEndOfFrame();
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

    // One moment for every behaviour of a list, in the list's order: those that still want it,
    // have had their Start and are active and enabled. The moment is called straight (no delegate
    // per call); one guard round the loop reports a behaviour's fault, as Call does, and the loop
    // goes on with the next behaviour.
    private void RunList(BehaviourList list)
    {
        list.Flush();
        int count = list.Count;
        int i = 0;
        while (i < count)
        {
            try
            {
                switch (list.Flag)
                {
                    case MomentSet.Update:
                        RunMoment<UpdateMoment>(list, ref i, count);
                        break;
                    case MomentSet.LateUpdate:
                        RunMoment<LateUpdateMoment>(list, ref i, count);
                        break;
                    case MomentSet.FixedUpdate:
                        RunMoment<FixedUpdateMoment>(list, ref i, count);
                        break;
                    case MomentSet.OnGUI:
                        RunMoment<OnGUIMoment>(list, ref i, count);
                        break;
                    default:
                        i = count;
                        break;
                }
            }
            catch (Exception ex) when (!RethrowBehaviourErrors)
            {
                var b = list[i];
                Log.Error($"{b.GetType().Name}.{MomentName(list.Flag)} on '{b.gameObjectOrNull?.name}' failed: {ex}");
                i++;
            }
        }
    }

    // Each moment a struct, so the loop below is compiled once per moment with the call made
    // straight, as four hand-written loops would be.
    private interface IMoment
    {
        static abstract MomentSet Flag { get; }

        static abstract void Run(Behaviour b);
    }

    private struct UpdateMoment : IMoment
    {
        public static MomentSet Flag => MomentSet.Update;

        public static void Run(Behaviour b) => b.RunUpdate();
    }

    private struct LateUpdateMoment : IMoment
    {
        public static MomentSet Flag => MomentSet.LateUpdate;

        public static void Run(Behaviour b) => b.RunLateUpdate();
    }

    private struct FixedUpdateMoment : IMoment
    {
        public static MomentSet Flag => MomentSet.FixedUpdate;

        public static void Run(Behaviour b) => b.RunFixedUpdate();
    }

    private struct OnGUIMoment : IMoment
    {
        public static MomentSet Flag => MomentSet.OnGUI;

        public static void Run(Behaviour b) => b.RunOnGUI();
    }

    private static void RunMoment<TMoment>(BehaviourList list, ref int i, int count)
        where TMoment : struct, IMoment
    {
        for (; i < count; i++)
        {
            var b = list[i];
            if ((b.wantedLists & TMoment.Flag) != 0 && b.startCalled && b.isActiveAndEnabled)
            {
                TMoment.Run(b);
            }
        }
    }

    private static string MomentName(MomentSet flag) => flag switch
    {
        MomentSet.Update => "Update",
        MomentSet.LateUpdate => "LateUpdate",
        MomentSet.FixedUpdate => "FixedUpdate",
        _ => "OnGUI",
    };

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
