using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lanternfield.RenderBench;

/// <summary>
/// Time from process start to the first picture on screen, for a bare MonoGame window and for the
/// game (its home screen), each started fresh several times in turn in the same run so both see
/// the same machine. The game keeps a start-up profile in its data folder, as a player's install
/// does, so its first start is left out as the cold one. Target: the game's median within 1.5× of
/// the bare window's. Both are measured as built: run the published program
/// (`dotnet publish bench/Render -c Release -r linux-x64 --self-contained false`, ahead-of-time
/// compiled like the game a player takes away) to see start-up as a player does. Then the cold
/// load of the first level (<see cref="ColdLoad"/>).
/// </summary>
internal static class StartupBenchmark
{
    public const double Target = 1.5;

    public static int Run(int runs, bool smoke)
    {
        string self = Path.Combine(AppContext.BaseDirectory, "Lanternfield.RenderBench.dll");
        string game = Path.Combine(AppContext.BaseDirectory, "Lanternfield.dll");
        string data = Directory.CreateTempSubdirectory("lanternfield-startup").FullName;
        // A published copy of this program sits away from the repository; the game still reads its content.
        string content = Lanternfield.Engine.ContentPaths.FindContentRoot(null, Directory.GetCurrentDirectory());
        string stats = Path.Combine(data, "stats.json");
        var bare = new List<double>();
        var ours = new List<double>();
        var loads = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
            double b = Child(self, "--bare-window");
            Child(game, "--frames", "1", "--mute", "--data-dir", data, "--stats", stats, "--stats-from", "0", "--content", content);
            using var doc = JsonDocument.Parse(File.ReadAllText(stats));
            double g = doc.RootElement.GetProperty("firstDrawMs").GetDouble();
            double load = doc.RootElement.GetProperty("sceneLoadMs").GetProperty("MainMenu").GetDouble();
            if (i == 0)
            {
                Console.WriteLine($"startup: cold start of the game {g:0} ms (home screen load {load:0} ms), left out");
                continue;
            }

            bare.Add(b);
            ours.Add(g);
            loads.Add(load);
        }

        double mb = Median(bare);
        double mg = Median(ours);
        double ratio = mg / mb;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: first drawn frame, median of {runs}: bare MonoGame window {mb:0} ms, Lanternfield {mg:0} ms (home screen load {Median(loads):0} ms): {ratio:0.00}x (target <= {Target}x)"));
        bool coldOk = ColdLoad(game, content, runs);
        return !smoke && (ratio > Target || !coldOk) ? 1 : 0;
    }

    /// <summary>Cold load: what a player waits for the first level.</summary>
    public const double ColdLoadTargetMs = 100;

    /// <summary>The frame play begins on after a level's load on this path (its start panel shows for two seconds).</summary>
    private const int PlayFrom = 216;

    /// <summary>
    /// The first level opened as a player opens it, in a fresh process with a fresh data folder
    /// (no start-up profile yet): the home screen's start, then the map's "Level 1" button. Its
    /// load is timed headless and in a window; headless, the first second of play is timed
    /// against a second of play further on. True when both loads are within the target.
    /// </summary>
    private static bool ColdLoad(string game, string content, int runs)
    {
        string scratch = Directory.CreateTempSubdirectory("lanternfield-cold").FullName;
        string script = Path.Combine(scratch, "start.input");
        File.WriteAllText(script, "30 click 640 370\n90 click 410 270\n");
        string stats = Path.Combine(scratch, "stats.json");
        var headless = new List<double>();
        var window = new List<double>();
        var firstSecond = new List<double>();
        var firstSlowest = new List<double>();
        var later = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            headless.Add(Play(game, content, script, stats, true, PlayFrom, PlayFrom + 60, firstSecond, firstSlowest));
            window.Add(Play(game, content, script, stats, false, 100, 160, null, null));
            Play(game, content, script, stats, true, 700, 760, later, null);
        }

        double h = Median(headless);
        double w = Median(window);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cold load: \"Level 1\" from the map in a fresh process, median of {runs}: headless {h:0.0} ms, window {w:0.0} ms (target <= {ColdLoadTargetMs} ms); headless frames, first second of play {Median(firstSecond):0} us (its slowest {Median(firstSlowest) / 1000:0.0} ms, as play begins), a second later on {Median(later):0} us"));
        return h <= ColdLoadTargetMs && w <= ColdLoadTargetMs;
    }

    // One run along the path with its own data folder; the load of "Level 1" in ms (NaN when it never loaded).
    private static double Play(string game, string content, string script, string stats, bool headless, int from, int frames, List<double>? frameUs, List<double>? slowestUs)
    {
        string data = Directory.CreateTempSubdirectory("lanternfield-cold-run").FullName;
        var args = new List<string> { "--input", script, "--fixed-step", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--stats-from", from.ToString(CultureInfo.InvariantCulture), "--mute", "--data-dir", data, "--stats", stats, "--content", content };
        if (headless)
        {
            args.Insert(0, "--headless");
        }

        File.Delete(stats);
        Child(game, [.. args]);
        if (!File.Exists(stats))
        {
            return double.NaN;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        frameUs?.Add(doc.RootElement.GetProperty("meanFrameUs").GetDouble());
        slowestUs?.Add(doc.RootElement.GetProperty("p99FrameUs").GetDouble()); // of 60 frames, the slowest
        return doc.RootElement.GetProperty("sceneLoadMs").TryGetProperty("Level 1", out var ms) ? ms.GetDouble() : double.NaN;
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count == 0 ? double.NaN : xs[xs.Count / 2];
    }

    /// <summary>Runs a program to its end; returns what it printed last as a number (ms), or NaN.</summary>
    private static double Child(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var last = output.Trim().Split('\n')[^1];
        return double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) ? ms : double.NaN;
    }
}

/// <summary>The smallest MonoGame program: one window, cleared and shown once, then gone. Prints the milliseconds from its process start to that first picture.</summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;

    public BareWindow()
    {
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
    }

    protected override void Initialize()
    {
        graphics.ApplyChanges();
        base.Initialize();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(ms.ToString("0.#", CultureInfo.InvariantCulture));
        Exit();
    }
}
