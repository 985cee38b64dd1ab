namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A headless world that removes all its objects before it ends, so the game's static singletons
/// (scene defaults, managers, the kept character holder) never leak into the next test.
/// </summary>
public sealed class World : IDisposable
{
    public World(RunnerOptions? options = null) => Run = new HeadlessRunner(options ?? new RunnerOptions { Seed = 7 });

    public HeadlessRunner Run { get; }

    public static void RemoveAll(HeadlessRunner run)
    {
        foreach (var go in run.Runtime.Objects.ToArray())
        {
            if (go.transform.parent == null)
            {
                EngineObject.Destroy(go);
            }
        }
    }

    public void Dispose()
    {
        RemoveAll(Run);
        Run.Dispose();
    }
}
