namespace Lanternfield.Engine;

/// <summary>The runtime's link to its host program, and what gameplay asked of it.</summary>
public sealed class ApplicationState
{
    internal int targetFrameRate = -1;

    public ApplicationState(IApplicationHost host) => Host = host;

    /// <summary>The program hosting this world; the window host replaces the headless one at start.</summary>
    public IApplicationHost Host { get; set; }
}
