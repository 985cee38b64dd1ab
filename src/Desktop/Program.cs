using Lanternfield.Engine;

namespace Lanternfield.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Content names the game's components by class; make sure their assembly is loaded first.
        _ = typeof(Lanternfield.Game.GameManager).Assembly;
        var options = LaunchCommand.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null)
        {
            return exitCode;
        }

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

            return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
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
}
