using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Shakes the gameplay camera. Put it on the camera object; the camera follower adds
/// <see cref="offset"/> to the position it places the camera at, so shaking never fights the
/// follow. A new shake replaces a running one.
/// </summary>
public class ScreenShake : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static ScreenShake? instance
    {
        get => RuntimeLocal<ScreenShake>.Value;
        set => RuntimeLocal<ScreenShake>.Value = value;
    }

    [NonSerialized]
    private float timeLeft;

    [NonSerialized]
    private float duration;

    [NonSerialized]
    private float speed;

    [NonSerialized]
    private float size;

    [NonSerialized]
    private float phase;

    [NonSerialized]
    private int shakes;

    public static ScreenShake? Instance => instance ? instance : null;

    /// <summary>Current displacement of the view, world units.</summary>
    public Vector3 offset { get; private set; }

    public bool isShaking => timeLeft > 0;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Shakes the level's camera when there is one.</summary>
    /// <param name="time">Seconds of game time.</param>
    /// <param name="speed">Swings per second, roughly.</param>
    /// <param name="size">Largest displacement, in tenths of a world unit.</param>
    public static void Shake(float time = 1f, float speed = 15f, float size = 2f) => Instance?.DoShake(time, speed, size);

    public void DoShake(float time = 1f, float speed = 15f, float size = 2f)
    {
        duration = MathF.Max(0.0001f, time);
        timeLeft = time;
        this.speed = speed;
        this.size = size;
        // Each shake starts at another point of the waves, without drawing from the game's random
        // numbers: a shake is for the eye and never changes what happens in play.
        shakes++;
        phase = shakes * 2.39996f;
    }

    protected override void Update()
    {
        if (timeLeft <= 0)
        {
            offset = Vector3.Zero;
            return;
        }

        timeLeft -= Time.deltaTime;
        if (timeLeft <= 0)
        {
            offset = Vector3.Zero;
            return;
        }

        // Two detuned waves read as a random jolt; it fades out over the shake.
        phase += Time.deltaTime * speed * MathF.Tau;
        float fade = timeLeft / duration;
        float amplitude = size * 0.1f * fade;
        offset = new Vector3(MathF.Sin(phase) * amplitude, MathF.Cos(phase * 1.37f) * amplitude, 0);
    }
}
