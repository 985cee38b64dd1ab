namespace Lanternfield.Engine;

/// <summary>Attaches the standard engine services to a runtime; the window host and the headless runner both use it.</summary>
public static class EngineSetup
{
    public static void Install(Runtime runtime, RunnerOptions options)
    {
        _ = options;
        PhysicsWorld.Install(runtime);
    }
}
