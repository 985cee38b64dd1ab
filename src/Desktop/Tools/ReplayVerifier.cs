using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Desktop;

/// <summary>
/// Plays every level's replay (<c>replays/&lt;scene&gt;.input</c>) headless and says whether it
/// still finishes the level: the proof that each level of the build list can be won. Each run is
/// what <c>--headless --scene S --input R --fixed-step --seed 1</c> on a fresh <c>--data-dir</c>
/// does: default bindings and options, the default ads mode, nothing saved before.
/// </summary>
internal static class ReplayVerifier
{
    public const string ReplayFolder = "replays";
    public const string ReplayExtension = ".input";

    /// <summary>Frames a replay may run past its last input before it counts as never finishing.</summary>
    public const int GraceFrames = 1200;

    /// <summary>0 when every replay finishes its level, 1 when any fails or is missing.</summary>
    public static int Run(DesktopOptions options, IReadOnlyList<string> scenes, TextWriter output)
    {
        string contentRoot = ContentPaths.FindContentRoot(options.ContentDirectory);
        var problems = new List<string>();
        var build = ContentSetup.ReadBuildList(contentRoot, problems);
        if (build == null)
        {
            foreach (var p in problems)
            {
                output.WriteLine(p);
            }

            return 1;
        }

        var levels = build.Where(s => File.Exists(LevelFile(contentRoot, s))).ToList();
        int failed = 0, finished = 0;
        var toRun = new List<string>();
        if (scenes.Count == 0)
        {
            toRun.AddRange(levels);

            // A replay left behind by a renamed or removed level proves nothing.
            string folder = Path.Combine(contentRoot, ReplayFolder);
            if (Directory.Exists(folder))
            {
                foreach (var file in Directory.GetFiles(folder, "*" + ReplayExtension).Order(StringComparer.Ordinal))
                {
                    string name = Path.GetFileNameWithoutExtension(file);
                    if (!levels.Contains(name))
                    {
                        output.WriteLine($"{ReplayFolder}/{name}{ReplayExtension}: there is no level '{name}' in the build list");
                        failed++;
                    }
                }
            }
        }
        else
        {
            foreach (var s in scenes)
            {
                if (levels.Contains(s))
                {
                    toRun.Add(s);
                }
                else
                {
                    output.WriteLine(build.Contains(s)
                        ? $"{s}: is not a level (only levels/<scene>.tmj scenes have replays)"
                        : $"{s}: the build list has no scene '{s}'{NearestNames.Suggest(s, build)}");
                    failed++;
                }
            }
        }

        foreach (var scene in toRun)
        {
            var (ok, line) = VerifyOne(options, contentRoot, scene);
            output.WriteLine($"{scene}: {line}");
            output.Flush();
            if (ok)
            {
                finished++;
            }
            else
            {
                failed++;
            }
        }

        output.WriteLine(failed == 0
            ? $"{finished} replay(s) finish their level."
            : $"{finished} of {toRun.Count} replay(s) finish their level; {failed} problem(s).");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>"; 2 errors logged (first: …)" when the run logged errors, else nothing.</summary>
    private static string Errors(CaptureLogSink log)
    {
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        return errors.Count == 0 ? "" : $"; {errors.Count} error(s) logged (first: {errors[0]})";
    }

    public static string LevelFile(string contentRoot, string scene) => Path.Combine(contentRoot, "levels", scene + ".tmj");

    public static string ReplayFile(string contentRoot, string scene) => Path.Combine(contentRoot, ReplayFolder, scene + ReplayExtension);

    /// <summary>Plays one replay; the line says "ok …" or what stopped it.</summary>
    private static (bool Ok, string Line) VerifyOne(DesktopOptions template, string contentRoot, string scene)
    {
        string file = ReplayFile(contentRoot, scene);
        if (!File.Exists(file))
        {
            return (false, $"no replay (record one into {ReplayFolder}/{scene}{ReplayExtension} with --record)");
        }

        InputScript script;
        try
        {
            script = InputScript.Parse(File.ReadAllText(file), $"{ReplayFolder}/{scene}{ReplayExtension}");
        }
        catch (UsageException e)
        {
            return (false, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (false, $"cannot read {ReplayFolder}/{scene}{ReplayExtension}: {e.Message}");
        }

        var data = Directory.CreateTempSubdirectory("lanternfield-replay-");

        // The game's own log lines would break up the report: errors are counted into the level's line instead.
        var log = new CaptureLogSink();
        Log.AddThreadSink(log);
        using var quiet = Log.Quiet();
        try
        {
            var options = new DesktopOptions
            {
                Scene = scene,
                Headless = true,
                FixedStep = true,
                Seed = 1,
                DataDirectory = data.FullName,
                ContentDirectory = contentRoot,
                Mute = true,
                LogLevel = template.LogLevel,
                Script = script,
            };

            using var session = GameSession.Create(options, drawing: false);
            int lastFrame = Math.Max(0, script.LastFrame) + GraceFrames;
            int? coinsAtStart = null;
            while (session.FrameIndex <= lastFrame)
            {
                session.RunFrame(GameSession.FixedFrameTime);
                int frame = session.FrameIndex - 1;
                var gm = GameManager.Instance;
                if (gm == null)
                {
                    continue;
                }

                coinsAtStart ??= ProgressStore.SavedCoins;
                var player = gm.Player;
                if (gm.State == GameManager.GameState.Finish)
                {
                    int coins = ProgressStore.SavedCoins - coinsAtStart.Value;
                    return (true, string.Create(CultureInfo.InvariantCulture, $"ok, finished at frame {frame}, coins {coins:+0;-0;0}, scrolls {ProgressStore.Scroll}{Errors(log)}"));
                }

                if (gm.State == GameManager.GameState.Dead || (player != null && player && player.isDead))
                {
                    var p = player != null && player ? player.transform.position : default;
                    return (false, string.Create(CultureInfo.InvariantCulture, $"dead at frame {frame} at {p.X:0.##}, {p.Y:0.##}{Errors(log)}"));
                }
            }

            return (false, $"never finished by frame {lastFrame} ({GraceFrames / 60} s after the last input at frame {script.LastFrame}){Errors(log)}");
        }
        catch (UsageException e)
        {
            return (false, e.Message);
        }
        finally
        {
            Log.RemoveThreadSink(log);
            try
            {
                data.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder harms nothing.
            }
        }
    }
}
