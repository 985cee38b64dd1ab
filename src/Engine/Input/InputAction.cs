using System.Runtime.CompilerServices;

namespace Lanternfield.Engine;

/// <summary>
/// A named action of an action map with its bindings. Subscribers of <see cref="started"/>,
/// <see cref="performed"/> and <see cref="canceled"/> are called synchronously from
/// <see cref="InputSystem.Update"/> (step 1 of the frame), one call per phase, in subscription order.
/// <para>Button: the first bound control to go down gives started then performed; the action stays
/// held while any bound control is down and gives canceled when the last one goes up.</para>
/// <para>PassThrough: every change of a bound control to a value above 0 gives performed with that
/// value; when every bound control is back at 0 it gives canceled. It has no started phase.</para>
/// <para>Enabling never reports a control that was already down: it counts once released and pressed
/// again. Disabling a held or actuated action reports canceled before it goes quiet.</para>
/// </summary>
public sealed class InputAction
{
    private readonly InputBinding[] bindingList;
    private CallbackList startedList;
    private CallbackList performedList;
    private CallbackList canceledList;

    // Per binding: the device slot it listens to (-1 when it listens to nothing) and whether it counts as held.
    private int[] slots;
    private bool[] down;
    private int downCount;
    private float lastValue;
    private string? lastControl;

    internal InputAction(InputActionMap map, string name, InputActionType type, Guid id, string? expectedControlType, InputBinding[] bindings)
    {
        actionMap = map;
        this.name = name;
        this.type = type;
        this.id = id;
        this.expectedControlType = expectedControlType;
        bindingList = bindings;
        slots = new int[bindings.Length];
        down = new bool[bindings.Length];
        Array.Fill(slots, -1);
    }

    public event Action<CallbackContext>? started
    {
        add => startedList.Add(value);
        remove => startedList.Remove(value);
    }

    public event Action<CallbackContext>? performed
    {
        add => performedList.Add(value);
        remove => performedList.Remove(value);
    }

    public event Action<CallbackContext>? canceled
    {
        add => canceledList.Add(value);
        remove => canceledList.Remove(value);
    }

    public string name { get; }

    public InputActionType type { get; }

    public Guid id { get; }

    public string? expectedControlType { get; }

    public InputActionMap actionMap { get; }

    public IReadOnlyList<InputBinding> bindings => bindingList;

    public bool enabled { get; private set; }

    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>Whether a Button is held, or a PassThrough control is above 0.</summary>
    public bool IsPressed() => enabled && phase == InputActionPhase.Performed;

    /// <summary>The value of the last report (1 or the analog value while held, 0 at rest).</summary>
    public TValue ReadValue<TValue>()
        where TValue : struct => CallbackContext.Convert<TValue>(phase == InputActionPhase.Performed ? lastValue : 0f, name);

    public void Enable()
    {
        if (enabled)
        {
            return;
        }

        var system = actionMap.asset.system;
        if (system == null)
        {
            Log.Warning($"Input action '{name}' of a disposed action asset cannot be enabled.");
            return;
        }

        enabled = true;
        phase = InputActionPhase.Waiting;
        downCount = 0;
        lastValue = 0f;
        lastControl = null;
        if (system.IsMuted(actionMap.name, name))
        {
            return;
        }

        var mask = actionMap.asset.bindingMask;
        var devices = actionMap.asset.devices;
        for (int i = 0; i < bindingList.Length; i++)
        {
            down[i] = false;
            slots[i] = -1;
            ref readonly var binding = ref bindingList[i];
            if (string.IsNullOrWhiteSpace(binding.path) || binding.isComposite || binding.isPartOfComposite)
            {
                continue;
            }

            if (mask is { } m && !m.Matches(binding))
            {
                continue;
            }

            string path = system.ResolvePath(actionMap.name, name, binding.path);
            if (devices != null && !OnAnyDevice(path, devices))
            {
                continue;
            }

            slots[i] = system.Devices.GetOrCreateSlot(path);
            system.AddListener(slots[i], this, i);
        }

        system.ActionEnabled(this);
    }

