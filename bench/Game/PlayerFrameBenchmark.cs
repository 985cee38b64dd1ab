/*
 * Measures one 1/60 s step of a running level that lives in a headless runner. Setup registers a
 * scene callback that builds the level, loads it, starts the game and steps on until the scene is
 * in steady play; Frame then advances that same world, so state carries over from one measured
 * call to the next. The engine drives the two nested behaviours: PlayerDriver steers the player
 * from its controller's contact flags, and each Walker moves itself through its own
 * CollisionMover. Setup must run before Frame, because both work on the shared runner.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Bench;

/// <summary>
/// One frame of a level in play, headless: a floor, walls and a one-way platform, the game
/// manager, the camera follower, the player running and jumping on the collision mover, and 50
/// walking movers standing in for enemies. Target: at most 0.2 ms and 0 bytes per steady frame.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBenchmark
{
    private HeadlessRunner run = null!;

    [Params(0, 50)]
    public int Movers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner(new RunnerOptions { Seed = 3, RethrowBehaviourErrors = true });
        run.AddScene("Bench", _ =>
        {
            new GameObject("Sound", typeof(SoundManager));
            Box("Floor", new Vector2(0, -0.5f), new Vector2(200, 1), GameLayers.Platform);
            // The inner faces of the walls lie at x = -40 and x = 40 (40.5 less half the width of
            // 1), and the floor's top is at y = 0.
            Box("WallL", new Vector2(-40.5f, 10), new Vector2(1, 20), GameLayers.Platform);
            Box("WallR", new Vector2(40.5f, 10), new Vector2(1, 20), GameLayers.Platform);
            Box("OneWay", new Vector2(-6, 2.9f), new Vector2(4, 0.2f), GameLayers.Platform).tag = "Through";
            var cam = new GameObject("Camera", typeof(CameraFollow), typeof(ScreenShake)).GetComponent<CameraFollow>()!;
            cam._min = new Vector2(-41, -10);
            cam._max = new Vector2(41, 30);

            var p = new GameObject("Player") { layer = GameLayers.Player };
            // Half of the 1.4 height is 0.7, so at y = 0.72 the player starts 0.02 above the floor
            // and not inside it.
            p.transform.position = new Vector3(0, 0.72f, 0);
            p.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            p.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 1.4f);
            p.AddComponent<CollisionMover>().solidMask = 1 << GameLayers.Platform;
            var player = p.AddComponent<Player>();
            player.wallLayer = 1 << GameLayers.Platform;
            player.allowSlideWall = true;
            player.numberOfJumpMax = 2;
            p.AddComponent<PlayerDriver>();

            for (int i = 0; i < Movers; i++)
            {
                var e = new GameObject("Mover" + i) { layer = GameLayers.Enemies };
                // The last of 50 movers starts at -35 + 49 * 1.4 = 33.6, still between the walls;
                // a spacing of 1.4 leaves 0.6 between boxes 0.8 wide.
                e.transform.position = new Vector3(-35 + (i * 1.4f), 0.52f, 0);
                e.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                e.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 1f);
                e.AddComponent<CollisionMover>().solidMask = 1 << GameLayers.Platform;
                e.AddComponent<Walker>().direction = (i & 1) == 0 ? 1 : -1;
            }

            new GameObject("GameManager", typeof(GameManager));
        });
        // Throwing here stops the run, so a scene that failed to load is not timed.
        if (!run.LoadScene("Bench"))
        {
            throw new InvalidOperationException(string.Join("\n", run.Errors()));
        }

        run.Step();
        GameManager.Instance!.StartGame();
        run.Step(600); // past every Start, pools and buffers grown
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void Frame() => run.Runtime.Step(1f / 60f);

    private static GameObject Box(string name, Vector2 pos, Vector2 size, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos, 0);
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>Runs the player to a wall and back, jumping now and then.</summary>
    private sealed class PlayerDriver : Behaviour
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
            var mover = player.controller!;
            if (mover.right)
            {
                player.MoveLeft();
            }
            else if (mover.left)
            {
                player.MoveRight();
            }

            // Jump comes on frames 45, 90, 135 and JumpOff ten frames after each, on 55, 100, 145;
            // the first JumpOff, on frame 10, has no jump before it.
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

    /// <summary>An enemy stand-in: walks with gravity and turns at walls.</summary>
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
            // Gravity is added before the move, about -0.5 per frame at 60 frames a second. A
            // grounded walker therefore still pushes down a little each frame, which lets the
            // mover find the floor again.
            velocity.Y += -30f * dt;
            mover.Move(velocity * dt, false);
            // Without this reset the fall speed would keep growing while the walker stands on the
            // floor.
            if (mover.below || mover.above)
            {
                velocity.Y = 0;
            }

            if (mover.left || mover.right)
            {
                direction = -direction;
            }
        }
    }
}
