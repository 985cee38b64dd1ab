/*
 * Subscribes one handler to an action's started, performed and canceled events and keeps the
 * phases in the order they arrive, until Take returns them as one line and empties the list.
 */
namespace Lanternfield.Engine.Tests.Support;

/// <summary>Records every phase an action reports, as "Started", "Performed 0.7", "Canceled".</summary>
internal sealed class PhaseRecorder
{
    public readonly List<string> Phases = new();

    public PhaseRecorder(InputAction action)
    {
        action.started += Record;
        action.performed += Record;
        action.canceled += Record;
    }

    /// <summary>
    /// Read at each event, so setting it in an initializer, after the constructor has subscribed,
    /// still works. When on, the action must be readable as a float.
    /// </summary>
    public bool WithValues { get; init; }

    /// <summary>
    /// Returns what came in since the last call, joined with ", ", or an empty string if nothing
    /// did.
    /// </summary>
    public string Take()
    {
        string s = string.Join(", ", Phases);
        Phases.Clear();
        return s;
    }

    private void Record(InputAction.CallbackContext c) =>
        Phases.Add(WithValues ? $"{c.phase} {c.ReadValue<float>():0.##}" : c.phase.ToString());
}
