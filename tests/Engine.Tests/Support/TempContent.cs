namespace Lanternfield.Engine.Tests.Support;

/// <summary>
/// A throwaway content folder written from strings. Unless the files bring their own, it gets
/// the small project's names: its tags and physics layers (the engine names none of a game's).
/// </summary>
public sealed class TempContent : IDisposable
{
    public const string Tags = """["Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController", "StartPoint", "Checkpoint", "GodItem", "DeadZone", "Through", "HiddenBox"]""";

    public const string LayerSettings = """{ "physics": { "Player": 8, "Enemies": 9, "Platform": 10, "IgnoreAll": 11, "Wind": 12 }, "oneWayTag": "Through" }""";

    public TempContent(Dictionary<string, string> files)
    {
        Root = Path.Combine(Path.GetTempPath(), "lf-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files)
        {
            Write(path, text);
        }

        if (!files.ContainsKey("tags.json"))
        {
            Write("tags.json", Tags);
        }

        if (!files.ContainsKey("layers.json"))
        {
            Write("layers.json", LayerSettings);
        }
    }

    public string Root { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
