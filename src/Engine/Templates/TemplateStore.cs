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
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);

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

        missing.Clear();
    }

    /// <summary>Whether a template of that name exists, built or not: one that failed to build is still known (its own errors say why).</summary>
    public bool Contains(string name)
    {
        if (templates.ContainsKey(name))
        {
            return true;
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
        bool found = false;
        foreach (var s in sources)
        {
            if (s.Contains(name))
            {
                found = true;
                using (runtime.BuildTemplates())
                {
                    built = s.Build(name);
                }

                break;
            }
        }

        // A source that has the template but could not build it has already said why.
        if (!found)
        {
            if (missing.Add(name))
            {
                Log.Error($"There is no template named '{name}'.");
            }

            return null;
        }

        templates[name] = built;
        return built;
    }
}
