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

        // The session (content, art, the first scene) is made while the window opens.
        var pending = Task.Run(() => GameSession.Create(options, drawing: true));
        try
        {
            LanternfieldGame game;
            try
            {
                game = new LanternfieldGame(options, pending);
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

            pending.Result.Finish();

            Log.Info($"ran {pending.Result.FrameIndex} frames");
            return game.ExitCode;
        }
        finally
        {
            // Whatever happened to the window, the session's files (trace, stats) are closed.
            try
            {
                pending.Wait();
            }
            catch (AggregateException)
            {
                // Its error already came out of Run, or the window never opened to show it.
            }

            if (pending.IsCompletedSuccessfully)
            {
                pending.Result.Dispose();
            }
        }
    }
}
