using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Bench;

/// <summary>
/// One frame of the real "Level 1" in play, headless: the map, its objects, the level template
/// (managers, HUD, panels) and the player from its template running back and forth and jumping,
/// with 50 collision movers walking the level's floors in place of its enemies.
/// Target: at most 0.2 ms and 0 bytes per steady frame.
/// </summary>
[MemoryDiagnoser]
public class LevelOneFrameBenchmark
{
    private HeadlessRunner run = null!;

    [Params(0, 50)]
    public int Movers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner(new RunnerOptions { Seed = 3, RethrowBehaviourErrors = true });
        var root = ContentPaths.FindContentRoot();
        if (!AssetSetup.Install(run.Runtime, root) || !ContentSetup.Install(run.Runtime, root) || !run.LoadScene("Level 1"))
        {
            throw new InvalidOperationException(string.Join("\n", run.Errors()));
        }

        run.Step();
        GameManager.Instance!.StartGame();
        GameManager.Instance.Player!.gameObject.AddComponent<Runner>();
        for (int i = 0; i < Movers; i++)
        {
            // Half on the first floor (top at 3), half on the long floor after the bridge (top at 5).
            bool first = i < Movers / 2;
            float x = first ? 6 + (i * 0.9f) : 110 + ((i - (Movers / 2)) * 1.3f);
            var e = new GameObject("Mover" + i) { layer = Layers.Enemies };
            e.transform.position = new Vector3(x, first ? 3.02f : 5.02f, 0);
            e.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            e.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 1f);
            e.GetComponent<BoxCollider2D>()!.offset = new Vector2(0, 0.5f);
            var mover = e.AddComponent<CollisionMover>();
            mover.solidMask = 1 << Layers.Platform;
            mover.groundAheadLength = 0.3f;
            e.AddComponent<Walker>().direction = (i & 1) == 0 ? 1 : -1;
        }

        run.Step(600); // past every Start, pools and buffers grown
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void Frame() => run.Runtime.Step(1f / 60f);

    /// <summary>Runs the player between the start and the first gap, jumping now and then.</summary>
    private sealed class Runner : Behaviour
    {
        private Player player = null!;
        private int frame;

        protected override void Start()
        {
            player = GetComponent<Player>()!;
            player.MoveRight();
        }

        protected override void Update()
        {
            frame++;
            float x = transform.position.X;
            if (x > 27)
            {
                player.MoveLeft();
            }
            else if (x < 5)
            {
                player.MoveRight();
            }

            if (frame % 45 == 0)
            {
                player.Jump();
            }
            else if (frame % 45 == 10)
            {
                player.JumpOff();
            }
        }
    }

    /// <summary>An enemy stand-in: walks with gravity, turns at walls and at ledges.</summary>
    private sealed class Walker : Behaviour
    {
        public int direction = 1;
        private CollisionMover mover = null!;
        private Vector3 velocity;

        protected override void Start() => mover = GetComponent<CollisionMover>()!;

        protected override void LateUpdate()
        {
            float dt = Time.deltaTime;
            velocity.X = direction * 2f;
            velocity.Y += -30f * dt;
            mover.Move(velocity * dt, false);
            if (mover.below || mover.above)
            {
                velocity.Y = 0;
            }

            if (mover.left || mover.right || (mover.below && !mover.IsGroundAhead(direction > 0)))
            {
                direction = -direction;
            }
        }
    }
}
