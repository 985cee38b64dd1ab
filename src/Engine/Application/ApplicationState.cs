namespace Lanternfield.Engine;

/// <summary>The runtime's link to its host program, and what gameplay asked of it.</summary>
public sealed class ApplicationState
{
    internal int targetFrameRate = -1;

    public ApplicationState(IApplicationHost host) => Host = host;

    /// <summary>True while the game's window has the keyboard focus (always without a window); the host keeps it up to date.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>True once the game asked to close; the host ends the run after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>The program hosting this world; the window host replaces the headless one at start.</summary>
    public IApplicationHost Host { get; set; }
}
