/*
 * Checks how the camera maps world points to the window and back, how its position is rounded to
 * art pixels, and which camera counts as the main one. RenderFixture supplies a running engine
 * with a camera, and its Build returns the quads that result from the scene.
 */
namespace Lanternfield.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The picture is 320 by 180 art pixels, scaled by the largest whole number that fits, with the
    /// rest split into bars. For 1366 by 768 the scale is 4, the picture 1280 by 720, and the bars
    /// 43 and 24.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 4, 0, 0)]
    [InlineData(1920, 1080, 6, 0, 0)]
    [InlineData(1366, 768, 4, 43, 24)]
    [InlineData(800, 480, 2, 80, 60)]
    public void World_maps_to_the_whole_number_scaled_letterboxed_picture(int w, int h, int scale, int barX, int barY)
    {
        using var f = new RenderFixture(w, h);
        f.Camera.transform.position = new Vector3(3, 2, -10);
        var view = ScreenView.Of(f.Runner.Runtime);
        Assert.Equal((scale, barX, barY), (view.Scale, view.ViewportX, view.ViewportY));

        // The camera's centre is the picture's centre; half-height 5.625 reaches its top edge.
        var centre = f.Camera.WorldToScreenPoint(new Vector3(3, 2, 0));
        Assert.Equal(barX + (160f * scale), centre.X, 3);
        Assert.Equal(h - barY - (90f * scale), centre.Y, 3);
        var topRight = f.Camera.WorldToScreenPoint(new Vector3(3 + 10, 2 + 5.625f, 0));
        Assert.Equal(barX + (320f * scale), topRight.X, 3);
        Assert.Equal(h - barY, topRight.Y, 3);
        Assert.Equal(10f, centre.Z, 3);

        // The Z passed in is the distance from the camera, 10 here, not a world Z.
        var back = f.Camera.ScreenToWorldPoint(new Vector3(topRight.X, topRight.Y, 10));
        Assert.Equal(13f, back.X, 3);
        Assert.Equal(7.625f, back.Y, 3);
        Assert.Equal(20f, f.Camera.viewWidth, 3);
    }

    [Fact]
    public void Camera_is_snapped_to_whole_art_pixels_so_tiles_land_on_pixels()
    {
        using var f = new RenderFixture();
        f.Camera.transform.position = new Vector3(0.51f / 16f, 0.2f / 16f, -10);
        var s = f.AddSprite("s", new Vector3(1, 1, 0));
        var q = f.Build().Single();
        // The camera's 0.51 pixel rounds to 1 and its 0.2 to 0, so x is 160 + 16 - 1 = 175. Target
        // y runs down, so one unit up is 90 - 16 = 74.
        Assert.Equal(new Vector2(160 + 16 - 1, 90 - 16), q.Position);
        Assert.Same(s.sprite!.Texture, q.Texture);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one()
    {
        using var f = new RenderFixture();
        var untagged = new GameObject("other cam").AddComponent<Camera>();
        Assert.Same(f.Camera, Camera.main);
        f.Camera.gameObject.SetActive(false);
        Assert.Same(untagged, Camera.main);
    }
}
