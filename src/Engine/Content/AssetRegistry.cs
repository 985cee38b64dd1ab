namespace Lanternfield.Engine;

/// <summary>
/// Assets (sprites, sound clips, animations …) by type and name, so content files can name them.
/// The art and audio setup registers what it makes, one by one or as a provider that is asked on
/// demand. Lives in <c>runtime.Services</c>; the content binder looks here for any field whose
/// type has assets registered.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<Type, Dictionary<string, object>> assets = new();
    private readonly Dictionary<Type, List<Func<string, object?>>> providers = new();

    /// <summary>
    /// An asset library (art, font, sounds) failed to load and said why; a name it would have
    /// provided is then no error of its own, or one typo would be reported at every use.
    /// </summary>
    public bool LibraryFailed { get; set; }

    public void Register(Type type, string name, object asset)
    {
        if (!type.IsInstanceOfType(asset))
        {
            throw new ArgumentException($"Asset '{name}' is a {asset.GetType().Name}, not a {type.Name}.", nameof(asset));
        }

        if (!assets.TryGetValue(type, out var byName))
        {
            assets[type] = byName = new Dictionary<string, object>(StringComparer.Ordinal);
        }

        byName[name] = asset;
    }

    public void Register<T>(string name, T asset)
        where T : class => Register(typeof(T), name, asset);

    /// <summary>Adds a lookup asked for names of <paramref name="type"/> not registered one by one; it returns null for names it does not know.</summary>
    public void AddProvider(Type type, Func<string, object?> provider)
    {
        if (!providers.TryGetValue(type, out var list))
        {
            providers[type] = list = new List<Func<string, object?>>();
        }

        list.Add(provider);
    }

    /// <summary>True when any asset or provider exists for the type or one derived from it.</summary>
    public bool Handles(Type type)
    {
        foreach (var t in assets.Keys)
        {
            if (type.IsAssignableFrom(t))
            {
                return true;
            }
        }

        foreach (var t in providers.Keys)
        {
            if (type.IsAssignableFrom(t))
            {
                return true;
            }
        }

        return false;
    }

    public bool TryGet(Type type, string name, out object? asset)
    {
        foreach (var (t, byName) in assets)
        {
            if (type.IsAssignableFrom(t) && byName.TryGetValue(name, out var a))
            {
                asset = a;
                return true;
            }
        }

        foreach (var (t, list) in providers)
        {
            if (!type.IsAssignableFrom(t))
            {
                continue;
            }

            foreach (var p in list)
            {
                var a = p(name);
                if (a != null && type.IsInstanceOfType(a))
                {
                    asset = a;
                    return true;
                }
            }
        }

        asset = null;
        return false;
    }

    public T? Get<T>(string name)
        where T : class => TryGet(typeof(T), name, out var a) ? (T?)a : null;

    /// <summary>The registered names of a type (for suggestions in error messages).</summary>
    public IEnumerable<string> Names(Type type)
    {
        foreach (var (t, byName) in assets)
        {
            if (type.IsAssignableFrom(t))
            {
                foreach (var n in byName.Keys)
                {
                    yield return n;
                }
            }
        }
    }
}
