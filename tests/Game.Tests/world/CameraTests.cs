/*
 * Exercises the camera components: the breathing zoom, the tracking camera, a parallax layer and a
 * zoom zone. The first three tests go through Scene, which builds a bare world and steps it once,
 * so each test body starts with one frame already played. They capture their objects inside the
 * build callback and then step the world by hand. The zoom zone test needs a real player, so it
 * uses PlayerWorld with a second follower camera instead.
 */
namespace Lanternfield.Game.Tests.world;

public class CameraTests
{
    /// <summary>A world with one scene built by <paramref name="build"/>, loaded and stepped once.</summary>
    internal static World Scene(Action build)
    {
        var w = new World();
        // This only registers the scene; the build callback runs later, so variables a test
        // assigns in it are filled by the time Scene returns.
        w.Run.AddScene("Test", _ => build());
        Assert.True(w.Run.LoadScene("Test"), string.Join("\n", w.Run.Errors()));
        w.Run.Step();
        return w;
    }

    internal static Camera MainCamera(Vector3 at)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = at;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void The_zoom_breathes_from_4_to_5_in_2_s_and_back_in_2_s_at_half_speed()
    {
        Camera cam = null!;
        using var w = Scene(() =>
        {
            cam = MainCamera(Vector3.Zero);
            cam.gameObject.AddComponent<CameraAutoZoomInOutUI>().speed = 0.5f;
        });

        // The first frame already advanced one frame's worth.
        Assert.Equal(4f + (1f / 120f), cam.orthographicSize, 3);
        // Starts at 1 because Scene has already stepped once. At 0.5 units a second and 60 steps a
        // second each step adds 1/120, so 4 to 5 takes 120 steps. The cap of 300 ends the loop if
        // the zoom stalls, and the range check then fails.
        int toMax = 1;
        while (cam.orthographicSize < 5f && toMax < 300)
        {
            w.Run.Step();
            toMax++;
        }

        int toMin = 0;
        do
        {
            w.Run.Step();
            toMin++;
        }
        while (cam.orthographicSize > 4f && toMin < 300);

        Assert.InRange(toMax, 119, 121);
        Assert.InRange(toMin, 119, 121);
        w.Run.Step(10);
        Assert.True(cam.orthographicSize > 4f, "it zooms out again");
    }

    [Fact]
    public void The_tracking_camera_settles_one_unit_right_of_the_character_at_depth_minus_15()
    {
        GameObject character = null!, cam = null!;
        using var w = Scene(() =>
        {
            character = new GameObject("Character");
            character.transform.position = new Vector3(4, 2, 0);
            cam = new GameObject("Cam", typeof(CameraController));
        });
        // Five seconds give the camera time to settle at x 4 + 1 = 5 and y 2.
        w.Run.StepSeconds(5);
        var p = cam.transform.position;
        Assert.Equal(5f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Equal(-15f, p.Z, 3);
    }

    [Theory]
    [InlineData(100f, 10f, 8f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(50f, 5f, 4f)]
    public void A_parallax_layer_moves_by_its_share_of_the_camera_travel(float speed, float dx, float dy)
    {
        Camera cam = null!;
        GameObject layer = null!;
        using var w = Scene(() =>
        {
            cam = MainCamera(new Vector3(3, 1, -10));
            layer = new GameObject("Hills");
            layer.transform.position = new Vector3(7, -2, 5);
            layer.AddComponent<FollowPlayerOffset>().speed = speed;
        });
        // The camera travels (10, 8) from (3, 1). Speed acts as a percentage: 50 moves the layer
        // by (5, 4), 100 by the whole (10, 8), 0 not at all, and its depth stays 5.
        cam.transform.position = new Vector3(13, 9, -10);
        w.Run.Step();
        Assert.Equal(new Vector3(7 + dx, -2 + dy, 5), layer.transform.position);
    }

    [Fact]
    public void A_zoom_zone_widens_the_view_while_the_player_is_in_it_and_gives_the_old_zoom_back()
    {
        Camera cam = null!;
        CameraZoomZone zone = null!;
        using var w = new PlayerWorld
        {
            Extra = () =>
            {
                // A follower with a real camera; it is the scene's follower, made after the world's own.
                var view = new GameObject("View", typeof(Camera), typeof(CameraFollow));
                cam = view.GetComponent<Camera>()!;
                view.GetComponent<CameraFollow>()!._min = new Vector2(-50, -20);
                view.GetComponent<CameraFollow>()!._max = new Vector2(50, 40);
                // Centre 5 and width 4 make the zone span x 3 to 7, so the player is inside at 5
                // and outside at -5.
                zone = PlayerWorld.Box("Zoom", new Vector2(5, 1), new Vector2(4, 4), trigger: true).AddComponent<CameraZoomZone>();
            },
        };
        w.Load().Play();
        float before = cam.orthographicSize;
        var p = w.Player.transform.position;
        w.Player.transform.position = new Vector3(5, p.Y, p.Z);
        w.StepSeconds(1);
        Assert.True(zone.IsInside);
        Assert.Equal(7f, cam.orthographicSize, 3);
        // The size is half the view's height, so at 16:9 the half width is 7 × 16 / 9, about
        // 12.44; the follower must have picked up the new zoom too.
        Assert.Equal(7f * 16f / 9f, CameraFollow.Instance!.halfWidth, 2);

        w.Player.transform.position = new Vector3(-5, p.Y, p.Z);
        w.StepSeconds(1);
        Assert.False(zone.IsInside);
        Assert.Equal(before, cam.orthographicSize, 3);
    }
}
