using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lanternfield.Engine;

/// <summary>
/// Readies what the first scene loads would otherwise make while the player waits: the
/// component name table, every component's settable members (reflection), and the program's own
/// methods (their code fetched and fixed up, their types loaded), all on worker threads (a window
/// starts it once its first frame is up). Nothing runs: no constructor, no static initialiser, no
/// game code. Safe beside a load that has started, since each table is made once and swapped in
/// whole.
/// </summary>
public static class CodeWarmUp
{
    // Half the cores at most, so the frames drawn meanwhile keep theirs.
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> Readied = new();

    private static volatile Action<Type>[] also = Array.Empty<Action<Type>>();

    /// <summary>
    /// Adds work of another layer done for every component class readied ahead (its own tables
    /// of the class, made once and safe to make on a worker); added once however often it is asked.
    /// </summary>
    public static void AlsoReady(Action<Type> ready)
    {
        lock (Readied)
        {
            if (Array.IndexOf(also, ready) < 0)
            {
                also = [.. also, ready];
            }
        }
    }

    public static Task Start() => Task.Run(static () =>
    {
        Parallel.ForEach(ComponentTypes.All(), Workers, static t =>
        {
            BindableMember.Of(t);
            ReadyAlso(t);
        });
        var types = new List<Type>();
        foreach (var asm in ComponentTypes.Registered())
        {
            types.AddRange(asm.GetTypes());
        }

        Parallel.ForEach(types, Workers, static t => Prepare(t));
    });

    /// <summary>
    /// Readies one component class a scene names, on the calling thread: its settable members,
    /// its moments and its methods' code, and those of the classes it derives from. An unknown
    /// name is left for the load to report.
    /// </summary>
    public static void Component(string typeName)
    {
        if (ComponentTypes.Find(typeName, out _) is not { } type)
        {
            return;
        }

        BindableMember.Of(type);
        ReadyAlso(type);
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            MomentCache.For(type);
        }

        for (var t = type; t != null && t != typeof(object) && Readied.TryAdd(t, 0); t = t.BaseType)
        {
            Prepare(t);
        }
    }

    private static void ReadyAlso(Type type)
    {
        foreach (var ready in also)
        {
            try
            {
                ready(type);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only ahead of time: what could not be readied here is made at its first use.
            }
        }
    }

    private static void Prepare(Type t)
    {
        if (t.IsGenericTypeDefinition || t.IsInterface)
        {
            return;
        }

        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in t.GetMethods(Declared))
        {
            if (!m.IsAbstract && !m.ContainsGenericParameters)
            {
                Prepare(m);
            }
        }

        foreach (var c in t.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Prepare(c);
        }

        // The runtime's table of the type's fields, which the game walks as a level starts.
        _ = t.GetFields(Declared);
    }

    // A method the runtime cannot ready ahead (one it builds at run time, say) is simply left
    // for its first call, as it would have been without the warm-up.
    private static void Prepare(MethodBase m)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
        }
    }
}
