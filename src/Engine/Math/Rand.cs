namespace Lanternfield.Engine;

/// <summary>The current runtime's seeded random source, for gameplay code.</summary>
public static class Rand
{
    private static RandomSource Source => Runtime.RequireCurrent().Services.Get<RandomSource>()
        ?? throw new InvalidOperationException("The runtime has no random source; EngineSetup.Install adds one.");

    /// <summary>A float in [a, b], both ends included.</summary>
    public static float Range(float a, float b) => Source.Range(a, b);

    /// <summary>An int in [a, b): b is never returned; a when b ≤ a.</summary>
    public static int Range(int a, int b) => Source.Range(a, b);

    /// <summary>A float in [0, 1].</summary>
    public static float value => Source.value;

    public static void InitState(int seed) => Source.Seed(seed);
}
