namespace Lanternfield.Engine;

/// <summary>The host of runs without a window: keeps the requested values and the opened links so tests can read them.</summary>
public sealed class HeadlessApplicationHost : IApplicationHost
{
    public List<Uri> OpenedUrls { get; } = new();

    public (int Width, int Height) ScreenSize { get; private set; } = (1280, 720);

    public (int Width, int Height) DisplaySize { get; set; } = (1920, 1080);

    public bool IsFullScreen { get; private set; }

    public int TargetFrameRate { get; private set; } = -1;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ScreenSize = (width, height);
        IsFullScreen = fullScreen;
    }

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public void OpenUrl(Uri url)
    {
        Log.Info($"Open link: {url}");
        OpenedUrls.Add(url);
    }
}
