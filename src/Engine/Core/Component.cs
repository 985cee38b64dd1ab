namespace Lanternfield.Engine;

/// <summary>A part of a scene object. Shortcuts reach the owner's transform, tag and sibling components.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? base.name;
        set
        {
            if (owner != null)
            {
                owner.name = value;
            }
            else
            {
                base.name = value;
            }
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component)
        where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => gameObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results)
        where T : class => gameObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName) => gameObject.SendMessage(methodName);

    public void SendMessage(string methodName, object? argument, bool requireReceiver = true) =>
        gameObject.SendMessage(methodName, argument, requireReceiver);

    internal GameObject? Owner => owner;

    /// <summary>What the UI layout does with this component, set by the UI types themselves: one field read per component instead of a type test for each role.</summary>
    [NonSerialized] internal UIRole uiRole;

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Called by the runtime when the owner went live or the component was added to a live owner.</summary>
    internal virtual void OnBecameLive()
    {
    }

    /// <summary>Called by the runtime when the owner's active-in-hierarchy state changes (engine components react here).</summary>
    internal virtual void OnActiveChanged(bool active)
    {
    }

    /// <summary>Called by the runtime when the component is taken out at the removal point.</summary>
    internal virtual void OnRemoved()
    {
    }

    /// <summary>Lets an engine component fix up state after being copied from a template.</summary>
    internal virtual void OnCopied(Component source)
    {
    }
}
