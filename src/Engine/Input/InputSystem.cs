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

    private readonly Dictionary<string, string> overrides = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<InputAction> enabledActions = new();

    public InputSystem() => Devices = new InputDevices();

    /// <summary>
    /// The player's binding overrides, a layer over the action maps' own bindings: key
    /// "Map/Action:defaultPath" (as <see cref="OverrideKey"/> makes it), value the path used instead.
    /// </summary>
    public IReadOnlyDictionary<string, string> BindingOverrides => overrides;

    public static string OverrideKey(string map, string action, string defaultPath) => map + "/" + action + ":" + defaultPath;

    /// <summary>The path a binding listens to: its override when there is one, else its own path.</summary>
    public string ResolvePath(string map, string action, string path) =>
        overrides.Count > 0 && overrides.TryGetValue(OverrideKey(map, action, path), out var over) ? over : path;

    /// <summary>Replaces the overrides; every enabled action listens to its new controls at once.</summary>
    public void SetBindingOverrides(IReadOnlyDictionary<string, string> entries)
    {
        overrides.Clear();
        foreach (var (key, path) in entries)
        {
            if (!string.IsNullOrWhiteSpace(path) && !string.Equals(key[(key.IndexOf(':') + 1)..], path, StringComparison.OrdinalIgnoreCase))
            {
                overrides[key] = path;
            }
        }

        foreach (var action in enabledActions.ToArray())
        {
            action.Rebind();
        }
    }

    internal void ActionEnabled(InputAction action) => enabledActions.Add(action);

    internal void ActionDisabled(InputAction action) => enabledActions.Remove(action);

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

    // "map/action" names whose bindings listen to no device.
    private readonly HashSet<string> muted = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps every action of that name in that map from hearing any device from its next enabling on
    /// (a host switches off a developer shortcut this way). The action itself stays, so code that
    /// subscribes to it still works.
    /// </summary>
    public void MuteAction(string mapName, string actionName) => muted.Add(mapName + "/" + actionName);

    /// <summary>Whether <see cref="MuteAction"/> was called for this map and action.</summary>
    public bool IsMuted(string mapName, string actionName) => muted.Count > 0 && muted.Contains(mapName + "/" + actionName);

    /// <summary>Number of <see cref="Update"/> calls so far.</summary>
    public long UpdateCount { get; private set; }

    /// <summary>
    /// Controls that went down (crossed the press threshold) so far, on any device; a change tells
    /// that a key or button was pressed since the count was last read.
    /// </summary>
    public long PressCount { get; private set; }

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
                if (old < threshold && change.Value >= threshold)
                {
                    PressCount++;
                    Devices.PressCount++;
                    Devices.LastPressed = Devices.PathAt(change.Slot);
                }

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
