using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>Runs the game in a window with sound.</summary>
internal static class WindowHost
{
    public static int Run(DesktopOptions options)
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // SDL would quietly fall back to an 800 x 480 off-screen mode.
            Console.Error.WriteLine("error: no display to open a window on (run under xvfb-run, or use --headless)");
            return 1;
        }

        using var session = GameSession.Create(options, drawing: true);
        LanternfieldGame game;
        try
        {
            game = new LanternfieldGame(session);
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine("error: cannot open a window: " + e.Message);
            return 1;
        }

        using (game)
        {
            game.Run();
        }

        session.Finish();

        Log.Info($"ran {session.FrameIndex} frames");
        return game.ExitCode;
    }
}
