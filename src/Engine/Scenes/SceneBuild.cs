namespace Lanternfield.Engine;

/// <summary>The objects and errors of one scene being built. Objects created while it builds land here.</summary>
public sealed class SceneBuild
{
    internal readonly List<GameObject> roots = new();
    private readonly List<string> errors = new();

    internal SceneBuild(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public IReadOnlyList<string> Errors => errors;

    public bool HasErrors => errors.Count > 0;

    /// <summary>Records a problem; the scene will not load. Write it as "file: place: what is wrong".</summary>
    public void Error(string message) => errors.Add(message);
}
