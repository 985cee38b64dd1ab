namespace Lanternfield.Engine.Tests.Physics;

/// <summary>
/// Rays through a crowded layer find exactly what a plain look at every shape finds (a scan of a
/// few shapes, the library's tree for many), while bodies fall, get moved, stop again and come
/// and go.
/// </summary>
public sealed class RayGridTests : IDisposable
{
    private readonly HeadlessRunner runner = new(new RunnerOptions { Seed = 1 });

    public void Dispose() => runner.Dispose();

    [Theory]
    [InlineData(24, 16, false)] // 40 shapes: compared with the plain scan
    [InlineData(60, 24, false)] // 84 shapes: compared with the tree
    [InlineData(24, 16, true)] // one body thrown far below the rest, still falling: the grid leaves it loose
    public void RaysMatchThePlainLookAsShapesMove(int fixedBoxes, int falling, bool oneFarAway)
    {
        // Fixed boxes on a row (two of them on the same spot, so rays meet both at once), and
        // circles and boxes that fall onto them.
        var shapes = new List<GameObject>();
        for (int i = 0; i < fixedBoxes; i++)
        {
            shapes.Add(PhysicsFixture.Box("floor" + i, new Vector2(i * 1.5f, 0), new Vector2(1.5f, 1f)));
        }

        for (int i = 0; i < falling; i++)
        {
            var go = i % 2 == 0
                ? PhysicsFixture.Circle("ball" + i, new Vector2((i * 2.1f) + 0.3f, 4 + (i % 3)), 0.4f)
                : PhysicsFixture.Box("crate" + i, new Vector2((i * 2.1f) + 0.3f, 3 + (i % 4)), new Vector2(0.8f, 0.8f));
            go.AddComponent<Rigidbody2D>();
            shapes.Add(go);
        }

        shapes.Add(PhysicsFixture.Box("twin", new Vector2(3, 0), new Vector2(1.5f, 1f)));
        runner.Step();
        var world = shapes[0].runtime!.Services.Get<PhysicsWorld>()!;
        var rng = new Random(7);
        var withGrid = new List<RaycastHit2D>();
        var plain = new List<RaycastHit2D>();
        float span = fixedBoxes * 1.5f;
        for (int frame = 0; frame < 90; frame++)
        {
            if (frame == 30)
            {
                shapes[5].transform.position = new Vector3(20, 2, 0); // a fixed shape moved by hand, then left there
                shapes[fixedBoxes + 6].transform.position = new Vector3(-3, 1, 0); // a body teleported
            }

            if (oneFarAway && frame == 20)
            {
                shapes[fixedBoxes + 2].transform.position = new Vector3(5, -4000, 0);
            }

            if (frame is > 35 and < 45)
            {
                shapes[7].transform.position = new Vector3(10, 3 + (frame * 0.1f), 0); // moved by hand frame after frame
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
                var origin = new Vector2((float)(rng.NextDouble() * (span + 4)) - 4, (float)(rng.NextDouble() * 8) - 2);
                float angle = (float)(rng.NextDouble() * MathF.Tau);
                var dir = r % 8 == 0 ? new Vector2(0, -1) : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                float distance = r % 10 == 0 ? 60f : (float)(rng.NextDouble() * 6);
                if (oneFarAway && r % 8 == 0 && r % 16 == 0)
                {
                    origin.X = 5 + (float)(rng.NextDouble() * 0.5);
                    distance = 9000f; // far enough down to meet the one that fell
                }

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
