using System.Collections;

namespace Lanternfield.Engine;

/// <summary>
/// Base of every gameplay script. The loop calls a moment only on types that override it.
///
/// Callback order for one behaviour:
/// Awake (once, when its object first becomes active) → OnEnable → Start (once, at the next Start
/// point) → per frame: FixedUpdate (0..n physics steps) and the contact messages, Update, routines
/// and delayed calls, LateUpdate, OnGUI → OnDisable (when disabled or its object deactivates) →
/// OnDestroy (when removed).
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledValue = true;

    internal MomentSet moments;
    internal bool awakeCalled;
    internal bool startCalled;
    internal bool enableCalled;
    internal bool startQueued;
    internal MomentSet wantedLists;
    internal MomentSet presentLists;
    internal MomentSet queuedLists;

    protected Behaviour()
    {
        moments = MomentCache.For(GetType());
    }

    /// <summary>A disabled behaviour gets no per-frame moments; its routines and delayed calls go on.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
            {
                return;
            }

            enabledValue = value;
            var go = gameObjectOrNull;
            if (go?.runtime != null && go.home == ObjectHome.Live && !IsDestroyed)
            {
                go.runtime.OnBehaviourEnabledChanged(this);
            }
        }
    }

    public bool isActiveAndEnabled => enabledValue && !IsDestroyed && gameObjectOrNull is { activeInHierarchy: true };

    internal GameObject? gameObjectOrNull => Owner;

    // ---- moments ----
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    protected virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    /// <summary>The immediate-mode GUI pass, once per drawn frame.</summary>
    protected virtual void OnGUI()
    {
    }

    protected virtual void OnDestroy()
    {
    }


    // ---- entry points the runtime calls (the moments stay protected for gameplay code) ----
    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunOnDisable() => OnDisable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunOnGUI() => OnGUI();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);

    internal void RunOnTriggerStay2D(Collider2D other) => OnTriggerStay2D(other);

    internal void RunOnTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);

    internal void RunOnCollisionEnter2D(Collision2D other) => OnCollisionEnter2D(other);

    internal void RunOnCollisionStay2D(Collision2D other) => OnCollisionStay2D(other);

    internal void RunOnCollisionExit2D(Collision2D other) => OnCollisionExit2D(other);

    // ---- timed routines ----

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.RequireCurrent().Routines.Start(this, routine);

    /// <summary>Starts a routine by method name (a method without arguments returning IEnumerator).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var e = MethodCache.CallForRoutine(this, methodName);
        return e == null ? null : StartCoroutine(e);
    }

    /// <summary>
    /// Stops <paramref name="previous"/> (when it runs) and starts <paramref name="routine"/> in
    /// its place, reusing the routine object: for a routine started over and over (a hit's
    /// push-back), so that a start makes no new object. Keep the returned handle in place of the old one.
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine? previous, IEnumerator routine) => Runtime.RequireCurrent().Routines.Restart(this, previous, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
        {
            Runtime.RequireCurrent().Routines.Stop(routine);
        }
    }

    /// <summary>Stops the routine started from this exact iterator object.</summary>
    public void StopCoroutine(IEnumerator routine) => Runtime.RequireCurrent().Routines.Stop(this, routine);

    public void StopAllCoroutines() => Runtime.Current?.Routines.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Calls a method of this behaviour by name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.RequireCurrent().Invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls a method by name after <paramref name="delay"/>, then every <paramref name="rate"/> seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        Runtime.RequireCurrent().Invokes.Schedule(this, methodName, delay, rate);

    public void CancelInvoke() => Runtime.Current?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Runtime.Current?.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => Runtime.Current?.Invokes.IsPending(this, null) ?? false;

    public bool IsInvoking(string methodName) => Runtime.Current?.Invokes.IsPending(this, methodName) ?? false;
}
