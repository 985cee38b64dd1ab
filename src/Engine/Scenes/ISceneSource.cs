namespace Lanternfield.Engine;

/// <summary>
/// Somewhere scenes come from: builders registered in code, or content files. A source builds a
/// scene's objects into a <see cref="SceneBuild"/>; they stay inactive until the scene activates.
/// </summary>
public interface ISceneSource
{
    bool Contains(string sceneName);

    /// <summary>
    /// Builds the scene, yielding its progress in [0, 1] after each chunk of work so a background
    /// load can spread over frames. Problems go to <see cref="SceneBuild.Error"/>; a build with
    /// errors is thrown away whole.
    /// </summary>
    IEnumerable<float> Build(string sceneName, SceneBuild build);
}
