using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>
/// Finds component classes by name, caching the lookups: the engine's own, those of the
/// assemblies the program registers (<see cref="Register"/>: the game's), and those of any other
/// assembly already loaded (a test's). The short class name is enough; a full name settles a
/// clash between two namespaces.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> registered = new() { typeof(Component).Assembly };
    private static volatile Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    // Bumped whenever an assembly loads or one is registered; the table is current while it
    // matches what the last scan saw, so a lookup then takes no lock.
    private static int changes;
    private static volatile int scannedChanges = -1;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += static (_, _) => Interlocked.Increment(ref changes);

    /// <summary>Makes an assembly's components findable by name; the program registers the game's before any content loads.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!registered.Contains(assembly))
            {
                registered.Add(assembly);
                Interlocked.Increment(ref changes);
            }
        }
    }

    /// <summary>The component type of that name; null with a reason (unknown, or ambiguous) otherwise.</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        var table = Table();
        if (!table.TryGetValue(name, out var types))
        {
            problem = $"unknown component '{name}'{NearestNames.Suggest(name, ShortNames(table))}";
            return null;
        }

        if (types.Count > 1)
        {
            var full = new List<string>();
            foreach (var t in types)
            {
                full.Add(t.FullName ?? t.Name);
            }

            problem = $"component name '{name}' is ambiguous; write one of {string.Join(", ", full)}";
            return null;
        }

        return types[0];
    }

    /// <summary>Every component type found so far, each once.</summary>
    internal static HashSet<Type> All()
    {
        var types = new HashSet<Type>();
        foreach (var list in Table().Values)
        {
            types.UnionWith(list);
        }

        return types;
    }

    /// <summary>The assemblies the program registered (the engine's and the game's).</summary>
    internal static List<Assembly> Registered()
    {
        lock (Gate)
        {
            return new List<Assembly>(registered);
        }
    }

    /// <summary>The type if it is loaded, else null (for optional components such as a tile-map collider).</summary>
    public static Type? TryFind(string name) => Table().TryGetValue(name, out var t) && t.Count == 1 ? t[0] : null;

    private static IEnumerable<string> ShortNames(Dictionary<string, List<Type>> table)
    {
        foreach (var kv in table)
        {
            if (!kv.Key.Contains('.'))
            {
                yield return kv.Key;
            }
        }
    }

    private static Dictionary<string, List<Type>> Table()
    {
        if (scannedChanges == Volatile.Read(ref changes))
        {
            return byName;
        }

        lock (Gate)
        {
            int now = Volatile.Read(ref changes);
            if (scannedChanges == now)
            {
                return byName;
            }

            var loaded = AppDomain.CurrentDomain.GetAssemblies();

            // Only assemblies not looked at yet, and of those only the ones that can hold a
            // component: the engine, the registered ones and those that reference the engine. The
            // framework's and the libraries' thousands of types are never walked.
            List<Type>? found = null;
            foreach (var asm in registered)
            {
                Scan(asm, ref found);
            }

            foreach (var asm in loaded)
            {
                if (!seen.Contains(asm) && ReferencesEngine(asm))
                {
                    Scan(asm, ref found);
                }
                else
                {
                    seen.Add(asm);
                }
            }

            if (found != null)
            {
                // A new table, so a lookup on another thread never sees one half filled.
                var table = new Dictionary<string, List<Type>>(byName.Count + (found.Count * 2), StringComparer.Ordinal);
                foreach (var kv in byName)
                {
                    table[kv.Key] = new List<Type>(kv.Value);
                }

                foreach (var t in found)
                {
                    Add(table, t.Name, t);
                    if (t.FullName != null)
                    {
                        Add(table, t.FullName, t);
                    }
                }

                byName = table;
            }

            scannedChanges = now;
            return byName;
        }
    }

    private static readonly HashSet<Assembly> seen = new();

    private static bool ReferencesEngine(Assembly asm)
    {
        if (asm.IsDynamic)
        {
            return false;
        }

        string engine = typeof(Component).Assembly.GetName().Name!;
        foreach (var r in asm.GetReferencedAssemblies())
        {
            if (r.Name == engine)
            {
                return true;
            }
        }

        return false;
    }

    private static void Scan(Assembly asm, ref List<Type>? found)
    {
        if (!seen.Add(asm) || asm.IsDynamic)
        {
            return;
        }

        Type?[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }

        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform))
            {
                continue;
            }

            (found ??= new List<Type>()).Add(t);
        }
    }

    private static void Add(Dictionary<string, List<Type>> table, string key, Type t)
    {
        if (!table.TryGetValue(key, out var list))
        {
            table[key] = list = new List<Type>();
        }

        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }
}
