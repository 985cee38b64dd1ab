using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// A scene object: a transform, a tag, a physics layer and an ordered list of components.
/// An object is either live (in a scene of the running world, receiving moments), being built
/// (part of a scene that is loading) or a template (never live; copied with Instantiate).
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();

    // Bumped at every change to the component list, so what was worked out from it can be kept until then.
    internal int componentsVersion;
    internal Runtime? runtime;
    internal Scene? scene;
    internal ObjectHome home;
    internal bool activeSelfValue = true;
    internal bool activeInHierarchyValue;
    internal bool removed;
    internal List<GameObject>? buildRoots;

    /// <summary>Creates an object where the current runtime says new objects go: the world, a scene being built, or the template store.</summary>
    public GameObject(string name = "GameObject")
        : this(name, Runtime.Current, placeByRuntime: true)
    {
    }

    public GameObject(string name, params Type[] componentTypes)
        : this(name)
    {
        foreach (var t in componentTypes)
        {
            AddComponent(t);
        }
    }

    internal GameObject(string name, Runtime? rt, bool placeByRuntime)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        runtime = rt;
        home = ObjectHome.Template;
        if (placeByRuntime && rt != null)
        {
            rt.Place(this);
        }
    }

    public Transform transform { get; }

    public GameObject gameObject => this;

    public string tag { get; set; } = "Untagged";

    /// <summary>Name of the template this object is a copy of (kept through copies of copies); null for an object built in place.</summary>
    public string? templateName { get; internal set; }

    /// <summary>Physics layer number, 0–30.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (layerValue == value)
            {
                return;
            }

            layerValue = value;

            // A shape takes its object's layer at the next physics sync.
            var watch = transform.physicsWatch;
            if (watch != null)
            {
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Collider2D c)
                    {
                        watch.Touch(c);
                    }
                }
            }
        }
    }

    private int layerValue;

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy => activeInHierarchyValue && home == ObjectHome.Live && !IsDestroyed;

    /// <summary>True for objects of the template store, which never receive moments.</summary>
    public bool IsTemplate => home == ObjectHome.Template;

    public Scene? Scene => scene;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelfValue == value)
        {
            return;
        }

        activeSelfValue = value;
        if (runtime != null && home == ObjectHome.Live && !IsDestroyed)
        {
            runtime.RefreshActivation(this);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        componentsVersion++;
        if (runtime != null && home == ObjectHome.Live && !IsDestroyed)
        {
            runtime.OnComponentAdded(c);
        }
    }

    /// <summary>First component of a type or interface on this object, removed ones skipped.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
            {
                return components[i];
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of a type to <paramref name="results"/> (not cleared).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First match on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && home == ObjectHome.Live && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && home == ObjectHome.Live && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Calls a method by name on every behaviour of this object; one error line when none has it.</summary>
    public void SendMessage(string methodName) => SendMessage(methodName, null, requireReceiver: true);

    public void SendMessage(string methodName, object? argument, bool requireReceiver = true) =>
        MethodCache.Send(this, methodName, argument, requireReceiver);

    // ---- lookups over the loaded scenes ----

    /// <summary>First active object with this exact name, or null.</summary>
    public static GameObject? Find(string name) => Runtime.RequireCurrent().FindByName(name);

    /// <summary>First active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.RequireCurrent().FindByTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Runtime.RequireCurrent().FindAllByTag(tag, list);
        return list.ToArray();
    }

    internal static GameObject CreateDetached(string name, Runtime? rt) => new(name, rt, placeByRuntime: false);

    internal void SetPositionAndRotation(Vector3? position, Quaternion? rotation)
    {
        if (position.HasValue)
        {
            transform.position = position.Value;
        }

        if (rotation.HasValue)
        {
            transform.rotation = rotation.Value;
        }
    }
}
