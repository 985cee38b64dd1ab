namespace Lanternfield.Engine;

/// <summary>Where an object lives, which decides whether it receives moments.</summary>
internal enum ObjectHome
{
    /// <summary>In the template store (or not yet placed); copied, never run.</summary>
    Template,

    /// <summary>Part of a scene that is still being built; goes live when the scene activates.</summary>
    Building,

    /// <summary>In the running world.</summary>
    Live,
}
