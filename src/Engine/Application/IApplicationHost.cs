namespace Lanternfield.Engine;

/// <summary>What the program hosting the engine does for it: window size, frame pacing, opening links.</summary>
public interface IApplicationHost
{
    /// <summary>Drawable size of the window in pixels.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Size of the monitor the window is on, in pixels.</summary>
    (int Width, int Height) DisplaySize { get; }

    bool IsFullScreen { get; }

    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Frames per second to aim for; -1 follows the display (vsync).</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Opens a web address in the user's browser.</summary>
    void OpenUrl(Uri url);
}
