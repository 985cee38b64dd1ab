namespace Lanternfield.Engine;

/// <summary>
/// Owns the input devices and the enabled actions listening to them. <see cref="Update"/> is step 1
/// of the frame: it applies the queued device changes in the order they were made and reports the
/// resulting action phases to subscribers at once, before any per-frame work. Frame thread only.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Its name in the frame schedule's input phase.</summary>
    public const string SystemName = "input.devices";

    [ThreadStatic] private static InputSystem? current;

    // Per device slot: the enabled actions (and which of their bindings) listening to it, in enable order.
    private List<Listener>?[] listeners = new List<Listener>?[64];
    private Listener[] scratch = new Listener[16];
    private bool updating;

    public InputSystem() => Devices = new InputDevices();

    /// <summary>
    /// The system that action assets built without an explicit system attach to. The runtime sets it;
    /// on a thread where none was set, a fresh one is made on first use.
    /// </summary>
    public static InputSystem Current
    {
        get => current ??= new InputSystem();
        set => current = value;
    }

    public InputDevices Devices { get; }

    /// <summary>Number of <see cref="Update"/> calls so far.</summary>
    public long UpdateCount { get; private set; }

    /// <summary>
    /// Applies the queued device changes and reports the action phases they cause. Changes queued by
    /// a subscriber during the update wait for the next one. Allocates nothing in steady state.
    /// </summary>
    public void Update()
    {
        if (updating)
        {
            throw new InvalidOperationException("InputSystem.Update was called from an input subscriber; input updates once per frame.");
        }

        updating = true;
        try
        {
            var changes = Devices.TakePending();
            float threshold = Devices.PressThreshold;
            for (int c = 0; c < changes.Count; c++)
            {
                var change = changes[c];
                float old = Devices.ValueAt(change.Slot);
                if (old == change.Value)
                {
                    continue;
                }

                Devices.SetApplied(change.Slot, change.Value);
                Dispatch(change.Slot, old, change.Value, threshold);
            }

            changes.Clear();
            UpdateCount++;
        }
        finally
        {
            updating = false;
        }
    }

    internal void AddListener(int slot, InputAction action, int bindingIndex)
    {
        if (slot >= listeners.Length)
        {
            Array.Resize(ref listeners, Math.Max(listeners.Length * 2, slot + 1));
        }

        (listeners[slot] ??= new List<Listener>()).Add(new Listener(action, bindingIndex));
    }

    internal void RemoveListener(int slot, InputAction action, int bindingIndex)
    {
        var list = slot < listeners.Length ? listeners[slot] : null;
        if (list == null)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Action == action && list[i].BindingIndex == bindingIndex)
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private void Dispatch(int slot, float old, float value, float threshold)
    {
        var list = slot < listeners.Length ? listeners[slot] : null;
        if (list == null || list.Count == 0)
        {
            return;
        }

        // Subscribers may enable or disable actions on this very control, so report from a copy.
        int count = list.Count;
        if (scratch.Length < count)
        {
            scratch = new Listener[Math.Max(count, scratch.Length * 2)];
        }

        list.CopyTo(scratch);
        string path = Devices.PathAt(slot);
        for (int i = 0; i < count; i++)
        {
            var listener = scratch[i];
            scratch[i] = default;
            listener.Action.OnControlChanged(listener.BindingIndex, old, value, path, threshold);
        }
    }

    private readonly record struct Listener(InputAction Action, int BindingIndex);
}
