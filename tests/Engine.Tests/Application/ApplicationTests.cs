/*
 * Checks that the static Application and Screen calls reach the host of the current runner. Each
 * test creates a runner, takes the host from its ApplicationState service, makes the calls and
 * reads back what was recorded. No step is needed, since the requests take effect at once.
 */
namespace Lanternfield.Engine.Tests.Application;

public class ApplicationTests
{
    /// <summary>
    /// Only http and https addresses are passed on. Other schemes, and text with no scheme at all,
    /// must leave the host's list empty.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/game", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org; rm -rf ~", false)]
    public void Only_web_links_reach_the_host(string url, bool opened)
    {
        using var run = new HeadlessRunner();
        var host = (HeadlessApplicationHost)run.Runtime.Services.Get<ApplicationState>()!.Host;
        // The Engine prefix is needed because plain Application would mean this test namespace.
        Engine.Application.OpenURL(url);
        Assert.Equal(opened, host.OpenedUrls.Count == 1);
    }

    [Fact]
    public void Resolution_and_frame_rate_requests_go_to_the_host()
    {
        using var run = new HeadlessRunner();
        var host = (HeadlessApplicationHost)run.Runtime.Services.Get<ApplicationState>()!.Host;
        Screen.SetResolution(1920, 1080, true);
        Engine.Application.targetFrameRate = 30;
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        Assert.True(Screen.fullScreen);
        Assert.Equal(30, host.TargetFrameRate);
        // A refused request must leave the earlier size in place instead of clamping to some
        // minimum.
        Screen.SetResolution(10, 10, false); // refused: too small
        Assert.Equal(1920, Screen.width);
    }
}
