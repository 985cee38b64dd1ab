/*
 * Steps a session in a plain loop until the frame limit or a quit request, then flushes its trace
 * and recording.
 */
using System.Diagnostics;
using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>Runs the game without a window, audio or GPU, frames back to back; --frames ends the run.</summary>
internal static class HeadlessHost
{
    public static int Run(DesktopOptions options)
    {
        using var session = GameSession.Create(options, drawing: false);
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            double now = clock.Elapsed.TotalSeconds;
            // The time since the previous pass began; with FixedStep on, RunFrame ignores it and
            // steps 1/60 s.
            session.RunFrame((float)(now - last));
            last = now;
            session.EndFrame(null);
            // Checked after EndFrame, so the quitting frame still gets its trace line.
            if (session.Runtime.Services.Get<ApplicationState>() is { QuitRequested: true })
            {
                break;
            }
        }

        session.Finish();

        Log.Info($"ran {session.FrameIndex} frames headless in {clock.Elapsed.TotalSeconds:0.###} s");
        return 0;
    }
}
