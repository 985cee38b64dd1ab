namespace Lanternfield.Game;

/// <summary>
/// What the app settings ask of the program around the game: the frame rate, the window's
/// resolution and opening an address in the system browser or store. The host attaches one to the
/// runtime's services; without one (headless tests) the requests are only logged.
/// </summary>
public interface IApplicationHost
{
    /// <summary>Frames per second the host aims at.</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Resolution in pixels.</summary>
    void SetResolution(int width, int height, bool fullScreen);

    void OpenURL(string url);
}
