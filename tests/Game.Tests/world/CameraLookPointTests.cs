/*
 * Tests the zone that takes the camera to a point of interest and back while the player is held.
 * Entering it freezes the player, stops the camera following, shows the warning and pauses the
 * music; then the camera goes out and returns, the player walks to a mark, a gate comes on and
 * control is given back. LookPointWorld.Start builds the scene, and its optional callback changes
 * the look point's settings beforehand. The tests step frames and watch for these events,
 * including when the sequence is cut short or has zero speeds.
 */
namespace Lanternfield.Game.Tests.world;

public class CameraLookPointTests
{
    /// <summary>
    /// Compares all three axes, so a camera that drifted in depth would not count as arrived.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    [Fact]
    public void The_default_sequence_shows_the_point_comes_back_to_the_new_limit_walks_the_player_and_returns_control_after_about_3_2_s()
    {
        using var w = LookPointWorld.Start();
        var start = w.CameraAt;
        float feet = w.World.Player.transform.position.Y;
        w.EnterZone();
        Assert.True(w.Look.IsRunning);
        Assert.True(w.World.Player.isFrozen);
        Assert.False(w.Follow.isFollowing);
        Assert.True(WarningBanner.Instance!.IsShown);
        // The new camera limits apply as soon as the zone is entered, before the camera has moved.
        Assert.Equal(-20f, w.Follow.limitLeft);
        Assert.Equal(40f, w.Follow.limitRight);
        Assert.Equal(1, w.Sounds.Count("showUp"));
        Assert.True(SoundManager.Instance!.IsMusicPaused);

        var target = new Vector3(30, 6, start.Z);
        // The camera's centre stops half a view to the right of the left limit, so the edge of the
        // view lies on -20. The return therefore ends here and not at the start position.
        var back = new Vector3(-20 + w.Follow.halfWidth, start.Y, start.Z);
        // Each holds the first frame its event was seen, with -1 for not yet. An event that never
        // comes leaves -1 and fails the range checks below.
        int atTarget = -1, atBack = -1, atMark = -1, gateOn = -1, released = -1;
        for (int f = 1; f <= 400 && released < 0; f++)
        {
            w.World.Step();
            var cam = w.CameraAt;
            if (atTarget < 0 && Near(cam, target))
            {
                atTarget = f;
            }

            // Counts only after the target was reached, so passing this spot on the way out is not
            // taken for the return.
            if (atTarget > 0 && atBack < 0 && Near(cam, back))
            {
                atBack = f;
            }

            // While the player is walked to the mark, the feet must stay at their starting height
            // and player control must stay frozen.
            if (atBack > 0 && w.Look.IsRunning)
            {
                Assert.Equal(feet, w.World.Player.transform.position.Y, 4);
                Assert.True(w.World.Player.isFrozen);
            }

            if (atMark < 0 && MathF.Abs(w.World.Player.transform.position.X - 3) < 1e-4f)
            {
                atMark = f;
            }

            if (gateOn < 0 && w.Gate.activeSelf)
            {
                gateOn = f;
            }

            if (!w.Look.IsRunning)
            {
                released = f;
            }
        }

        // Trips of 1 s, 0.5 s and 0.67 s, then the 1 s gate wait (frames of 1/60 s, one to settle first).
        Assert.InRange(atTarget, 60, 62);
        Assert.InRange(atBack - atTarget, 30, 31);
        Assert.InRange(atMark - atBack, 40, 41);
        // The gate opens as the player arrives; the 1 s wait comes after that and before release,
        // for about 3.17 s in all.
        Assert.InRange(gateOn - atMark, 0, 2);
        Assert.InRange(released / 60f, 3.1f, 3.3f);
        Assert.False(w.World.Player.isFrozen);
        Assert.True(w.Follow.isFollowing);
        Assert.False(WarningBanner.Instance!.IsShown);
        Assert.False(SoundManager.Instance!.IsMusicPaused);
        // The music that resumes is the boss track at full volume, not the one that was paused.
        Assert.Equal("bossMusic", SoundManager.Instance.musicAudio!.clip!.Name);
        Assert.Equal(1f, SoundManager.Instance.MusicVolume);
        Assert.Empty(w.World.Run.Errors());
    }

