namespace Lanternfield.Engine;

/// <summary>Per-runtime services attached by other parts of the engine or the host, found by type.</summary>
public sealed class ServiceSet
{
    private readonly List<object> services = new();

    /// <summary>Bumped whenever the set changes, so a caller may keep what it found until then.</summary>
    internal int Version { get; private set; }

    public void Add<T>(T service)
        where T : class
    {
        services.Remove(Get<T>()!);
        services.Add(service);
        Version++;
    }

    public T? Get<T>()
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
        Version++;
    }
}
