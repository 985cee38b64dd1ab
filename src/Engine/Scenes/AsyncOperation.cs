namespace Lanternfield.Engine;

/// <summary>
/// A scene loading in the background. <see cref="progress"/> climbs to 0.9 while the scene is
/// built and reaches 1 when it becomes the active scene.
/// </summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 and waits; setting it true lets it activate.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Set when the scene could not be built; the current scene stays.</summary>
    public bool failed { get; internal set; }

    public IReadOnlyList<string> Errors { get; internal set; } = Array.Empty<string>();

    internal IEnumerator<float>? builder;
    internal SceneBuild? build;
    internal int buildIndex;
    internal bool ready;
}
