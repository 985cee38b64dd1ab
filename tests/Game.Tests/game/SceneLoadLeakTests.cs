namespace Lanternfield.Game.Tests.game;

/// <summary>
/// What a scene made is gone once it unloads: a level loaded and left 200 times keeps no memory.
/// Alone in its collection, so no test running beside it moves the heap it measures.
/// </summary>
[Collection(nameof(SceneLoadLeakTests))]
public sealed class SceneLoadLeakTests
{
    [Fact]
    public void Loading_a_level_200_times_leaves_the_heap_where_it_was()
    {
        using var run = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        Assert.True(ContentSetup.Install(run.Runtime, ContentPaths.FindContentRoot()), string.Join("\n", run.Errors()));

        var made = new List<WeakReference>();
        int lastLoadRoots = 0;
        void Cycle(int times)
        {
            for (int i = 0; i < times; i++)
            {
                Assert.True(run.LoadScene("Level 1"), string.Join("\n", run.Errors()));
                var roots = SceneManager.GetActiveScene().GetRootGameObjects();
                lastLoadRoots = roots.Length;
                foreach (var root in roots)
                {
                    made.Add(new WeakReference(root));
                }

                run.Step(3);
                Assert.True(run.LoadScene("MainMenu"), string.Join("\n", run.Errors()));
                run.Step(3);

                // The test's own log capture keeps every line; the game's console keeps none.
                run.Log.Clear();
            }
        }

        // Warm up: first loads fill caches (templates, sprites, method lookups) that are meant to stay.
        Cycle(20);
        long before = Heap();
        Cycle(200);
        long after = Heap();

        // The physics library's free tree nodes keep their last shape until a new shape reuses them,
        // so the level unloaded last may linger until the next one loads; none before it may.
        int older = made.Count - lastLoadRoots;
        var alive = made.Take(older).Select((w, i) => (w, i)).Where(p => p.w.IsAlive).Select(p => p.i + ":" + ((GameObject)p.w.Target!).name).ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} of the {older} root objects earlier loads made are still reachable after their scene unloaded: {string.Join(", ", alive.Take(10))}");
        long kept = after - before;
        int objects = run.Runtime.ObjectCount;
        Assert.True(kept < 2_000_000, $"200 loads of Level 1 and MainMenu kept {kept / 1024} KiB ({kept / 200} bytes a load); heap {before / 1024} KiB before, {after / 1024} KiB after; {objects} objects");
    }

    private static long Heap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(forceFullCollection: true);
    }
}

[CollectionDefinition(nameof(SceneLoadLeakTests), DisableParallelization = true)]
public sealed class SceneLoadLeakCollection
{
}
