using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Base of everything that lives in a scene: objects and their components. Carries the name and
/// the removal state, and the static helpers gameplay code calls from inside a behaviour
/// (copying templates, removing, looking things up).
/// </summary>
public abstract class EngineObject
{
    private string objectName = "";

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once removal was requested; a removed object gets no further moments.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Lets gameplay code test a possibly stale reference the short way: <c>if (target)</c>.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => name;

    // ---- helpers for behaviours ----

    /// <summary>Copies a template (or a live object) with all its children and components.</summary>
    public static GameObject Instantiate(GameObject original) => Runtime.RequireCurrent().Instantiate(original, null, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Runtime.RequireCurrent().Instantiate(original, position, rotation, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        Runtime.RequireCurrent().Instantiate(original, position, rotation, parent);

    public static GameObject Instantiate(GameObject original, Transform parent) =>
        Runtime.RequireCurrent().Instantiate(original, null, null, parent);

    /// <summary>Copies the object that carries a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation)
        where T : Component
    {
        var copy = Runtime.RequireCurrent().Instantiate(original.gameObject, position, rotation, null);
        return (T)copy.components[original.gameObject.components.IndexOf(original)];
    }

    /// <summary>Removes an object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null)
        {
            return;
        }

        Runtime.RequireCurrent().Destroy(target);
    }

    /// <summary>Removes after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay)
    {
        if (target is null)
        {
            return;
        }

        Runtime.RequireCurrent().DestroyAfter(target, delay);
    }

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject target) => Runtime.RequireCurrent().KeepAcrossScenes(target);

    public static void DontDestroyOnLoad(Component target) => DontDestroyOnLoad(target.gameObject);

    /// <summary>First active component of a type (or interface) in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>()
        where T : class => Runtime.RequireCurrent().FindObjectOfType<T>(includeInactive: false);

    public static T? FindObjectOfType<T>(bool includeInactive)
        where T : class => Runtime.RequireCurrent().FindObjectOfType<T>(includeInactive);

    /// <summary>Fills <paramref name="results"/> with every active component of a type (cleared first).</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class => Runtime.RequireCurrent().FindObjectsOfType(results, includeInactive);

    public static T[] FindObjectsOfType<T>()
        where T : class
    {
        var list = new List<T>();
        Runtime.RequireCurrent().FindObjectsOfType(list, includeInactive: false);
        return list.ToArray();
    }
}
