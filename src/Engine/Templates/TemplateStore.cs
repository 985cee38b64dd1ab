namespace Lanternfield.Engine;

/// <summary>
/// Named template objects ("resources"): reusable object trees copied with Instantiate. Built
/// once on first lookup and kept for the runtime's life.
/// </summary>
public sealed class TemplateStore
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, GameObject?> templates = new(StringComparer.Ordinal);
    private readonly List<ITemplateSource> sources = new();
    private readonly HashSet<string> registered = new(StringComparer.Ordinal);

    internal TemplateStore(Runtime runtime) => this.runtime = runtime;

    public void AddSource(ITemplateSource source) => sources.Add(source);

    /// <summary>Registers a template made by code; objects created inside <paramref name="make"/> are templates.</summary>
    public GameObject Register(string name, Func<GameObject> make)
    {
        GameObject go;
        using (runtime.BuildTemplates())
        {
            go = make();
        }

        templates[name] = go;
        registered.Add(name);
        return go;
    }

    /// <summary>Drops the templates built from the sources, so the next lookup builds them afresh from their files (code-made ones stay).</summary>
    public void ForgetBuilt()
    {
        foreach (var name in templates.Keys.Where(n => !registered.Contains(n)).ToList())
        {
            templates.Remove(name);
        }
    }

    public bool Contains(string name)
    {
        if (templates.TryGetValue(name, out var t))
        {
            return t != null;
        }

        foreach (var s in sources)
        {
            if (s.Contains(name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The template of that name, or null with one error line.</summary>
    public GameObject? Load(string name)
    {
        if (templates.TryGetValue(name, out var cached))
        {
            return cached;
        }

        GameObject? built = null;
        foreach (var s in sources)
        {
            if (s.Contains(name))
            {
                using (runtime.BuildTemplates())
                {
                    built = s.Build(name);
                }

                break;
            }
        }

        if (built == null)
        {
            Log.Error($"There is no template named '{name}'.");
        }

        templates[name] = built;
        return built;
    }
}
