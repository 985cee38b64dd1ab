using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Bench;

/// <summary>
/// One frame of the real "Level 1" in play, headless: the map, its objects, the level template
/// (managers, HUD, panels) and the player from its template running back and forth, jumping and
/// striking (kept alive, so this is play and never the game-over screen), with 50 collision
/// movers walking the level's floors beside its own enemies.
/// Target: at most 0.2 ms and 0 bytes per steady frame.
/// </summary>
[MemoryDiagnoser]
public class LevelOneFrameBenchmark
{
    private LevelPlay play = null!;

    [Params(0, 50)]
    public int Movers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The player plays between the start and the first gap, kept alive for as long as it runs.
        play = new LevelPlay(ContentPaths.FindContentRoot(), "Level 1", 5, 27);
        for (int i = 0; i < Movers; i++)
        {
            // Half on the first floor (top at 3), half on the long floor after the bridge (top at 5).
            bool first = i < Movers / 2;
            float x = first ? 6 + (i * 0.9f) : 110 + ((i - (Movers / 2)) * 1.3f);
            var e = new GameObject("Mover" + i) { layer = GameLayers.Enemies };
            e.transform.position = new Vector3(x, first ? 3.02f : 5.02f, 0);
            e.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            e.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 1f);
            e.GetComponent<BoxCollider2D>()!.offset = new Vector2(0, 0.5f);
            var mover = e.AddComponent<CollisionMover>();
            mover.solidMask = 1 << GameLayers.Platform;
            mover.groundAheadLength = 0.3f;
            e.AddComponent<Walker>().direction = (i & 1) == 0 ? 1 : -1;
        }

        for (int i = 0; i < 600; i++)
        {
            play.Frame(); // past every Start, pools and buffers grown
        }
    }

    [GlobalCleanup]
    public void Cleanup() => play.Dispose();

    [Benchmark]
    public void Frame() => play.Frame();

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
