namespace Lanternfield.Engine;

/// <summary>Attaches the standard engine services to a runtime; the window host and the headless runner both use it.</summary>
public static class EngineSetup
{
    public static void Install(Runtime runtime, RunnerOptions options)
    {
        var input = new InputSystem();
        InputSystem.Current = input;
        runtime.Services.Add(input);
        runtime.AddSystem(FrameStage.Input, InputSystem.SystemName, input.Update);

        runtime.Services.Add(options.DataDirectory != null ? new Preferences(options.DataDirectory) : Preferences.InMemory());
        runtime.Services.Add(new RandomSource(options.Seed));
        runtime.Services.Add(new ApplicationState(new HeadlessApplicationHost()));

        PhysicsWorld.Install(runtime);

        UIEventSystem.For(runtime);
        AudioMixer.For(runtime);
        AnimationSystem.For(runtime);
    }
}
