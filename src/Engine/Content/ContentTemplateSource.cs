namespace Lanternfield.Engine;

/// <summary>
/// Templates from content/templates/&lt;name&gt;.json, built on first use. A broken template is
/// not made; its errors are logged and kept so a scene using it can show them.
/// </summary>
public sealed class ContentTemplateSource : ITemplateSource
{
    private readonly Runtime runtime;
    private readonly string contentRoot;
    private readonly ContentSettings settings;
    private readonly Dictionary<string, IReadOnlyList<string>> failures = new(StringComparer.Ordinal);
    private readonly HashSet<string> building = new(StringComparer.Ordinal);

    public ContentTemplateSource(Runtime runtime, string contentRoot, ContentSettings settings)
    {
        this.runtime = runtime;
        this.contentRoot = contentRoot;
        this.settings = settings;
    }

    /// <summary>Whether template errors also go to the log (the content checker prints them itself).</summary>
    public bool LogErrors { get; set; } = true;

    public string Folder => Path.Combine(contentRoot, "templates");

    public bool Contains(string templateName) => ContentNames.IsSafe(templateName) && File.Exists(PathOf(templateName));

    public IEnumerable<string> Names()
    {
        if (!Directory.Exists(Folder))
        {
            yield break;
        }

        foreach (var f in Directory.EnumerateFiles(Folder, "*.json"))
        {
            yield return Path.GetFileNameWithoutExtension(f);
        }
    }

    internal bool IsBuilding(string name) => building.Contains(name);

    /// <summary>The errors of a template that failed to build, or null.</summary>
    public IReadOnlyList<string>? ErrorsOf(string name) => failures.TryGetValue(name, out var e) ? e : null;

    public GameObject? Build(string templateName)
    {
        var errors = new ContentErrors($"templates/{templateName}.json");
        var go = BuildChecked(templateName, errors);
        if (errors.Any)
        {
            failures[templateName] = errors.Lines;
            if (LogErrors)
            {
                Log.Error($"Template '{templateName}' was not made: {errors.Count} error(s).");
                foreach (var line in errors.Lines)
                {
                    Log.Error(line);
                }
            }

            return null;
        }

        return go;
    }

    private GameObject? BuildChecked(string name, ContentErrors errors)
    {
        var desc = ContentReadAhead.Take(contentRoot, errors.File) ?? Read(name, errors);
        if (desc == null || errors.Any)
        {
            return null;
        }

        // Each level of nesting is built while the one around it waits; a deep chain is a mistake, not a design.
        if (building.Count >= ContentLimits.TemplateNesting)
        {
            errors.Add("", $"templates nest more than {ContentLimits.TemplateNesting} deep here (the limit of template nesting)");
            return null;
        }

        building.Add(name);
        try
        {
            var builder = new SceneBuilder(runtime, settings, errors, templateMode: true);
            foreach (var _ in builder.Build(desc, int.MaxValue))
            {
            }

            return builder.Roots.Count == 1 ? builder.Roots[0] : null;
        }
        finally
        {
            building.Remove(name);
        }
    }

    private SceneDescription? Read(string name, ContentErrors errors)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(PathOf(name));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add("", $"could not be read: {ex.Message}");
            return null;
        }

        return SceneFileReader.ReadTemplate(bytes, errors.File, name, errors);
    }

    private string PathOf(string name) => Path.Combine(Folder, name + ".json");
}
