/*
 * Checks that RuntimeLocal values and RuntimeEvent listeners belong to the current runtime and not
 * to the process or thread. Creating a runner makes its runtime current, and setting
 * Runtime.Current switches which values and listeners are seen.
 */
namespace Lanternfield.Engine.Tests.Core;

public sealed class RuntimeLocalTests
{
    [Fact]
    public void Each_runtime_keeps_its_own_value_and_event_listeners_even_on_one_thread()
    {
        using var a = new HeadlessRunner();
        var first = new Marker("a");
        RuntimeLocal<Marker>.Value = first;
        int heardByA = 0;
        RuntimeEvent<Action>.Add(() => heardByA++);

        using (var b = new HeadlessRunner())
        {
            // The new runner is current now, so the value stored under "a" is out of sight, though
            // not lost.
            Assert.Null(RuntimeLocal<Marker>.Value);
            RuntimeLocal<Marker>.Value = new Marker("b");
            RuntimeEvent<Action>.Handlers?.Invoke();
            Assert.Equal(0, heardByA);
            Runtime.Current = a.Runtime;
            Assert.Same(first, RuntimeLocal<Marker>.Value);
            Runtime.Current = b.Runtime;
            Assert.Equal("b", RuntimeLocal<Marker>.Value!.Name);
        }

        // Needed after the inner runner is gone, so that the listeners looked up are those of "a"
        // again.
        Runtime.Current = a.Runtime;
        RuntimeEvent<Action>.Handlers?.Invoke();
        Assert.Equal(1, heardByA);
        Runtime.Current = null;
        Assert.Null(RuntimeLocal<Marker>.Value);
        RuntimeLocal<Marker>.Value = new Marker("nowhere"); // dropped, not an error
    }

    [Fact]
    public void Runtimes_on_threads_side_by_side_never_see_each_other()
    {
        var seen = new string?[8];
        Parallel.For(0, seen.Length, i =>
        {
            using var run = new HeadlessRunner();
            RuntimeLocal<Marker>.Value = new Marker("run " + i);
            // Many steps keep the runs overlapping, giving a leaked value the chance to show up.
            for (int k = 0; k < 200; k++)
            {
                run.Step();
            }

            // Each run writes only its own slot, so the array needs no lock.
            seen[i] = RuntimeLocal<Marker>.Value?.Name;
        });

        Assert.Equal(Enumerable.Range(0, seen.Length).Select(i => "run " + i), seen);
    }

    private sealed record Marker(string Name);
}
