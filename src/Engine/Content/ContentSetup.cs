namespace Lanternfield.Engine;

/// <summary>
/// Connects a runtime to a content folder: art, font and sounds, the build list from scenes.json,
/// tags and layers, the scene source (scene files and Tiled levels), the template source and the
/// asset registry.
/// </summary>
public static class ContentSetup
{
    public const string BuildListFile = "scenes.json";

    /// <summary>Installs the content services; false (with the reasons logged) when scenes.json or the settings files have errors.</summary>
    public static bool Install(Runtime runtime, string contentRoot)
    {
        bool assetsOk = AssetSetup.Install(runtime, contentRoot);
        var errors = new List<string>();
        CreateSources(runtime, contentRoot, errors);
        var strings = TextTable.Of(runtime);
        strings.Load(contentRoot, errors);
        UIEventSystem.For(runtime).Strings = strings;
        var names = ReadBuildList(contentRoot, errors);
        if (names != null)
        {
            runtime.Scenes.SetBuildList(names);
        }

        foreach (var e in errors)
        {
            Log.Error(e);
        }

        return assetsOk && errors.Count == 0;
    }

    /// <summary>Adds settings, assets, templates and scenes to the runtime and returns the scene source.</summary>
    internal static ContentSceneSource CreateSources(Runtime runtime, string contentRoot, List<string> errors)
    {
        var settings = ContentSettings.Load(contentRoot, errors);
        runtime.Services.Add(settings);
        if (runtime.Services.Get<AssetRegistry>() == null)
        {
            runtime.Services.Add(new AssetRegistry());
        }

        var templates = new ContentTemplateSource(runtime, contentRoot, settings);
        runtime.Templates.AddSource(templates);
        runtime.Services.Add(templates);
        var scenes = new ContentSceneSource(runtime, contentRoot, settings);
        runtime.Scenes.AddSource(scenes);
        runtime.Services.Add(scenes);
        return scenes;
    }

    /// <summary>Reads {"scenes": ["MainMenu", "Level 1", …]}; null when the file is missing or broken.</summary>
    public static List<string>? ReadBuildList(string contentRoot, List<string> errors)
    {
        string path = Path.Combine(contentRoot, BuildListFile);
        var e = new ContentErrors(BuildListFile);
        if (!File.Exists(path))
        {
            e.Add("", $"the build list is missing (looked in {contentRoot})");
            errors.AddRange(e.Lines);
            return null;
        }

        ContentValue? root;
        try
        {
            root = ContentJson.Parse(File.ReadAllBytes(path), e);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            e.Add("", $"could not be read: {ex.Message}");
            root = null;
        }

        List<string>? names = null;
        if (root != null)
        {
            if (root["scenes"] is not { Kind: ContentValueKind.List } list)
            {
                e.Add("", "expected {\"scenes\": [scene names in build order]}", root);
            }
            else
            {
                names = new List<string>();
                for (int i = 0; i < list.Items.Count; i++)
                {
                    var item = list.Items[i];
                    if (item.Kind != ContentValueKind.String || !ContentNames.IsSafe(item.Text))
                    {
                        e.Add($"scenes[{i}]", "a scene name must be a plain name (no path)", item);
                    }
                    else if (names.Contains(item.Text))
                    {
                        e.Add($"scenes[{i}]", $"'{item.Text}' is listed twice", item);
                    }
                    else
                    {
                        names.Add(item.Text);
                    }
                }
            }
        }

        errors.AddRange(e.Lines);
        return e.Any ? null : names;
    }
}
