namespace Lanternfield.Engine;

/// <summary>
/// One state: a clip of sprite frames (sprite names) shown at <see cref="FramesPerSecond"/> times
/// <see cref="Speed"/>, looping or holding its last frame.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, string[] frames, float framesPerSecond, bool loop, float speed, AnimatorStateEvent[] events)
    {
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
        Speed = speed;
        Events = events;
    }

    public string Name { get; }

    public string[] Frames { get; }

    public float FramesPerSecond { get; }

    public bool Loop { get; }

    public float Speed { get; }

    public AnimatorStateEvent[] Events { get; }

    /// <summary>Seconds of one pass through the frames at speed 1.</summary>
    public float Length => Frames.Length == 0 || FramesPerSecond <= 0 ? 0f : Frames.Length / FramesPerSecond;

    /// <summary>Sprites for <see cref="Frames"/>, found once per sprite source.</summary>
    internal Sprite?[]? sprites;
    internal object? spritesFrom;
}
