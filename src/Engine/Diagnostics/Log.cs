namespace Lanternfield.Engine;

/// <summary>
/// The engine's log: three levels and pluggable sinks. Sinks are kept per thread so that tests
/// running side by side each capture their own lines.
/// </summary>
public static class Log
{
    [ThreadStatic] private static List<ILogSink>? threadSinks;
    [ThreadStatic] private static int quiet;
    private static readonly List<ILogSink> globalSinks = new();
    private static readonly object globalLock = new();

    /// <summary>Adds a sink that receives lines logged on any thread (the console, a log file).</summary>
    public static void AddGlobalSink(ILogSink sink)
    {
        lock (globalLock)
        {
            globalSinks.Add(sink);
        }
    }

    public static void RemoveGlobalSink(ILogSink sink)
    {
        lock (globalLock)
        {
            globalSinks.Remove(sink);
        }
    }

    /// <summary>Adds a sink for lines logged on the calling thread only (test capture).</summary>
    public static void AddThreadSink(ILogSink sink) => (threadSinks ??= new()).Add(sink);

    public static void RemoveThreadSink(ILogSink sink) => threadSinks?.Remove(sink);

    /// <summary>Until disposed, this thread's messages reach only its own sinks (a check that reports its errors itself).</summary>
    public static IDisposable Quiet()
    {
        quiet++;
        return new QuietScope();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var local = threadSinks;
        if (local != null)
        {
            for (int i = 0; i < local.Count; i++)
            {
                if (level >= local[i].MinimumLevel)
                {
                    local[i].Write(level, message);
                }
            }
        }

        if (quiet > 0)
        {
            return;
        }

        lock (globalLock)
        {
            for (int i = 0; i < globalSinks.Count; i++)
            {
                if (level >= globalSinks[i].MinimumLevel)
                {
                    globalSinks[i].Write(level, message);
                }
            }
        }
    }

    private sealed class QuietScope : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (!done)
            {
                done = true;
                quiet--;
            }
        }
    }
}
