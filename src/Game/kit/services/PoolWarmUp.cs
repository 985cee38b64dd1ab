using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Finds what the effect pool should have ready as a level starts: every template the level's
/// objects point at (and those templates in turn) that the pool hands out, effects that switch
/// themselves off, shots, thrown bombs and floating texts. A few copies of each are made ahead,
/// out of the world; the first ones handed out in play then go into the world as new copies
/// would, without being made there.
/// </summary>
public static class PoolWarmUp
{
    /// <summary>Copies made ahead of each pooled template: most levels never have more out at once.</summary>
    public const int CopiesEach = 2;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    /// <summary>The templates the runtime's objects point at (and those templates in turn) that the effect pool hands out.</summary>
    public static List<GameObject> TemplatesIn(Runtime runtime)
    {
        var pooled = new List<GameObject>();
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var next = new Queue<GameObject>();
        var components = new List<Component>();
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            components.Clear();
            objects[i].GetComponents(components);
            foreach (var c in components)
            {
                AddTemplates(c, seen, next);
            }
        }

        while (next.Count > 0)
        {
            var template = next.Dequeue();
            if (IsPooled(template))
            {
                pooled.Add(template);
            }

            components.Clear();
            template.GetComponentsInChildren(components, includeInactive: true);
            foreach (var c in components)
            {
                AddTemplates(c, seen, next);
            }
        }

        return pooled;
    }

    private static bool IsPooled(GameObject template) =>
        template.GetComponent<AutoDeactivate>() != null
        || template.GetComponent<SimpleProjectile>() != null
        || template.GetComponent<BouncingBullet>() != null
        || template.GetComponent<SpreadBullet>() != null
        || template.GetComponent<TornadoBullet>() != null
        || template.GetComponent<FallingProjectileBulletBullet>() != null
        || template.GetComponent<FloatingText>() != null
        || (template.GetComponent<Grenade>() != null && template.GetComponent<Rigidbody2D>() != null);

    private static void AddTemplates(Component c, HashSet<GameObject> seen, Queue<GameObject> next)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            switch (f.GetValue(c))
            {
                case GameObject go:
                    Add(go, seen, next);
                    break;
                case IEnumerable many and not string:
                    foreach (var item in many)
                    {
                        if (item is GameObject g)
                        {
                            Add(g, seen, next);
                        }
                    }

                    break;
            }
        }
    }

    private static void Add(GameObject go, HashSet<GameObject> seen, Queue<GameObject> next)
    {
        if (go && go.IsTemplate && seen.Add(go))
        {
            next.Enqueue(go);
        }
    }

    /// <summary>Makes a component class's table of template fields ahead, off the main thread (read as the class is readied ahead of its scene).</summary>
    public static void ReadyType(Type type)
    {
        if (typeof(Component).IsAssignableFrom(type))
        {
            FieldsOf(type);
        }
    }

    // Made at most once per class in effect: two threads racing make equal tables and one is kept.
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static type =>
    {
        var found = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType == typeof(GameObject) || (typeof(IEnumerable<GameObject?>).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(string)))
                {
                    found.Add(f);
                }
            }
        }

        return found.ToArray();
    });
}
