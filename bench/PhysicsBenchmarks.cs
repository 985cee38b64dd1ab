/*
 * Times the physics layer in three ways: single queries, moves of many CollisionMovers, and whole
 * world steps. Each class builds a repeatable world in its setup, keeps it in fields and disposes
 * the runner in its cleanup. Methods that go through the engine's static API first point
 * Runtime.Current at their own runner, while RawAether calls the library's World directly.
 * MoverBenchmarks and StepBenchmarks call their benchmark method during setup, so timing starts on
 * a world already in motion, and each later call continues from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;
using Lanternfield.Game;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternfield.Bench;

/// <summary>Closest-hit rays of length 10 through the facade and straight through the library, on the same 2,000 static boxes.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    /// <summary>
    /// Serves as both the loop count and OperationsPerInvoke, so the reported figures are per query
    /// and not per call; the two must stay equal.
    /// </summary>
    private const int Rays = 1000;
    private HeadlessRunner runner = null!;
    private World world = null!;
    private Vector2[] origins = null!;
    private Vector2[] directions = null!;
    /// <summary>
    /// Built once in Setup and reused, so that the raw benchmark does not allocate a delegate for
    /// each ray.
    /// </summary>
    private RayCastReportFixtureDelegate closest = null!;
    private float bestFraction;
    private Collider2D?[] overlapResults = null!;

    [GlobalSetup]
    public void Setup()
    {
        runner = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        var rand = new System.Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("box") { layer = GameLayers.Platform };
            go.transform.position = new Vector3((float)(rand.NextDouble() * 200), (float)(rand.NextDouble() * 200), 0);
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f + (float)rand.NextDouble(), 0.5f + (float)rand.NextDouble());
        }

        runner.Step();
        world = runner.Runtime.Services.Get<PhysicsWorld>()!.World;
        origins = new Vector2[Rays];
        directions = new Vector2[Rays];
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector2((float)(rand.NextDouble() * 200), (float)(rand.NextDouble() * 200));
            // A random angle gives a direction of length 1, so multiplying it by 10 gives a ray of
            // exactly that length.
            float a = (float)(rand.NextDouble() * Math.PI * 2);
            directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        // Returning the hit's fraction clips the ray there, so the library goes on to report only
        // nearer fixtures and the last value stored is the closest hit.
        closest = (f, p, n, fr) =>
        {
            bestFraction = fr;
            return fr;
        };
        overlapResults = new Collider2D?[8];
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public float RawAether()
    {
        float sum = 0;
        for (int i = 0; i < Rays; i++)
        {
            // A ray that hits nothing never calls the delegate and keeps 1, its full length; a hit
            // 2.5 units along leaves 0.25.
            bestFraction = 1;
            var o = origins[i];
            var e = o + (directions[i] * 10);
            world.RayCast(closest, new AVector2(o.X, o.Y), new AVector2(e.X, e.Y));
            sum += bestFraction;
        }

        // Returning the sum keeps the loop's results in use, so the JIT cannot drop the work.
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public float Facade()
    {
        Runtime.Current = runner.Runtime;
        float sum = 0;
        int mask = 1 << GameLayers.Platform;
        for (int i = 0; i < Rays; i++)
        {
            var hit = Physics2D.Raycast(origins[i], directions[i], 10, mask);
            // A miss counts as 1, as in RawAether, so the two sums can be compared.
            sum += hit ? hit.fraction : 1;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int FacadeOverlapCircle()
    {
        Runtime.Current = runner.Runtime;
        int n = 0;
        for (int i = 0; i < Rays; i++)
        {
            n += Physics2D.OverlapCircleNonAlloc(origins[i], 1f, overlapResults);
        }

        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int FacadeBoxCast()
    {
        Runtime.Current = runner.Runtime;
        int n = 0;
        for (int i = 0; i < Rays; i++)
        {
            n += Physics2D.BoxCast(origins[i], new Vector2(0.5f, 0.5f), 0, directions[i], 3f) ? 1 : 0;
        }

        return n;
    }
}

/// <summary>One mover move per frame for 500 movers walking and falling on a 400 × 40 tile level.</summary>
[MemoryDiagnoser]
public class MoverBenchmarks
{
    private HeadlessRunner runner = null!;
    private CollisionMover[] movers = null!;
    private Vector2[] velocity = null!;

    [GlobalSetup]
    public void Setup()
    {
        runner = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        var level = new GameObject("level") { layer = GameLayers.Platform };
        var map = level.AddComponent<Tilemap>();
        // Cells are stored row by row, so column x of row y is at y * 400 + x; column 3 of row 2
        // is cell 803.
        var cells = new int[400 * 40];
        var rand = new System.Random(3);
        for (int x = 0; x < 400; x++)
        {
            cells[x] = 1;
            // The upper bound is exclusive, so each column rises 0 to 5 tiles above the filled
            // bottom row.
            int h = rand.Next(0, 6);
            for (int y = 1; y <= h; y++)
            {
                cells[(y * 400) + x] = 1;
            }

            if (rand.Next(8) == 0)
            {
                cells[(20 * 400) + x] = 1;
            }
        }

        map.SetSize(400, 40, cells);
        level.AddComponent<TilemapCollider2D>();
        movers = new CollisionMover[500];
        velocity = new Vector2[500];
        for (int i = 0; i < movers.Length; i++)
        {
            var go = new GameObject("mover") { layer = GameLayers.Enemies };
            // The last mover starts at x = 2 + 499 * 0.79 = 396.21, inside the 400 columns;
            // starting heights run from 12 to 18.
            go.transform.position = new Vector3(2 + (i * 0.79f), 12 + (i % 7), 0);
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 1f);
            var m = go.AddComponent<CollisionMover>();
            m.solidMask = 1 << GameLayers.Platform;
            movers[i] = m;
            velocity[i] = new Vector2(i % 2 == 0 ? 3 : -3, 0);
        }

        runner.Step();
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();

    /// <summary>
    /// Calls Move on the movers without stepping the runner, so the measured time is that of the
    /// movers alone.
    /// </summary>
    [Benchmark]
    public void Frame()
    {
        Runtime.Current = runner.Runtime;
        const float dt = 1f / 60f;
        for (int i = 0; i < movers.Length; i++)
        {
            var m = movers[i];
            // The ref makes the changes land in the array; a plain copy would lose the speed
            // gained in each frame.
            ref var v = ref velocity[i];
            v.Y -= 37.5f * dt;
            m.Move(new Vector3(v * dt, 0), new Vector2(MathF.Sign(v.X), 0));
            if (m.below || m.above)
            {
                // Contact above or below stops vertical motion. A grounded mover instead jumps at
                // speed 12 when its index plus the frame count divides by 90, which holds for at
                // most six of the 500 in one call.
                v.Y = m.below && (i + Time.frameCount) % 90 == 0 ? 12 : 0;
            }

            if (m.left || m.right)
            {
                v.X = -v.X;
            }
        }
    }
}

/// <summary>Bytes and time of one physics step with resting and falling bodies, triggers and a moving static shape.</summary>
[MemoryDiagnoser]
public class StepBenchmarks
{
    private HeadlessRunner runner = null!;
    private PhysicsWorld world = null!;
    private GameObject mover = null!;
    private float x;

    /// <summary>Whether a transform-moved static box sweeps through the crates (new contacts every step) or the world is at rest.</summary>
    [Params(false, true)]
    public bool Sweep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runner = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(50, -0.5f, 0);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(200, 1);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("crate");
            // Crates start 0.6 apart at five repeating heights from 1 to 5.4, leaving gaps of 0.1
            // between neighbours 0.5 wide.
            go.transform.position = new Vector3(i * 0.6f, 1 + (i % 5 * 1.1f), 0);
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
            go.AddComponent<Rigidbody2D>();
        }

        for (int i = 0; i < 20; i++)
        {
            var zone = new GameObject("zone");
            zone.transform.position = new Vector3(i * 5f, 1, 0);
            var b = zone.AddComponent<BoxCollider2D>();
            b.size = new Vector2(2, 2);
            b.isTrigger = true;
        }

        // This box gets no Rigidbody2D; it moves only when Step writes its transform, and stays
        // put when Sweep is off.
        mover = new GameObject("walker");
        mover.AddComponent<BoxCollider2D>();
        world = runner.Runtime.Services.Get<PhysicsWorld>()!;
        // 200 steps of 0.02 s give the crates four seconds to fall before timing starts. With
        // Sweep on, the box has by then moved 200 * 0.05 = 10 units.
        for (int i = 0; i < 200; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();

    [Benchmark]
    public void Step()
    {
        Runtime.Current = runner.Runtime;
        if (Sweep)
        {
            // Wraps to the start after 100 units, about 2,000 steps, so the box stays among the
            // crates and zones however often the benchmark runs.
            x = (x + 0.05f) % 100f;
            mover.transform.position = new Vector3(x, 1, 0);
        }

        world.Step(0.02f);
    }
}
