namespace Lanternfield.Engine;

/// <summary>How a world is set up to run: frame length, seed, where saved data goes.</summary>
public sealed class RunnerOptions
{
    /// <summary>Seconds per frame (real and, at time scale 1, game time).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public int Seed { get; set; }

    /// <summary>Folder for preferences; null keeps them in memory only (tests).</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Whether a fault in a behaviour's moment stops the run (tests) or is logged (the game).</summary>
    public bool RethrowBehaviourErrors { get; set; } = true;
}
