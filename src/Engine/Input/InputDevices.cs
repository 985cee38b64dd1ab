namespace Lanternfield.Engine;

/// <summary>
/// The state of every keyboard and gamepad control, addressed by control path ("&lt;Keyboard&gt;/space",
/// "&lt;Gamepad&gt;/leftStick/left"). Paths compare case-insensitively. The host and the tests call
/// <see cref="Press"/>, <see cref="Release"/> and <see cref="SetValue"/> at any time on the frame thread;
/// the changes are queued and only take effect, in call order, when <see cref="InputSystem.Update"/>
/// runs at the start of the next frame, so gameplay sees input change at one point per frame.
/// </summary>
public sealed class InputDevices
{
    /// <summary>Default value at or above which an analog control (stick direction, trigger) counts as pressed.</summary>
    public const float DefaultPressThreshold = 0.5f;

    private readonly Dictionary<string, int> slotByPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> paths = new();
    private float[] values = new float[64];
    private List<Change> pending = new();
    private List<Change> applying = new();

    internal InputDevices()
    {
    }

    /// <summary>Value in (0, 1] at or above which a control counts as pressed (for buttons and analog alike).</summary>
    public float PressThreshold { get; set; } = DefaultPressThreshold;

    /// <summary>True while a gamepad is plugged in; the host keeps it up to date, gameplay watches it change.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Control presses applied so far (each control going from released to pressed counts one).</summary>
    public long PressCount { get; internal set; }

    /// <summary>The control whose press was applied last ("&lt;Keyboard&gt;/space"), null before any; tells which device the player uses.</summary>
    public string? LastPressed { get; internal set; }

    /// <summary>Number of changes queued for the next <see cref="InputSystem.Update"/>.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Queues a full press (value 1) of a digital or analog control.</summary>
    public void Press(string controlPath) => Queue(controlPath, 1f);

    /// <summary>Queues a release (value 0).</summary>
    public void Release(string controlPath) => Queue(controlPath, 0f);

    /// <summary>Queues an analog value, clamped to [0, 1]; one direction of a stick is its own path.</summary>
    public void SetValue(string controlPath, float value)
    {
        if (float.IsNaN(value))
        {
            value = 0f;
        }

        Queue(controlPath, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>
    /// Queues a release of every control of one device ("&lt;Gamepad&gt;") or of all devices (null),
    /// for an unplugged pad or a window that lost focus, so no action stays held.
    /// </summary>
    public void ReleaseDevice(string? device = null)
    {
        for (int slot = 0; slot < paths.Count; slot++)
        {
            if (values[slot] == 0f && !HasPending(slot))
            {
                continue;
            }

            if (device == null || BelongsTo(paths[slot], device))
            {
                pending.Add(new Change(slot, 0f));
            }
        }
    }

    /// <summary>Whether the control's current (applied) value is at or above <see cref="PressThreshold"/>.</summary>
    public bool IsPressed(string controlPath) => GetValue(controlPath) >= PressThreshold;

    /// <summary>The control's current (applied) value in [0, 1]; 0 for a control never touched.</summary>
    public float GetValue(string controlPath)
    {
        ArgumentNullException.ThrowIfNull(controlPath);
        return slotByPath.TryGetValue(controlPath, out int slot) ? values[slot] : 0f;
    }

    internal float ValueAt(int slot) => values[slot];

    internal string PathAt(int slot) => paths[slot];

    internal int SlotCount => paths.Count;

    /// <summary>The slot of a path, made on first use so bindings and devices meet without a registry.</summary>
    internal int GetOrCreateSlot(string controlPath)
    {
        if (slotByPath.TryGetValue(controlPath, out int slot))
        {
            return slot;
        }

        slot = paths.Count;
        paths.Add(controlPath);
        slotByPath.Add(controlPath, slot);
        if (slot >= values.Length)
        {
            Array.Resize(ref values, values.Length * 2);
        }

        return slot;
    }

    /// <summary>Hands the queued changes to the caller and starts a fresh queue for changes made meanwhile.</summary>
    internal List<Change> TakePending()
    {
        (pending, applying) = (applying, pending);
        pending.Clear();
        return applying;
    }

    internal void SetApplied(int slot, float value) => values[slot] = value;

    internal static bool BelongsTo(string path, string device)
    {
        if (device.EndsWith('/'))
        {
            device = device[..^1];
        }

        return path.Length > device.Length
            && path[device.Length] == '/'
            && path.StartsWith(device, StringComparison.OrdinalIgnoreCase);
    }

    private bool HasPending(int slot)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Slot == slot)
            {
                return true;
            }
        }

        return false;
    }

    private void Queue(string controlPath, float value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(controlPath);
        pending.Add(new Change(GetOrCreateSlot(controlPath), value));
    }

    internal readonly record struct Change(int Slot, float Value);
}
