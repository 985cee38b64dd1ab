namespace Lanternfield.Engine;

/// <summary>
/// A UI notification: the calls stored in content (<see cref="calls"/>, in order) and then the
/// listeners added by code, in the order they were added. A failing call is logged and the others
/// still run. Copied with its object, with targets inside the copied tree pointing to the copy.
/// </summary>
public class UIEvent : IDeepCopied
{
    public List<UICall> calls = new();

    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            UIEventRunner.Run(calls[i], null);
        }

        if (listeners.Count == 0)
        {
            return;
        }

        // A listener may add or remove listeners; this call runs the ones present when it began.
        var snapshot = listeners.Count == 1 ? null : listeners.ToArray();
        if (snapshot == null)
        {
            UIEventRunner.Run(listeners[0]);
            return;
        }

        for (int i = 0; i < snapshot.Length; i++)
        {
            UIEventRunner.Run(snapshot[i]);
        }
    }

    object IDeepCopied.CopyWith(Func<EngineObject, EngineObject> remap)
    {
        var copy = new UIEvent();
        for (int i = 0; i < calls.Count; i++)
        {
            copy.calls.Add(calls[i].CopyWith(remap));
        }

        return copy;
    }
}