    [Fact]
    public void Without_the_left_limit_the_camera_returns_exactly_to_its_start_and_a_second_entry_does_nothing()
    {
        using var w = LookPointWorld.Start(l =>
        {
            // With the left limit not applied, limitLeft stays at -50 and the camera's way back
            // ends at its own start.
            l.setCameraLimitMin = false;
            l.movePlayerToPoint = false;
            l.activeGate = false;
        });
        var start = w.CameraAt;
        w.EnterZone();
        // The point is at X 30, so passing 20 proves the camera left; without this wait the next
        // one could pass before it had moved.
        Assert.True(w.World.Run.StepUntil(() => w.CameraAt.X > 20, 120), "the camera goes out");
        Assert.True(w.World.Run.StepUntil(() => w.CameraAt.X < 20 && (w.CameraAt - start).Length() < 0.01f, 120), "the camera comes back");
        // The wait above accepts 0.01 of difference, but the camera must end exactly on its start.
        Assert.Equal(start, w.CameraAt);
        Assert.True(w.World.Run.StepUntil(() => !w.Look.IsRunning, 10), "the sequence ends");
        Assert.Equal(-50f, w.Follow.limitLeft);
        Assert.False(w.Gate.activeSelf);

        // Out of the zone and in again: the zone is spent.
        var p = w.World.Player.transform.position;
        w.World.Player.transform.position = new Vector3(-5, p.Y, p.Z);
        // A few frames outside let the exit register, so the next move counts as a new entry.
        w.World.Step(3);
        w.EnterZone();
        Assert.False(w.Look.IsRunning);
        Assert.False(w.World.Player.isFrozen);
        Assert.Equal(1, w.Sounds.Count("showUp"));
    }

    [Fact]
    public void Other_bodies_leave_the_zone_armed()
    {
        using var w = LookPointWorld.Start();
        var crate = PlayerWorld.Box("Crate", new Vector2(-3, 1), new Vector2(0.5f, 0.5f));
        // Kinematic, so gravity does not move the crate and it goes only where the test puts it.
        crate.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        w.World.Step();
        crate.transform.position = new Vector3(LookPointWorld.ZoneX, 1, 0);
        w.World.Step(3);
        Assert.False(w.Look.IsWorked);
        Assert.True(w.Follow.isFollowing);

        // The player still sets the zone off, which shows the crate did not use it up.
        w.EnterZone();
        Assert.True(w.Look.IsRunning);
    }

    [Fact]
    public void A_zone_switched_off_mid_way_gives_the_player_and_the_camera_back()
    {
        using var w = LookPointWorld.Start();
        w.EnterZone();
        // 20 frames is a third of a second, well inside the 1 s trip out, so the player is held
        // and the camera is away.
        w.World.Step(20);
        w.Look.gameObject.SetActive(false);
        w.World.Step();
        Assert.False(w.World.Player.isFrozen);
        Assert.True(w.Follow.isFollowing);
        Assert.False(WarningBanner.Instance!.IsShown);
        Assert.False(SoundManager.Instance!.IsMusicPaused);
    }

    [Fact]
    public void A_zero_speed_does_not_hold_the_player_forever()
    {
        using var w = LookPointWorld.Start(l =>
        {
            // A move at zero speed would never arrive, so the sequence must end in some other way,
            // with the player still placed on the mark at X 3.
            l.cameraMoveToSpeed = 0;
            l.movePlayerSpeed = 0;
        });
        w.EnterZone();
        Assert.True(w.World.Run.StepUntil(() => !w.Look.IsRunning, 200), "control comes back within 200 frames");
        Assert.Equal(3f, w.World.Player.transform.position.X, 3);
    }
}
