using System.Runtime.CompilerServices;

namespace Lanternfield.Engine;

/// <summary>
/// Per-runtime services attached by other parts of the engine or the host, found by type. A
/// lookup remembers its answer per type (found or not) until the set changes, so the per-frame
/// lookups of the render list, the UI and physics cost an array read. Each answer carries the
/// set's version it was found in, so one found while the set was changing is never taken later.
/// </summary>
public sealed class ServiceSet
{
    // Stands for "looked up, none there" in the answers.
    private static readonly object None = new();

    // Numbers handed to the types looked up, process-wide (sets on other threads share them).
    private static int typeCount;

    private readonly List<object> services = new();
    private object?[] answers = new object?[16];
    private int[] answeredIn = new int[16];
    private int version = 1;

    public void Add<T>(T service)
        where T : class
    {
        services.Remove(Find<T>()!);
        services.Add(service);
        version++;
    }

    public T? Get<T>()
        where T : class
    {
        int slot = Slot<T>.Index;
        int now = version;
        var known = answers;
        var when = answeredIn;
        if ((uint)slot < (uint)known.Length && (uint)slot < (uint)when.Length && when[slot] == now && known[slot] is { } answer)
        {
            return ReferenceEquals(answer, None) ? null : Unsafe.As<T>(answer);
        }

        var found = Find<T>();
        if (slot >= known.Length || slot >= when.Length)
        {
            int size = Math.Max(slot + 1, known.Length * 2);
            var grownAnswers = new object?[size];
            var grownWhen = new int[size];
            Array.Copy(known, grownAnswers, Math.Min(known.Length, size));
            Array.Copy(when, grownWhen, Math.Min(when.Length, size));
            answers = grownAnswers;
            answeredIn = grownWhen;
            known = grownAnswers;
            when = grownWhen;
        }

        known[slot] = found ?? None;
        when[slot] = now;
        return found;
    }

    private T? Find<T>()
        where T : class
    {
        for (int i = 0; i < services.Count; i++)
        {
            if (services[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    internal void DisposeAll()
    {
        for (int i = services.Count - 1; i >= 0; i--)
        {
            (services[i] as IDisposable)?.Dispose();
        }

        services.Clear();
        version++;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref typeCount) - 1;
    }
}
