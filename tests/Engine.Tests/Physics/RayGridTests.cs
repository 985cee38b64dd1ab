namespace Lanternfield.Engine.Tests.Physics;

/// <summary>Rays through a crowded layer find exactly what a plain scan of every shape finds, while bodies fall, get moved and come and go.</summary>
public sealed class RayGridTests : IDisposable
{
    private readonly HeadlessRunner runner = new(new RunnerOptions { Seed = 1 });

    public void Dispose() => runner.Dispose();

    [Fact]
    public void RaysMatchThePlainScanAsShapesMove()
    {
        // 40 shapes on one layer (a scan, not the tree): fixed boxes on a row, circles and boxes that fall.
        var shapes = new List<GameObject>();
        for (int i = 0; i < 24; i++)
        {
            shapes.Add(PhysicsFixture.Box("floor" + i, new Vector2(i * 1.5f, 0), new Vector2(1.5f, 1f)));
        }

        for (int i = 0; i < 16; i++)
        {
            var go = i % 2 == 0
                ? PhysicsFixture.Circle("ball" + i, new Vector2((i * 2.1f) + 0.3f, 4 + (i % 3)), 0.4f)
                : PhysicsFixture.Box("crate" + i, new Vector2((i * 2.1f) + 0.3f, 3 + (i % 4)), new Vector2(0.8f, 0.8f));
            go.AddComponent<Rigidbody2D>();
            shapes.Add(go);
        }

        runner.Step();
        var world = shapes[0].runtime!.Services.Get<PhysicsWorld>()!;
        var rng = new Random(7);
        var withGrid = new List<RaycastHit2D>();
        var plain = new List<RaycastHit2D>();
        for (int frame = 0; frame < 90; frame++)
        {
            if (frame == 30)
            {
                shapes[5].transform.position = new Vector3(20, 2, 0); // a fixed shape moved by hand
                shapes[30].transform.position = new Vector3(-3, 1, 0); // a body teleported
            }

            if (frame == 50)
            {
                shapes[10].SetActive(false);
                PhysicsFixture.Box("late", new Vector2(12, 1.5f), new Vector2(2, 0.5f));
            }

            if (frame == 70)
            {
                shapes[10].SetActive(true);
            }

            runner.Step();
            for (int r = 0; r < 40; r++)
            {
                var origin = new Vector2((float)(rng.NextDouble() * 40) - 4, (float)(rng.NextDouble() * 8) - 2);
                float angle = (float)(rng.NextDouble() * MathF.Tau);
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                float distance = r % 10 == 0 ? 60f : (float)(rng.NextDouble() * 6);

                world.useRayGrid = true;
                bool hitGrid = world.Raycast(origin, dir, distance, ~0, out var nearGrid);
                world.RaycastAll(origin, dir, distance, ~0, withGrid);
                world.useRayGrid = false;
                bool hitPlain = world.Raycast(origin, dir, distance, ~0, out var nearPlain);
                world.RaycastAll(origin, dir, distance, ~0, plain);

                string where = $"frame {frame}, ray {r} from {origin} along {dir} for {distance}";
                Assert.True(hitGrid == hitPlain, where);
                Assert.Equal(Describe(nearPlain), Describe(nearGrid));
                Assert.Equal(string.Join(" | ", plain.ConvertAll(Describe)), string.Join(" | ", withGrid.ConvertAll(Describe)));
            }
        }

        world.useRayGrid = true;
    }

    private static string Describe(RaycastHit2D h) => h.collider == null ? "none" : FormattableString.Invariant($"{h.collider.name}@{h.fraction:R},{h.point.X:R},{h.point.Y:R},{h.normal.X:R},{h.normal.Y:R}");
}
