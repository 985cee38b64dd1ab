namespace Lanternfield.Engine;

/// <summary>
/// Plays a state machine of sprite-frame clips on its object, driven by parameters set by name
/// (bool, float, int, trigger). <see cref="controller"/> names a controller file
/// (content/animations/NAME.anim.json). Once per frame, right after Update: the first transition
/// (in file order) that may fire moves to its state, using up the triggers it tested; otherwise the
/// state's clip advances by the frame's game time times <see cref="speed"/>. Speed 0 freezes
/// the pose and the state machine; a disabled animator does nothing at all. The shown frame's
/// sprite goes to the object's SpriteRenderer and is also offered as <see cref="CurrentSprite"/>;
/// a state's tracks fade, move and scale the object (see content/animations/README.md).
/// A parameter name the controller lacks logs one warning per controller and name and is ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Name of the controller file without its extension ("player").</summary>
    public string controller = "";

    /// <summary>Playback speed factor: 1 normal, 0 frozen.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode;

    [NonSerialized] private AnimatorController? bound;
    [NonSerialized] private string? boundName;
    [NonSerialized] private float[] values = Array.Empty<float>();
    [NonSerialized] private int state = -1;
    [NonSerialized] private float stateTime;
    [NonSerialized] private int frame = -1;
    [NonSerialized] private int lastStep = -1;
    [NonSerialized] private int shownStep = -1;
    [NonSerialized] private bool warnedMissing;
    [NonSerialized] private Sprite? sprite;
    [NonSerialized] private System.Numerics.Vector2 appliedOffset;
    [NonSerialized] private float appliedScale = 1f;
    [NonSerialized] private bool wasActive;

    // Found once and kept: the sprite renderer fed with frames (re-found when it goes), the system
    // of the runtime the object lives in, and the parameter indices of the names asked for last.
    [NonSerialized] private SpriteRenderer? spriteRenderer;
    [NonSerialized] private AnimationSystem? system;
    [NonSerialized] private Runtime? systemOf;
    // Made with the animator (at load, or when a copy is made) rather than at its first parameter in play.
    [NonSerialized] private readonly NameSlot[] nameSlots = new NameSlot[NameSlots];
    [NonSerialized] private int usedSlots;
    [NonSerialized] private int nextSlot;

    /// <summary>Runs when the shown frame changes (a new sprite to draw).</summary>
    public event Action<Animator>? FrameChanged;

    /// <summary>The controller in use; setting one restarts from its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => Bound();
        set
        {
            controller = value?.Name ?? "";
            Bind(value);
        }
    }

    public string? CurrentStateName => Bound() is { } c && state >= 0 ? c.States[state].Name : null;

    /// <summary>Index of the frame shown in the current state's clip.</summary>
    public int CurrentFrame => frame;

    /// <summary>Sprite name of the frame shown now.</summary>
    public string? CurrentFrameName => Bound() is { } c && state >= 0 && frame >= 0 ? c.States[state].Frames[frame] : null;

    /// <summary>The frame's sprite; null when the art lacks it or no art is attached.</summary>
    public Sprite? CurrentSprite => sprite;

    /// <summary>Passes through the current state's clip: 0.5 halfway through the first, 1 at its end.</summary>
    public float normalizedTime => Bound() is { } c && state >= 0 && c.States[state].Length > 0 ? stateTime / c.States[state].Length : 0f;

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    public bool HasParameter(string name) => Bound()?.ParameterIndex(name) >= 0;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f, "SetBool");

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value, "SetFloat");

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value, "SetInteger");

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f, "SetTrigger");

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f, "ResetTrigger");

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool, "GetBool") != 0f;

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float, "GetFloat");

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int, "GetInteger");

    /// <summary>Jumps to a state by name, from its first frame.</summary>
    public void Play(string stateName)
    {
        var c = Bound();
        if (c == null)
        {
            return;
        }

        int s = c.StateIndex(stateName);
        if (s < 0)
        {
            if (c.ShouldWarn("s:" + stateName))
            {
                Log.Warning($"Animator on '{name}' ({c.Name}): no state \"{stateName}\"; Play ignored.");
            }

            return;
        }

        Enter(s);
    }

    /// <summary>One frame of the state machine; <paramref name="delta"/> in seconds.</summary>
    internal void Advance(float delta)
    {
        var c = Bound();
        if (c == null || state < 0 || speed <= 0f)
        {
            return;
        }

        var leaving = c.TransitionsFrom[state];
        if (leaving.Length == 0 || !TryTransition(c, leaving))
        {
            stateTime += delta * speed * c.States[state].Speed;
        }

        var st = c.States[state];
        ShowFrame(st);
        if (st.Tracks.Length > 0)
        {
            ApplyTracks(st);
        }
    }

    private void ApplyTracks(AnimatorState st)
    {
        var tracks = st.Tracks;
        if (tracks.Length == 0 || IsDestroyed)
        {
            return;
        }

        var rt = GetComponent<RectTransform>();
        var t = transform;
        float length = st.Length;
        float time = st.Loop && length > 0 ? stateTime % length : MathF.Min(stateTime, length);
        var offset = appliedOffset;
        float scale = appliedScale;
        for (int i = 0; i < tracks.Length; i++)
        {
            float v = tracks[i].Sample(time);
            switch (tracks[i].Target)
            {
                case AnimatorTrackTarget.Alpha:
                    SetAlpha(v);
                    break;
                case AnimatorTrackTarget.X:
                    offset.X = v;
                    break;
                case AnimatorTrackTarget.Y:
                    offset.Y = v;
                    break;
                case AnimatorTrackTarget.Scale:
                    scale = v;
                    break;
            }
        }

        // Offsets and scale ride on top of wherever gameplay put the object this frame.
        var delta = offset - appliedOffset;
        if (delta != System.Numerics.Vector2.Zero)
        {
            if (rt != null)
            {
                rt.anchoredPosition += delta;
            }
            else
            {
                t.localPosition += new System.Numerics.Vector3(delta, 0);
            }
        }

        if (scale != appliedScale)
        {
            var baseScale = appliedScale == 0f ? System.Numerics.Vector3.One : t.localScale / appliedScale;
            t.localScale = baseScale * scale;
        }

        appliedOffset = offset;
        appliedScale = scale;
    }

    private void UndoTracks()
    {
        if (appliedOffset != System.Numerics.Vector2.Zero)
        {
            if (GetComponent<RectTransform>() is { } rt)
            {
                rt.anchoredPosition -= appliedOffset;
            }
            else
            {
                transform.localPosition -= new System.Numerics.Vector3(appliedOffset, 0);
            }
        }

        if (appliedScale != 1f && appliedScale != 0f)
        {
            transform.localScale /= appliedScale;
        }

        appliedOffset = default;
        appliedScale = 1f;
    }

    private void SetAlpha(float alpha)
    {
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g)
            {
                g.alpha = alpha;
                return;
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic gr:
                    gr.color = gr.color with { a = alpha };
                    break;
                case Renderer r:
                    r.color = r.color with { a = alpha };
                    break;
            }
        }
    }

    private bool TryTransition(AnimatorController c, AnimatorTransition[] transitions)
    {
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.ExitTime is { } exit)
            {
                float length = c.States[state].Length;
                if ((length > 0 ? stateTime / length : 0f) < exit)
                {
                    continue;
                }
            }

            var conditions = t.Conditions;
            bool holds = true;
            for (int k = 0; k < conditions.Length && holds; k++)
            {
                holds = conditions[k].Holds(values[conditions[k].Parameter]);
            }

            if (!holds)
            {
                continue;
            }

            for (int k = 0; k < conditions.Length; k++)
            {
                if (c.Parameters[conditions[k].Parameter].Type == AnimatorParameterType.Trigger)
                {
                    values[conditions[k].Parameter] = 0f;
                }
            }

            Enter(t.To);
            return true;
        }

        return false;
    }

    private void Enter(int s)
    {
        state = s;
        stateTime = 0f;
        frame = -1;
        lastStep = -1;
    }

    private void ShowFrame(AnimatorController c) => ShowFrame(c.States[state]);

    private void ShowFrame(AnimatorState st)
    {
        int n = st.Frames.Length;
        if (n == 0)
        {
            return;
        }

        int step = (int)MathF.Floor((stateTime * st.FramesPerSecond) + 1e-4f);
        if (step == shownStep && frame >= 0)
        {
            return; // the frame shown is this step's, and its events went out when it came
        }

        int shown = st.Loop ? step % n : Math.Min(step, n - 1);

        // Frame events fire once per frame shown, also for frames a long step skipped.
        if (st.Events.Length > 0 && step > lastStep)
        {
            int first = Math.Max(lastStep + 1, step - n + 1);
            for (int r = first; r <= step; r++)
            {
                if (!st.Loop && r >= n)
                {
                    break;
                }

                int f = r % n;
                for (int e = 0; e < st.Events.Length; e++)
                {
                    if (st.Events[e].Frame == f && !IsDestroyed)
                    {
                        gameObject.SendMessage(st.Events[e].Message, null, requireReceiver: true);
                    }
                }
            }
        }

        lastStep = Math.Max(lastStep, step);
        shownStep = step;
        if (shown == frame)
        {
            return;
        }

        frame = shown;
        sprite = OwnSystem()?.SpriteFor(st, shown);
        if (sprite != null && Renderer() is { } renderer)
        {
            renderer.sprite = sprite;
        }

        FrameChanged?.Invoke(this);
    }

    private AnimationSystem? OwnSystem()
    {
        var rt = gameObject.runtime;
        if (rt == null)
        {
            return null;
        }

        if (system == null || systemOf != rt)
        {
            system = rt.Services.Get<AnimationSystem>();
            systemOf = rt;
        }

        return system;
    }

    // The first live sprite renderer on the object. Components only join at the end of the list,
    // so the one found stays the first until it is removed.
    private SpriteRenderer? Renderer()
    {
        var r = spriteRenderer;
        if (r == null || r.IsDestroyed)
        {
            r = spriteRenderer = GetComponent<SpriteRenderer>();
        }

        return r;
    }

    private void Set(string name, AnimatorParameterType type, float value, string op)
    {
        int i = Index(name, type, op);
        if (i >= 0)
        {
            values[i] = type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
        }
    }

    private float Get(string name, AnimatorParameterType type, string op)
    {
        int i = Index(name, type, op);
        return i >= 0 ? values[i] : 0f;
    }

    private int Index(string parameter, AnimatorParameterType type, string op)
    {
        var c = Bound();
        if (c == null)
        {
            return -1;
        }

        int i = ParameterIndex(c, parameter);
        if (i < 0)
        {
            if (c.ShouldWarn("p:" + parameter))
            {
                Log.Warning($"Animator on '{name}' ({c.Name}): no parameter \"{parameter}\"; {op} ignored.");
            }

            return -1;
        }

        var actual = c.Parameters[i].Type;
        if (actual != type && !(type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger && op == "GetBool"))
        {
            if (c.ShouldWarn("t:" + parameter + op))
            {
                Log.Warning($"Animator on '{name}' ({c.Name}): \"{parameter}\" is a {actual.ToString().ToLowerInvariant()} parameter; {op} ignored.");
            }

            return -1;
        }

        return i;
    }

    // Game code passes the same name strings frame after frame: a few recent names (matched by
    // reference) skip the controller's table. Emptied whenever another controller is bound.
    private int ParameterIndex(AnimatorController c, string parameter)
    {
        var slots = nameSlots;
        for (int k = 0; k < usedSlots; k++)
        {
            if (ReferenceEquals(slots[k].Name, parameter))
            {
                return slots[k].Index;
            }
        }

        int i = c.ParameterIndex(parameter);
        if (usedSlots < NameSlots)
        {
            slots[usedSlots++] = new NameSlot(parameter, i);
        }
        else
        {
            slots[nextSlot] = new NameSlot(parameter, i);
            nextSlot = (nextSlot + 1) % NameSlots;
        }

        return i;
    }

    private const int NameSlots = 6;

    private readonly record struct NameSlot(string Name, int Index);

    private AnimatorController? Bound()
    {
        if (bound != null && ReferenceEquals(boundName, controller))
        {
            return bound;
        }

        if (bound != null && boundName == controller)
        {
            // The same name in another string: keep that one, so the next frames compare references.
            boundName = controller;
            return bound;
        }

        if (string.IsNullOrEmpty(controller))
        {
            return bound = null;
        }

        var rt = gameObjectOrNull?.runtime ?? Runtime.Current;
        var found = rt == null ? null : AnimationSystem.For(rt).Find(controller);
        if (found == null)
        {
            if (!warnedMissing)
            {
                warnedMissing = true;
                Log.Warning($"Animator on '{name}': there is no animation controller \"{controller}\" (content/animations/{controller}{AnimatorController.Extension}).");
            }

            return null;
        }

        Bind(found);
        return bound;
    }

    private void Bind(AnimatorController? c)
    {
        if (!ReferenceEquals(bound, c))
        {
            usedSlots = 0;
            nextSlot = 0;
        }

        bound = c;
        boundName = c?.Name;
        warnedMissing = false;
        state = -1;
        frame = -1;
        sprite = null;
        if (c == null)
        {
            values = Array.Empty<float>();
            return;
        }

        if (values.Length != c.Parameters.Length)
        {
            values = new float[c.Parameters.Length];
        }

        for (int i = 0; i < values.Length; i++)
        {
            values[i] = c.Parameters[i].Default;
        }

        if (c.DefaultState >= 0)
        {
            Enter(c.DefaultState);
            if (gameObjectOrNull?.runtime != null)
            {
                ShowFrame(c);
                ApplyTracks(c.States[state]);
            }
        }
    }

    internal override void OnBecameLive()
    {
        var rt = gameObject.runtime;
        if (rt == null)
        {
            return;
        }

        AnimationSystem.For(rt).Add(this);
        if (Bound() is { } c && state >= 0 && frame < 0)
        {
            ShowFrame(c);
            ApplyTracks(c.States[state]);
        }
    }

    /// <summary>An object shown again (a pooled effect, a panel) plays from its default state with default parameters.</summary>
    internal override void OnActiveChanged(bool active)
    {
        if (!active)
        {
            // Put the object back where gameplay had it, so whoever shows it again places it afresh.
            wasActive = true;
            UndoTracks();
            return;
        }

        if (wasActive && bound != null)
        {
            Bind(bound);
        }
    }

    internal override void OnRemoved() => gameObject.runtime?.Services.Get<AnimationSystem>()?.Remove(this);
}
