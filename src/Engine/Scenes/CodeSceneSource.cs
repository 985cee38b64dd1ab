namespace Lanternfield.Engine;

/// <summary>Scenes built by code, registered by name; what tests and tools use.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Func<SceneBuild, IEnumerable<float>>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers a builder that makes the whole scene in one go.</summary>
    public void Register(string sceneName, Action<SceneBuild> build) => builders[sceneName] = b => Once(build, b);

    /// <summary>Registers a builder that yields progress between chunks of work.</summary>
    public void Register(string sceneName, Func<SceneBuild, IEnumerable<float>> build) => builders[sceneName] = build;

    public bool Contains(string sceneName) => builders.ContainsKey(sceneName);

    public IEnumerable<float> Build(string sceneName, SceneBuild build) => builders[sceneName](build);

    private static IEnumerable<float> Once(Action<SceneBuild> build, SceneBuild b)
    {
        build(b);
        yield return 1f;
    }
}
