/*
 * Reads and changes the window's settings through MonoGame's Game and GraphicsDeviceManager. The
 * setters write their preferences first and then call ApplyChanges once, which is what brings them
 * to the graphics device. The getters ask the manager or the display adapter on each call, so no
 * copy is kept here that could go stale.
 */
using Lanternfield.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lanternfield.Desktop;

/// <summary>The window's side of the engine's application facility: size, fullscreen, frame pacing and links.</summary>
internal sealed class WindowApplicationHost : IApplicationHost
{
    private readonly Microsoft.Xna.Framework.Game game;
    private readonly GraphicsDeviceManager graphics;

    public WindowApplicationHost(Microsoft.Xna.Framework.Game game, GraphicsDeviceManager graphics)
    {
        this.game = game;
        this.graphics = graphics;
    }

    public (int Width, int Height) ScreenSize => (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);

    public (int Width, int Height) DisplaySize
    {
        get
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return (mode.Width, mode.Height);
        }
    }

    public bool IsFullScreen => graphics.IsFullScreen;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.IsFullScreen = fullScreen;
        graphics.ApplyChanges();
    }

    public void SetTargetFrameRate(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            // Zero or less means no fixed rate: the display's refresh paces the frames instead of
            // a timer.
            game.IsFixedTimeStep = false;
            graphics.SynchronizeWithVerticalRetrace = true;
        }
        else
        {
            game.IsFixedTimeStep = true;
            // 60 gives a step of about 16.7 ms; anything above 1000 is held at 1 ms.
            game.TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Clamp(framesPerSecond, 1, 1000));
            graphics.SynchronizeWithVerticalRetrace = false;
        }

        graphics.ApplyChanges();
    }

    public void OpenUrl(Uri url) => Browser.Open(url);
}
