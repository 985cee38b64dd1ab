using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>
/// Finds component classes by name across the loaded assemblies (the engine, the game, tests),
/// caching the lookups. The short class name is enough; a full name settles a clash between two
/// namespaces.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    private static int scannedAssemblies = -1;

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
        lock (Gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (scannedAssemblies < 0)
            {
                LoadProjectAssemblies();
                assemblies = AppDomain.CurrentDomain.GetAssemblies();
            }

            if (assemblies.Length == scannedAssemblies)
            {
                return byName;
            }

            var table = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in assemblies)
            {
                if (asm.IsDynamic)
                {
                    continue;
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

                    Add(table, t.Name, t);
                    if (t.FullName != null)
                    {
                        Add(table, t.FullName, t);
                    }
                }
            }

            byName = table;
            scannedAssemblies = assemblies.Length;
            return table;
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

    // The game's assembly is loaded lazily by .NET; make sure its components are findable before the first scene.
    private static void LoadProjectAssemblies()
    {
        var entry = Assembly.GetEntryAssembly();
        if (entry == null)
        {
            return;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(entry);
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name == null || !r.Name.StartsWith("Lanternfield", StringComparison.Ordinal) || !seen.Add(r.Name))
                {
                    continue;
                }

                try
                {
                    queue.Enqueue(Assembly.Load(r));
                }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    Log.Warning($"Could not load assembly {r.Name}: {ex.Message}");
                }
            }
        }
    }
}
