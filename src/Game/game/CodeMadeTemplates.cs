using System.Reflection;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Builds, with the level, the templates its components copy from code by name (the
/// <see cref="CreatesAttribute"/> names: a warning banner, health bars, a boss bar). Templates
/// named in fields are built while the scene is; these would otherwise be built from their files
/// at the first warning or hit, in the middle of play.
/// </summary>
public static class CodeMadeTemplates
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string[]> NamesByType = new();

    /// <summary>The templates the components of the runtime's objects name that exist and are not built yet, each once.</summary>
    public static List<string> NamesIn(Runtime runtime)
    {
        var names = new List<string>();
        var seen = new HashSet<Type>();
        var components = new List<Component>();
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            components.Clear();
            objects[i].GetComponents(components);
            foreach (var c in components)
            {
                if (!seen.Add(c.GetType()))
                {
                    continue;
                }

                foreach (var name in NamesOf(c.GetType()))
                {
                    if (!names.Contains(name) && runtime.Templates.Contains(name))
                    {
                        names.Add(name);
                    }
                }
            }
        }

        return names;
    }

    /// <summary>Reads a component class's names ahead, off the main thread (its attributes took 10 ms or so on the first level start of a process).</summary>
    public static void ReadyType(Type type) => NamesOf(type);

    // Made at most once per class in effect: two threads racing read the same names and one is kept.
    private static string[] NamesOf(Type type) => NamesByType.GetOrAdd(type, static type =>
        type.GetCustomAttributes<CreatesAttribute>(inherit: true).SelectMany(a => a.Templates).Distinct(StringComparer.Ordinal).ToArray());
}
