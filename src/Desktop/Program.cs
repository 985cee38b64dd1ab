using Lanternfield.Engine;

namespace Lanternfield.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Content names the game's components by class. Their table, the JSON reader and the JSON
        // writer (saves) are made ready on workers while the command line is read and the window opens.
        Lanternfield.Game.GameSetup.RegisterComponents();
        ThreadPool.UnsafeQueueUserWorkItem(static _ => ComponentTypes.TryFind(nameof(Transform)), null);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => System.Text.Json.JsonDocument.Parse("{\"warm\": [1, 2.5, \"up\"]}").Dispose(), null);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => TypeCheckTable.Fill(), null);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => WarmJsonWriter(), null);
        // The command line is read on a worker while this thread opens the window, when the
        // arguments surely ask for one.
        var parsing = Task.Run(() => (LaunchCommand.Parse(args, Console.Out, Console.Error, out int code), code));
        var opened = WindowHost.OpenAhead(args);
        var (options, exitCode) = parsing.GetAwaiter().GetResult();
        if (opened != null && (options == null || options.Headless || options.CheckContent || options.ContentReport || options.Schedule || options.VerifyReplays))
        {
            opened.Dispose();
            opened = null;
        }

        if (options == null)
        {
            return exitCode;
        }

        StartJitProfile(options);
        ReadFirstSceneAhead(options);
        var console = new ConsoleLogSink(options.LogLevel);
        Log.AddGlobalSink(console);
        try
        {
            if (options.CheckContent)
            {
                // The checker prints every problem itself, once; the console log would repeat them.
                Log.RemoveGlobalSink(console);
                return ContentChecker.Run(ContentPaths.FindContentRoot(options.ContentDirectory), Console.Out);
            }

            if (options.ContentReport)
            {
                return ContentReport.Run(ContentPaths.FindContentRoot(options.ContentDirectory), Console.Out);
            }

            if (options.Schedule)
            {
                // The frame as the game sets it up: a headless session has every system attached.
                using var session = GameSession.Create(options, drawing: true);
                Console.Out.Write(session.Runtime.Schedule.Describe());
                return 0;
            }

            if (options.VerifyReplays)
            {
                return ReplayVerifier.Run(options, options.SceneNames, Console.Out);
            }

            return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options, opened);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 2;
        }
        catch (OutputFailedException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        catch (ContentException e)
        {
            foreach (var line in e.Errors)
            {
                Console.Error.WriteLine("error: " + line);
            }

            return 2;
        }
        finally
        {
            Log.RemoveGlobalSink(console);
        }
    }

    private static void WarmJsonWriter()
    {
        using var json = new System.Text.Json.Utf8JsonWriter(Stream.Null, new System.Text.Json.JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("warm", 1);
        json.WriteEndObject();
    }

    /// <summary>The reading ahead of the first scene, or null; the session waits for it once that scene is up, so none of it runs on into play.</summary>
    internal static Task? FirstSceneReadAhead { get; private set; }

    // Headless, the first scene's files are parsed on workers while the content (art, sounds)
    // loads. A window goes without: there the scene is made beside the window opening, which the
    // extra workers would slow (its first picture came about 20 ms later).
    private static void ReadFirstSceneAhead(DesktopOptions options)
    {
        if (!options.Headless || options.CheckContent || options.ContentReport || options.Schedule || options.VerifyReplays || options.Watch)
        {
            return;
        }

        string? scene = options.Scene;
        FirstSceneReadAhead = Task.Run(() =>
        {
            try
            {
                string root = ContentPaths.FindContentRoot(options.ContentDirectory);
                if ((scene ?? ContentSetup.ReadBuildList(root, new List<string>())?.FirstOrDefault()) is { } first)
                {
                    ContentReadAhead.Scene(root, first).Wait();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reading ahead only saves time: the start itself meets and reports whatever went wrong here.
            }
        });
    }

    // The runtime remembers which methods the last start compiled and compiles them on spare
    // cores while this start runs, so the first level load and the first second of play do
    // not wait for the compiler. The profile is a cache: losing it only costs speed.
    private static void StartJitProfile(DesktopOptions options)
    {
        if (options.CheckContent)
        {
            return;
        }

        try
        {
            var dir = Path.Combine(options.DataDirectory ?? Preferences.DefaultDataDirectory(), "cache");
            Directory.CreateDirectory(dir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            System.Runtime.ProfileOptimization.StartProfile(options.Headless ? "startup-headless.jit" : "startup.jit");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"no start-up profile: {e.Message}");
        }
    }
}