    public void Disable()
    {
        if (!enabled)
        {
            return;
        }

        bool wasActive = phase is InputActionPhase.Started or InputActionPhase.Performed;
        var system = actionMap.asset.system;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] >= 0)
            {
                system?.RemoveListener(slots[i], this, i);
                slots[i] = -1;
            }

            down[i] = false;
        }

        downCount = 0;
        enabled = false;
        system?.ActionDisabled(this);
        phase = InputActionPhase.Disabled;
        if (wasActive)
        {
            lastValue = 0f;
            Fire(ref canceledList, InputActionPhase.Canceled, 0f);
        }
    }

    /// <summary>Re-resolves the bindings after the asset's mask or device filter changed.</summary>
    internal void Rebind()
    {
        if (enabled)
        {
            Disable();
            Enable();
        }
    }

    /// <summary>Called by the system when the control of binding <paramref name="index"/> changed value.</summary>
    internal void OnControlChanged(int index, float oldValue, float newValue, string controlPath, float threshold)
    {
        if (!enabled || slots[index] < 0)
        {
            return;
        }

        lastControl = controlPath;
        if (type == InputActionType.Button)
        {
            bool wasDown = oldValue >= threshold;
            bool isDown = newValue >= threshold;
            if (isDown && !wasDown && !down[index])
            {
                down[index] = true;
                downCount++;
                if (downCount == 1)
                {
                    lastValue = newValue;
                    phase = InputActionPhase.Started;
                    Fire(ref startedList, InputActionPhase.Started, newValue);
                    if (!enabled || phase != InputActionPhase.Started)
                    {
                        return; // a started subscriber disabled the action or re-entered it
                    }

                    phase = InputActionPhase.Performed;
                    Fire(ref performedList, InputActionPhase.Performed, newValue);
                }
            }
            else if (!isDown && down[index])
            {
                down[index] = false;
                downCount--;
                if (downCount == 0)
                {
                    lastValue = 0f;
                    phase = InputActionPhase.Waiting;
                    Fire(ref canceledList, InputActionPhase.Canceled, 0f);
                }
            }
            else if (isDown && down[index])
            {
                lastValue = newValue;
            }

            return;
        }

        // PassThrough
        down[index] = newValue > 0f;
        if (newValue > 0f)
        {
            lastValue = newValue;
            phase = InputActionPhase.Performed;
            Fire(ref performedList, InputActionPhase.Performed, newValue);
            return;
        }

        float rest = 0f;
        for (int i = 0; i < down.Length; i++)
        {
            if (down[i] && slots[i] >= 0)
            {
                rest = Math.Max(rest, actionMap.asset.system!.Devices.ValueAt(slots[i]));
            }
        }

        if (rest > 0f)
        {
            lastValue = rest;
            Fire(ref performedList, InputActionPhase.Performed, rest);
        }
        else if (phase == InputActionPhase.Performed)
        {
            lastValue = 0f;
            phase = InputActionPhase.Waiting;
            Fire(ref canceledList, InputActionPhase.Canceled, 0f);
        }
    }

    public override string ToString() => $"{actionMap.name}/{name}";

    private static bool OnAnyDevice(string path, IReadOnlyList<string> devices)
    {
        for (int i = 0; i < devices.Count; i++)
        {
            if (InputDevices.BelongsTo(path, devices[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void Fire(ref CallbackList list, InputActionPhase reported, float value)
    {
        var handlers = list.Snapshot;
        if (handlers.Length == 0)
        {
            return;
        }

        var context = new CallbackContext(this, reported, value, lastControl);
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](context);
            }
            catch (Exception e)
            {
                // One faulty subscriber must not keep the others from their input.
                Log.Error($"Input action '{this}' {reported} handler threw {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>What a subscriber receives: the action, the phase being reported and the value.</summary>
    public readonly struct CallbackContext
    {
        private readonly float value;

        internal CallbackContext(InputAction action, InputActionPhase phase, float value, string? control)
        {
            this.action = action;
            this.phase = phase;
            this.value = value;
            this.control = control;
        }

        public InputAction action { get; }

        public InputActionPhase phase { get; }

        /// <summary>Path of the control whose change caused this report (null when caused by disabling).</summary>
        public string? control { get; }

        public bool started => phase == InputActionPhase.Started;

        public bool performed => phase == InputActionPhase.Performed;

        public bool canceled => phase == InputActionPhase.Canceled;

        /// <summary>The value as float (0..1) or bool (pressed); other types are an error.</summary>
        public TValue ReadValue<TValue>()
            where TValue : struct => Convert<TValue>(value, action?.name);

        public bool ReadValueAsButton() => phase != InputActionPhase.Canceled && value >= (action?.actionMap.asset.system?.Devices.PressThreshold ?? InputDevices.DefaultPressThreshold);

        internal static TValue Convert<TValue>(float v, string? actionName)
            where TValue : struct
        {
            if (typeof(TValue) == typeof(float))
            {
                return Unsafe.As<float, TValue>(ref v);
            }

            if (typeof(TValue) == typeof(bool))
            {
                bool b = v >= InputDevices.DefaultPressThreshold;
                return Unsafe.As<bool, TValue>(ref b);
            }

            throw new InvalidOperationException($"Input action '{actionName}' has float values; cannot read it as {typeof(TValue).Name}.");
        }
    }

    /// <summary>Copy-on-write subscriber list: subscribing allocates, reporting does not, and a
    /// subscriber that unsubscribes during a report does not disturb that report.</summary>
    private struct CallbackList
    {
        private Action<CallbackContext>[]? items;

        public readonly Action<CallbackContext>[] Snapshot => items ?? Array.Empty<Action<CallbackContext>>();

        public void Add(Action<CallbackContext>? handler)
        {
            if (handler == null)
            {
                return;
            }

            var old = Snapshot;
            var next = new Action<CallbackContext>[old.Length + 1];
            old.CopyTo(next, 0);
            next[old.Length] = handler;
            items = next;
        }

        public void Remove(Action<CallbackContext>? handler)
        {
            if (handler == null || items == null)
            {
                return;
            }

            for (int i = items.Length - 1; i >= 0; i--)
            {
                if (items[i] == handler)
                {
                    var next = new Action<CallbackContext>[items.Length - 1];
                    Array.Copy(items, 0, next, 0, i);
                    Array.Copy(items, i + 1, next, i, items.Length - i - 1);
                    items = next;
                    return;
                }
            }
        }
    }
}
