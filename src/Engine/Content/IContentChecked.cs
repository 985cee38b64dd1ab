namespace Lanternfield.Engine;

/// <summary>
/// A component whose fields together can ask for more than the game can give (thousands of
/// copies, a loop that never ends). The scene builder asks it once its fields are set, before
/// anything of the scene runs; a problem fails the load like any other content error.
/// </summary>
public interface IContentChecked
{
    /// <summary>What is wrong with the component's settings (one sentence, naming the fields), or null.</summary>
    string? ContentProblem();
}
