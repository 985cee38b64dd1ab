using System.Diagnostics;
using System.Text.Json;

namespace Lanternfield.Desktop.Tests.Support;

/// <summary>Runs the real program (the built Lanternfield.dll) as a child process, in a window under xvfb or headless.</summary>
internal static class ProgramRunner
{
    public const string ScreenArguments = "-screen 0 1920x1080x24";

    private static readonly Lazy<string?> xvfb = new(() => Which("xvfb-run"));

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? NoScreenReason => xvfb.Value == null ? "xvfb-run is not installed (Debian packages xvfb xauth libgl1-mesa-dri libglx-mesa0)" : null;

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Lanternfield.dll");

    public static (int ExitCode, string Output, string Error) Run(bool window, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window)
        {
            psi.FileName = xvfb.Value ?? throw new InvalidOperationException(NoScreenReason);
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add(ScreenArguments);
            psi.ArgumentList.Add("dotnet");
        }
        else
        {
            psi.FileName = "dotnet";
        }

        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in WithDrawFrom(window, args))
        {
            psi.ArgumentList.Add(a);
        }

        // The null OpenAL device: a working mixer without a sound card.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // A fresh save per run, so no test sees progress another one made.
        psi.Environment["LANTERNFIELD_DATA_DIR"] = Directory.CreateTempSubdirectory("lanternfield-tests-data-").FullName;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end within 120 s: " + string.Join(' ', args));
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A window run of a fixed number of fixed steps draws only its last two frames unless the test
    /// says from where (<c>--draw-from</c>): the frames before run undrawn, as fast as headless, and
    /// give the same trace but for its draw calls. A screenshot is of the last frame, which is drawn.
    /// </summary>
    internal static string[] WithDrawFrom(bool window, string[] args)
    {
        int frames = Array.IndexOf(args, "--frames");
        if (!window || frames < 0 || frames + 1 >= args.Length || !args.Contains("--fixed-step") || args.Contains("--draw-from")
            || !int.TryParse(args[frames + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int count))
        {
            return args;
        }

        return [.. args, "--draw-from", Math.Max(0, count - 2).ToString(System.Globalization.CultureInfo.InvariantCulture)];
    }

    public static List<JsonElement> ReadTrace(string path)
    {
        var list = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(path))
        {
            list.Add(JsonDocument.Parse(line).RootElement.Clone());
        }

        return list;
    }

    public static string TempFile(string name) => Path.Combine(Directory.CreateTempSubdirectory("lanternfield-e2e-").FullName, name);

    /// <summary>A scratch copy of the shipped content folder that a test may change.</summary>
    public static string ContentCopy(string prefix = "lanternfield-content-")
    {
        string root = Lanternfield.Engine.ContentPaths.FindContentRoot(startDirectory: AppContext.BaseDirectory);
        string to = Path.Combine(Directory.CreateTempSubdirectory(prefix).FullName, "content");
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(root, dir)));
        }

        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(root, file)));
        }

        return to;
    }

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }
}
