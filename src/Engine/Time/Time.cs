/*
 * Forwards each property to the clock of the runtime that Runtime.RequireCurrent returns, looked
 * up again on every access, so nothing is stored here and the values follow whichever runtime is
 * current.
 */
namespace Lanternfield.Engine;

/// <summary>The current runtime's time values, for gameplay code.</summary>
public static class Time
{
    public static float time => Runtime.RequireCurrent().Clock.time;

    public static float deltaTime => Runtime.RequireCurrent().Clock.deltaTime;

    public static float unscaledDeltaTime => Runtime.RequireCurrent().Clock.unscaledDeltaTime;

    public static float realtimeSinceStartup => Runtime.RequireCurrent().Clock.realtimeSinceStartup;

    public static float fixedDeltaTime
    {
        get => Runtime.RequireCurrent().Clock.fixedDeltaTime;
        set => Runtime.RequireCurrent().Clock.fixedDeltaTime = value;
    }

    public static float fixedTime => Runtime.RequireCurrent().Clock.fixedTime;

    public static int frameCount => Runtime.RequireCurrent().Clock.frameCount;

    public static float timeScale
    {
        get => Runtime.RequireCurrent().Clock.timeScale;
        // The clock stores a negative or NaN scale as 0, so the value read back can differ from
        // the one written.
        set => Runtime.RequireCurrent().Clock.timeScale = value;
    }
}
