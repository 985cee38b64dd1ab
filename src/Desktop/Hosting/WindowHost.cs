using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>Runs the game in a window with sound.</summary>
internal static class WindowHost
{
    // Arguments after which the run may have no window (or ends at once): with any of them the
    // window waits for the command line as before.
    private static readonly string[] NoWindowArguments = ["--headless", "--check-content", "--content-report", "--schedule", "--verify-replays", "--help", "--version", "-h", "-?", "/h", "/?", "@"];

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// The window's system part, opened while the command line is read on a worker (it took the
    /// window's thread some 20 ms before anything else began), when the arguments will surely ask
    /// for a window; null otherwise, or when it failed (<see cref="Run"/> then opens it and reports).
    /// The window shows only once it runs.
    /// </summary>
    public static LanternfieldGame? OpenAhead(string[] args)
    {
        if (!HasDisplay() || args.Any(a => NoWindowArguments.Any(n => a.StartsWith(n, StringComparison.Ordinal))))
        {
            return null;
        }

        try
        {
            return new LanternfieldGame();
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            return null;
        }
    }

    public static int Run(DesktopOptions options, LanternfieldGame? opened = null)
    {
        if (!HasDisplay())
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
                if (opened != null)
                {
                    opened.Setup(options, pending);
                    game = opened;
                }
                else
                {
                    game = new LanternfieldGame(options, pending);
                }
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
