namespace Lanternfield.Engine;

/// <summary>
/// One state: a clip of sprite frames (sprite names) shown at <see cref="FramesPerSecond"/> times
/// <see cref="Speed"/>, looping or holding its last frame, and tracks that fade, move or scale the
/// object over the state's time (panels and floating texts). A state may have either or both.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, string[] frames, float framesPerSecond, bool loop, float speed, AnimatorStateEvent[] events, AnimatorTrack[]? tracks = null)
    {
        Tracks = tracks ?? Array.Empty<AnimatorTrack>();
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
        Speed = speed;
        Events = events;
        Length = PassLength(frames, framesPerSecond, Tracks);
    }

    public string Name { get; }

    public string[] Frames { get; }

    public float FramesPerSecond { get; }

    public bool Loop { get; }

    public float Speed { get; }

    public AnimatorStateEvent[] Events { get; }

    public AnimatorTrack[] Tracks { get; }

    /// <summary>Seconds of one pass at speed 1: the frames' time or the last track key, whichever is longer.</summary>
    public float Length { get; }

    private static float PassLength(string[] frames, float framesPerSecond, AnimatorTrack[] tracks)
    {
        float length = frames.Length == 0 || framesPerSecond <= 0 ? 0f : frames.Length / framesPerSecond;
        for (int i = 0; i < tracks.Length; i++)
        {
            length = MathF.Max(length, tracks[i].End);
        }

        return length;
    }

    /// <summary>Sprites for <see cref="Frames"/>, found once per sprite source.</summary>
    internal Sprite?[]? sprites;
    internal object? spritesFrom;
}
