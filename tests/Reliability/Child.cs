using System.Diagnostics;

namespace Lanternfield.Reliability;

/// <summary>Runs a process with a time limit and a cap on its managed heap, watching its peak memory.</summary>
internal static class Child
{
    public const long MemoryLimitBytes = 1L << 30;

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Lanternfield.dll");

    public static string SuitePath => Path.Combine(AppContext.BaseDirectory, "Lanternfield.Reliability.dll");

    /// <summary>Runs dotnet with the arguments; kills it after <paramref name="limit"/>.</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan limit, string dataDirectory)
    {
        var psi = Start(args, dataDirectory);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        long peak = 0;
        bool timedOut = false;
        while (!p.WaitForExit(25))
        {
            peak = Math.Max(peak, PeakOf(p));
            if (clock.Elapsed > limit)
            {
                timedOut = true;
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                break;
            }
        }

        return new Result(timedOut ? -1 : p.ExitCode, stdout.Result, stderr.Result, clock.Elapsed, peak, timedOut);
    }

    public static ProcessStartInfo Start(IEnumerable<string> args, string dataDirectory)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["LANTERNFIELD_DATA_DIR"] = dataDirectory;

        // A heap past the limit fails the run (out of memory) instead of taking the machine down.
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x" + MemoryLimitBytes.ToString("X", System.Globalization.CultureInfo.InvariantCulture);
        return psi;
    }

    /// <summary>Resident memory high-water mark of a running process (VmHWM on Linux), 0 when unknown.</summary>
    private static long PeakOf(Process p)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
        }

        return 0;
    }

    public sealed record Result(int ExitCode, string Output, string Error, TimeSpan Elapsed, long PeakBytes, bool TimedOut)
    {
        /// <summary>A crash shows as an unhandled exception or a stack trace on either stream.</summary>
        public bool Crashed => Output.Contains("Unhandled exception", StringComparison.Ordinal) || Error.Contains("Unhandled exception", StringComparison.Ordinal)
            || Output.Contains("\n   at ", StringComparison.Ordinal) || Error.Contains("\n   at ", StringComparison.Ordinal);
    }
}
