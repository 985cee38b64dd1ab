/*
 * Passes a float first to the stored calls, then to the listeners added in code, each in list
 * order.
 */
namespace Lanternfield.Engine;

/// <summary>A UI notification carrying a value (a slider's new value); stored calls without a fixed argument receive it.</summary>
public class UIFloatEvent : IDeepCopied
{
    public List<UICall> calls = new();

    private readonly List<Action<float>> listeners = new();

    public void AddListener(Action<float> listener) => listeners.Add(listener);

    public void RemoveListener(Action<float> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(float value)
    {
        // Boxed once for all stored calls, and not at all when there are none.
        object? boxed = calls.Count == 0 ? null : value;
        for (int i = 0; i < calls.Count; i++)
        {
            UIEventRunner.Run(calls[i], boxed);
        }

        // Iterates a copy, so a listener may add or remove listeners meanwhile; the change counts
        // from the next Invoke.
        var snapshot = listeners.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            UIEventRunner.Run(snapshot[i], value);
        }
    }

    object IDeepCopied.CopyWith(Func<EngineObject, EngineObject> remap)
    {
        // Only stored calls carry over, remapped; the copy starts without listeners.
        var copy = new UIFloatEvent();
        for (int i = 0; i < calls.Count; i++)
        {
            copy.calls.Add(calls[i].CopyWith(remap));
        }

        return copy;
    }
}
