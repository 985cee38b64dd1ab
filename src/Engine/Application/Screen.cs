/*
 * Forwards each read to the host held by the current runtime's ApplicationState and stores nothing
 * itself, so a value is as current as the host reports, and reading one needs a runtime with that
 * state installed.
 */
namespace Lanternfield.Engine;

/// <summary>The window and the display, for gameplay code. Sizes in pixels.</summary>
public static class Screen
{
    public static int width => Application.Host.Host.ScreenSize.Width;

    public static int height => Application.Host.Host.ScreenSize.Height;

    public static bool fullScreen => Application.Host.Host.IsFullScreen;

    /// <summary>The display's own resolution.</summary>
    public static Resolution currentResolution
    {
        get
        {
            var (w, h) = Application.Host.Host.DisplaySize;
            return new Resolution(w, h);
        }
    }

    public static void SetResolution(int w, int h, bool fullscreen)
    {
        // Both limits are inclusive: 320 x 180 is passed on, 319 x 180 is refused before the host
        // hears of it.
        if (w < 320 || h < 180)
        {
            Log.Warning($"Resolution {w} x {h} is too small; kept the window as it is.");
            return;
        }

        Application.Host.Host.SetResolution(w, h, fullscreen);
    }
}
