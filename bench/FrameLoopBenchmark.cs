/*
 * Times one engine step over many small behaviours, which Setup creates and steps past their
 * start-up before Frame is measured.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;

namespace Lanternfield.Bench;

/// <summary>One frame of a world with 10,000 behaviours (Update and LateUpdate) and 1,000 running routines.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessRunner run = null!;

    [Params(10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner(new RunnerOptions { RethrowBehaviourErrors = false });
        for (int i = 0; i < Objects; i++)
        {
            var b = new GameObject("o" + i).AddComponent<Spinner>();
            // One object in ten starts a routine: 10,000 objects give 1,000 routines.
            if (i % 10 == 0)
            {
                b.StartCoroutine(b.Tick());
            }
        }

        run.Step(10); // past every Start
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void Frame() => run.Runtime.Step(1f / 60f);

    private sealed class Spinner : Behaviour
    {
        private float angle;
        private int ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                // Yielding null waits for the next frame and creates no wait object, so the
                // routine itself allocates nothing per resume.
                yield return null;
            }
        }

        protected override void Update() => angle += Time.deltaTime;

        /// <summary>
        /// The decay keeps angle bounded however long the run: at 1/60 s per frame it levels off
        /// near 999 / 60, about 16.65.
        /// </summary>
        protected override void LateUpdate() => angle *= 0.999f;
    }
}
