namespace Lanternfield.Engine;

/// <summary>
/// The time values of one runtime. Game time advances by the frame time times the time scale;
/// real time by the unscaled frame time (the wall clock in the window, the fixed step in tests).
/// </summary>
public sealed class GameClock
{
    /// <summary>The longest frame the game is allowed to see, in seconds; a long hitch does not teleport anything.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    internal double timeExact;
    internal double realtimeExact;
    internal double fixedTimeExact;
    internal bool inFixedStep;
    internal int frames;
    private float scale = 1f;
    private float speed = 1f;

    /// <summary>Seconds of game time since the start (the physics step's time inside FixedUpdate).</summary>
    public float time => (float)(inFixedStep ? fixedTimeExact : timeExact);

    /// <summary>Game seconds of this frame (scaled, capped); the physics step inside FixedUpdate.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    public float unscaledDeltaTime { get; internal set; }

    public float realtimeSinceStartup => (float)realtimeExact;

    /// <summary>Real seconds since the start, at full precision.</summary>
    public double realtimeSinceStartupAsDouble => realtimeExact;

    /// <summary>Game-time multiplier; 0 pauses game time, physics, seconds waits and delayed calls.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// The player's game-speed multiplier (an assist option), applied with the time scale to the
    /// clock that feeds game time. Gameplay sets the time scale back to 1 at every unpause and scene
    /// change; this stays until the player changes it.
    /// </summary>
    public float speedMultiplier
    {
        get => speed;
        set => speed = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of game time per physics step.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    public float fixedTime => (float)fixedTimeExact;

    /// <summary>Frames begun since the start; the first frame is 1.</summary>
    public int frameCount => frames;

    internal float frameDelta { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }

        frames++;
        unscaledDeltaTime = unscaledDelta;
        realtimeExact += unscaledDelta;
        frameDelta = Math.Min(unscaledDelta, MaximumDeltaTime) * scale * speed;
        timeExact += frameDelta;
    }
}
