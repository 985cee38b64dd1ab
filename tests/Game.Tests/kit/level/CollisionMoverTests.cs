/*
 * Exercises CollisionMover on hand-built floors, walls, platforms and ramps, without the rest of
 * the game. Solid and TileLevel build the surroundings, Body makes the moving box, and Run plays
 * the part of a character controller by adding gravity and passing one frame's displacement to
 * Move. The tests then read the contact flags, the box corners and the position. The caller keeps
 * the velocity, so it carries over from one Run to the next until a test resets it.
 */
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Tests.kit.level;

/// <summary>The mover's contract, run headless at 1/60 s frames on tile and shape fixtures.</summary>
public sealed class CollisionMoverTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// runner, and Dispose ends it.
    /// </summary>
    private readonly HeadlessRunner runner = new(new RunnerOptions { Seed = 3 });

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// The default box is 0.8 by 1, so its sides lie 0.4 and its feet 0.5 from the position; the
    /// expected numbers below rest on that. The mask holds the Platform layer alone, and the body
    /// is on Player, so two bodies in one test do not block each other.
    /// </summary>
    private static CollisionMover Body(Vector2 pos, Vector2? size = null)
    {
        var go = new GameObject("body") { layer = GameLayers.Player };
        go.transform.position = new Vector3(pos, 0);
        go.AddComponent<BoxCollider2D>().size = size ?? new Vector2(0.8f, 1f);
        var m = go.AddComponent<CollisionMover>();
        m.solidMask = 1 << GameLayers.Platform;
        return m;
    }

    private static GameObject Solid(string name, Vector2 center, Vector2 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { layer = GameLayers.Platform, tag = tag };
        go.transform.position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>A floor of tiles (row 0, top at y = 1) 40 wide, optionally a wall column.</summary>
    private static GameObject TileLevel(int wallX = -1, string tag = "Untagged")
    {
        var go = new GameObject("level") { layer = GameLayers.Platform, tag = tag };
        var map = go.AddComponent<Tilemap>();
        // Cells are stored row by row, so the tile at (x, y) has index y * 40 + x; the tile at
        // (10, 1) is number 50.
        var cells = new int[40 * 10];
        for (int x = 0; x < 40; x++)
        {
            cells[x] = 1;
        }

        if (wallX >= 0)
        {
            for (int y = 1; y < 10; y++)
            {
                cells[(y * 40) + wallX] = 1;
            }
        }

        map.SetSize(40, 10, cells);
        go.AddComponent<TilemapCollider2D>();
        return go;
    }

    /// <summary>Falls and walks like the player: gravity, velocity reset on floor or ceiling contact.</summary>
    private void Run(CollisionMover m, ref Vector2 v, int frames, Vector2 command = default, float gravity = -37.5f)
    {
        // The velocity is passed by reference, so a later call continues the same fall or jump.
        // Clearing v.Y on contact matters: otherwise gravity would keep adding up while the body
        // stands, and a bumped head would keep pushing upwards. v.X is left alone, so a body keeps
        // pushing into a wall.
        for (int i = 0; i < frames; i++)
        {
            runner.Step();
            v.Y += gravity * Dt;
            m.Move(new Vector3(v * Dt, 0), command);
            if (m.above || m.below)
            {
                v.Y = 0;
            }
        }
    }

    [Theory]
    [InlineData("tiles")]
    [InlineData("box")]
    public void LandingSetsBelowAndStopsTheFall(string floorKind)
    {
        if (floorKind == "tiles")
        {
            TileLevel();
        }
        else
        {
            Solid("floor", new Vector2(20, 0.5f), new Vector2(40, 1));
        }

        var m = Body(new Vector2(5, 4));
        var v = Vector2.Zero;
        // The feet start at 3.5 and fall 2.5 units, which takes about 22 frames at this gravity,
        // so the rest of the 90 frames check that the body stays grounded.
        Run(m, ref v, 90);
        Assert.True(m.below, $"{floorKind}: not grounded after 90 frames, y = {m.transform.position.Y}");
        Assert.Equal(0f, v.Y);
        // The feet may rest up to 0.03 above the surface, a small gap that the other landing
        // checks allow too.
        Assert.InRange(m.bottomLeft.Y, 1f, 1.03f);
        Assert.Equal(floorKind == "tiles" ? "level" : "floor", m.lastHit.collider!.name);
    }

    [Theory]
    [InlineData(1, 20f)]
    [InlineData(-1, 20f)]
    [InlineData(1, 3f)]
    public void AWallStopsXAndSetsTheSideEvenAtSpeed(int dir, float speed)
    {
        // Walls one tile thick at x = 10 and x = 2; the body starts between them, on the floor.
        var go = TileLevel(10);
        // Two tiles are enough for the left wall, since the body is 1 unit high and stays on the
        // floor.
        go.GetComponent<Tilemap>()!.SetTile(2, 1, 1);
        go.GetComponent<Tilemap>()!.SetTile(2, 2, 1);
        var m = Body(new Vector2(6, 1.6f));
        var v = Vector2.Zero;
        bool flagged = false;
        for (int i = 0; i < 120; i++)
        {
            runner.Step();
            v.Y -= 37.5f * (1f / 30f);
            // At speed 20 each move is 20 / 30, about 0.67 units, a large part of the one-tile
            // wall's thickness.
            m.Move(new Vector3(dir * speed / 30f, v.Y / 30f, 0), new Vector2(dir, 0)); // 30 frames a second
            if (m.below)
            {
                v.Y = 0;
            }

            flagged |= dir > 0 ? m.right : m.left;
        }

        float x = m.transform.position.X;
        Assert.True(flagged, "the side flag never came up");
        // The flag collected above could come from one passing frame; this checks that the last
        // move still reports the side, and only that side.
        Assert.True(dir > 0 ? m.right && !m.left : m.left && !m.right, "the touched side is flagged while pushing");
        // The right wall's face is at x = 10 and the left wall's at x = 3, so the centre stops 0.4
        // short of them, near 9.6 and 3.4.
        Assert.InRange(x, dir > 0 ? 9.55f : 3.39f, dir > 0 ? 9.61f : 3.45f);
        Assert.Equal(dir, m.facingSign);
    }

    [Fact]
    public void CeilingSetsAboveAndWallsDoNotStickAJump()
    {
        TileLevel(12);
        Solid("ceiling", new Vector2(5, 4.5f), new Vector2(4, 1));
        // A launch at 15 would climb about 3 units, but the head starts at 2.1 and the ceiling's
        // underside is at 4, so it is hit after 1.9.
        var m = Body(new Vector2(5, 1.6f));
        var v = new Vector2(0, 15);
        Run(m, ref v, 1);
        bool bumped = false;
        for (int i = 0; i < 20 && !bumped; i++)
        {
            Run(m, ref v, 1);
            bumped = m.above;
        }

        Assert.True(bumped, "the head never touched the ceiling");
        Assert.InRange(m.topLeft.Y, 3.97f, 4f);

        // Jumping while pushing into a wall: it still rises and falls (no sticking).
        var w = Body(new Vector2(11.5f, 1.6f));
        // A launch at 10 climbs about 1.3 units, to a centre near 2.9, and is back down in roughly
        // 32 of the 60 frames. The sideways speed of 3 presses the body on the wall throughout.
        var wv = new Vector2(3, 10);
        float top = 0;
        for (int i = 0; i < 60; i++)
        {
            Run(w, ref wv, 1, new Vector2(1, 0));
            top = MathF.Max(top, w.transform.position.Y);
        }

        Assert.True(top > 2.5f, $"the jump along the wall stuck at {top}");
        Assert.True(w.below, "the body came back down to the floor");
    }

    [Theory]
    [InlineData("from above", 3f, 0f, 0f, true)]
    [InlineData("jump up through", 0.4f, 15f, 0f, true)]
    [InlineData("drop with y = -1", 3f, 0f, -1f, false)]
    public void ThroughPlatforms(string name, float startY, float jumpSpeed, float commandY, bool endsOnPlatform)
    {
        TileLevel();
        Solid("oneway", new Vector2(5, 2.9f), new Vector2(6, 0.2f), "Through"); // top at y = 3
        // Starts with the feet 0.6 above startY. The jump case overrides this just below and
        // starts on the floor under the platform.
        var m = Body(new Vector2(5, startY + 0.5f + 0.6f));
        var v = new Vector2(0, jumpSpeed);
        if (startY < 1)
        {
            m.transform.position = new Vector3(5, 1.52f, 0);
        }

        // The first 30 frames run without a command so that the body can land on the platform, or
        // jump through it and come down; only then does the downward command apply.
        Run(m, ref v, 30);
        Run(m, ref v, 60, new Vector2(0, commandY));
        float feet = m.bottomLeft.Y;
        Assert.True(m.below, $"{name}: not grounded");
        if (endsOnPlatform)
        {
            Assert.InRange(feet, 3f, 3.03f);
        }
        else
        {
            Assert.InRange(feet, 1f, 1.03f);
        }
    }

    [Fact]
    public void FallingThroughFlagClearsAfterATenthOfASecond()
    {
        TileLevel();
        Solid("oneway", new Vector2(5, 2.9f), new Vector2(6, 0.2f), "Through");
        var m = Body(new Vector2(5, 3.52f));
        var v = Vector2.Zero;
        Run(m, ref v, 10);
        Assert.True(m.below);
        // The command lasts one frame, so what follows shows how long the flag outlives it.
        Run(m, ref v, 1, new Vector2(0, -1));
        Assert.True(m.fallingThrough);
        // Five frames are about 0.083 s and seven about 0.117 s, one on each side of the 0.1 s
        // limit.
        Run(m, ref v, 5);
        Assert.True(m.fallingThrough, "still set after 5 frames");
        Run(m, ref v, 2);
        Assert.False(m.fallingThrough, "cleared 0.1 s later");
    }

    [Fact]
    public void HiddenBoxBlocksOnlyFromBelowUntilShown()
    {
        TileLevel();
        // The block spans y = 3 to 4, high enough for the body to stand below it and jump into it.
        var block = Solid("hidden", new Vector2(5, 3.5f), Vector2.One, "HiddenBox");
        var m = Body(new Vector2(3, 3.5f));
        var v = Vector2.Zero;

        // Sideways: passes.
        m.Move(new Vector3(4, 0, 0), Vector2.Zero);
        Assert.False(m.right);
        Assert.Equal(7f, m.transform.position.X, 3);

        // From above: falls through it onto the floor.
        m.transform.position = new Vector3(5, 5, 0);
        Run(m, ref v, 60);
        Assert.InRange(m.bottomLeft.Y, 1f, 1.03f);

        // From below: the head stops.
        v = new Vector2(0, 12);
        bool bumped = false;
        for (int i = 0; i < 30 && !bumped; i++)
        {
            Run(m, ref v, 1);
            bumped = m.above;
        }

        Assert.True(bumped, "the head went through the hidden block");
        Assert.Same(block, m.lastHit.collider!.gameObject);

        // Shown: solid from above too.
        block.tag = "Untagged";
        m.transform.position = new Vector3(5, 6, 0);
        v = Vector2.Zero;
        Run(m, ref v, 60);
        Assert.InRange(m.bottomLeft.Y, 4f, 4.03f);
    }

    [Fact]
    public void CollisionOffMovesThroughEverythingWithoutContacts()
    {
        TileLevel(10);
        var m = Body(new Vector2(8, 1.6f));
        m.collisionHandling = false;
        m.Move(new Vector3(5, -3, 0), new Vector2(1, 0));
        // The full displacement is applied, 8 + 5 and 1.6 - 3, although the path crosses both the
        // wall column and the floor.
        Assert.Equal(new Vector3(13, -1.4f, 0), m.transform.position);
        Assert.False(m.left || m.right || m.above || m.below);
        m.Move(Vector3.Zero, true);
        Assert.False(m.below, "no contacts with collision handling off");
    }

    [Theory]
    [InlineData(true, 6.8f, false)]
    [InlineData(false, 6.8f, true)]
    [InlineData(true, 3f, true)]
    public void GroundAheadProbe(bool facingRight, float x, bool expected)
    {
        // The probe looks down from the corner on the facing side. At x = 6.8 the right corner is
        // at 7.2, past the end, while the left one at 6.4 is still over the ledge.
        Solid("ledge", new Vector2(3, 0.5f), new Vector2(8, 1)); // from x = -1 to 7
        var m = Body(new Vector2(x, 1.52f));
        m.groundAheadLength = 0.5f;
        m.Move(Vector3.Zero, false);
        Assert.Equal(expected, m.IsGroundAhead(facingRight));
    }

    [Fact]
    public void CornersFollowTheBoxWhenItChangesOutsideAMove()
    {
        // The corners are remembered between moves: a teleport, a resized box, a new offset and a
        // mirrored scale must all show in the ground probe and the corners.
        Solid("ledge", new Vector2(3, 0.5f), new Vector2(8, 1)); // from x = -1 to 7
        var m = Body(new Vector2(3, 1.52f));
        m.Move(Vector3.Zero, false);
        Assert.True(m.IsGroundAhead(true));
        m.transform.position = new Vector3(6.9f, 1.52f, 0);
        Assert.False(m.IsGroundAhead(true), "teleported past the ledge's end");
        // 6.9 plus half the width of 0.8 gives 7.3.
        Assert.Equal(7.3f, m.bottomRight.X, 4);
        var box = m.GetComponent<BoxCollider2D>()!;
        box.size = new Vector2(0.1f, 1f);
        Assert.True(m.IsGroundAhead(true), "a narrow box's corner is still over the ledge");
        Assert.Equal(6.95f, m.bottomRight.X, 4);
        // The centre of the box moves to 7.4, so its right corner is at 7.45, beyond the ledge.
        box.offset = new Vector2(0.5f, 0);
        Assert.False(m.IsGroundAhead(true), "the box moved off the ledge by its offset");
        m.transform.localScale = new Vector3(-1, 1, 1);
        Assert.True(m.IsGroundAhead(true), "mirrored, the offset points back over the ledge");
        // The mirrored offset puts the box's centre at 6.4, and half the width of 0.1 adds 0.05.
        Assert.Equal(6.45f, m.bottomRight.X, 4);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(55f, true)]
    [InlineData(70f, false)]
    public void SlopesUpToTheLimitAreClimbedAndDescended(float degrees, bool climbs)
    {
        // Floor from x = -10 to 0, then a ramp up at the angle to x = 4.
        Solid("floor", new Vector2(-5, 0.5f), new Vector2(10, 1));
        var ramp = new GameObject("ramp") { layer = GameLayers.Platform };
        float h = 4 * MathF.Tan(degrees * MathF.PI / 180f);
        // The ramp object stays at the origin, so these points are world positions. Its left edge
        // is as high as the floor, so the slope starts at (0, 1) without a step.
        ramp.AddComponent<PolygonCollider2D>().points = new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 1 + h), new Vector2(0, 1) };
        var m = Body(new Vector2(-1, 1.52f));
        m.maxClimbAngle = m.maxDescendAngle = 60;
        var v = new Vector2(3, 0);
        for (int i = 0; i < 100; i++)
        {
            Run(m, ref v, 1, new Vector2(1, 0));
            v.X = 3;
        }

        float x = m.transform.position.X;
        if (!climbs)
        {
            Assert.True(m.right, $"{degrees}°: a too steep slope is a wall");
            // The body stops with its right side at the foot of the ramp, x = 0, so its centre is
            // near -0.4.
            Assert.InRange(x, -0.5f, -0.35f);
            return;
        }

        Assert.True(x > 1.5f, $"{degrees}°: climbed only to x = {x}");
        // Going up, the leading bottom corner at x + 0.4 meets the slope, so the ground height is
        // taken there. At x = 2 and 30° it is 1 + 2.4 * 0.577, about 2.39.
        float groundY = 1 + ((x + 0.4f) * MathF.Tan(degrees * MathF.PI / 180f));
        Assert.True(m.below, $"{degrees}°: not grounded on the slope");
        Assert.InRange(m.bottomLeft.Y, groundY - 0.5f, groundY + 0.1f);

        // Walk back down: grounded all the way.
        int airborne = 0;
        for (int i = 0; i < 50; i++)
        {
            v.X = -3;
            Run(m, ref v, 1, new Vector2(-1, 0));
            airborne += m.below ? 0 : 1;
        }

        // One airborne frame is tolerated, as the body turns round; more would mean it hops down
        // the slope.
        Assert.True(airborne <= 1, $"{degrees}°: left the slope {airborne} frames walking down");
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(0f, 1.5f)]
    [InlineData(0f, -1.5f)]
    public void StandingOnAMovingPlatformRidesWithoutJitter(float vx, float vy)
    {
        var platform = Solid("platform", new Vector2(0, 5), new Vector2(4, 0.5f)); // top at 5.25
        var m = Body(new Vector2(0, 5.8f));
        var v = Vector2.Zero;
        Run(m, ref v, 20);
        Assert.True(m.below);
        // Taken after the body has settled, so the loop compares against its resting place on the
        // platform.
        float offsetX = m.transform.position.X - platform.transform.position.X;
        for (int i = 0; i < 60; i++)
        {
            platform.transform.position += new Vector3(vx * Dt, vy * Dt, 0);
            // The platform is moved through its transform, so physics must be told before the
            // body's move looks for ground; otherwise it could meet the platform's former place.
            Physics2D.SyncTransforms();
            Run(m, ref v, 1);
            Assert.True(m.below, $"frame {i}: lost the platform");
            // After i + 1 frames the platform's top is at 5.25 + vy * Dt * (i + 1); the feet must
            // stay within the resting gap above it, rising or sinking.
            Assert.InRange(m.bottomLeft.Y - 5.25f - (vy * Dt * (i + 1)), -0.001f, 0.03f);
            Assert.InRange(m.transform.position.X - platform.transform.position.X, offsetX - 0.001f, offsetX + 0.001f);
        }
    }
}
