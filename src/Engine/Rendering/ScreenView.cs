namespace Lanternfield.Engine;

/// <summary>
/// How the world's low-resolution picture sits on the screen: the window's size in pixels, the
/// world target (320 x 180 art pixels) and the largest whole-number scale that fits, centred with
/// letterbox bars. The host updates it when the window changes; headless runs keep 1280 x 720.
/// </summary>
public sealed class ScreenView
{
    /// <summary>Width of the world picture in art pixels (20 world units).</summary>
    public const int DefaultTargetWidth = 320;

    /// <summary>Height of the world picture in art pixels (11.25 world units).</summary>
    public const int DefaultTargetHeight = 180;

    public ScreenView(int screenWidth = 1280, int screenHeight = 720, int targetWidth = DefaultTargetWidth, int targetHeight = DefaultTargetHeight)
    {
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        Resize(screenWidth, screenHeight);
    }

    /// <summary>Window client width in screen pixels.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public int TargetWidth { get; }

    public int TargetHeight { get; }

    /// <summary>Screen pixels per art pixel: a whole number, at least 1.</summary>
    public int Scale { get; private set; }

    /// <summary>Left edge of the world picture on the screen, in screen pixels from the left.</summary>
    public int ViewportX { get; private set; }

    /// <summary>Top edge of the world picture, in screen pixels from the top.</summary>
    public int ViewportY { get; private set; }

    public int ViewportWidth => TargetWidth * Scale;

    public int ViewportHeight => TargetHeight * Scale;

    public static ScreenView Of(Runtime runtime)
    {
        var v = runtime.Services.Get<ScreenView>();
        if (v == null)
        {
            v = new ScreenView();
            runtime.Services.Add(v);
        }

        return v;
    }

    public void Resize(int screenWidth, int screenHeight)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        Scale = Math.Max(1, Math.Min(ScreenWidth / TargetWidth, ScreenHeight / TargetHeight));
        ViewportX = (ScreenWidth - ViewportWidth) / 2;
        ViewportY = (ScreenHeight - ViewportHeight) / 2;
    }
}
