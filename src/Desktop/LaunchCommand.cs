/*
 * Turns the argument array into a checked DesktopOptions, or into an exit code when the run should
 * end at once. Parse declares the options, lets System.CommandLine read them, copies the values
 * over, and then applies the rules the library does not know: ranges, conflicting options, and
 * files and folders that must exist. Those rules throw UsageException, from Parse itself or from
 * ParseSize, CheckWritable and InputScript.Load, and Parse catches it and prints one error line
 * with exit code 2. Program.Main runs Parse on a worker while it may already be opening a window,
 * and disposes that window when null comes back.
 */
using System.CommandLine;
using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>The command line: its options, their parsing and checking into <see cref="DesktopOptions"/>.</summary>
public static class LaunchCommand
{
    /// <summary>Parses and checks the arguments. Returns the options, or null with an exit code when the run ends here (help, or a mistake).</summary>
    public static DesktopOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var scene = new Option<string>("--scene") { Description = "start in this scene (for example \"Level 1\")", HelpName = "NAME" };
        var headless = new Option<bool>("--headless") { Description = "no window, no audio, no GPU; frames run as fast as they can" };
        // Typed as int, so a value such as "abc" is already a parse error in the library; only the
        // range is left to check further down.
        var frames = new Option<int>("--frames") { Description = "stop after N frames", HelpName = "N" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "every frame is 1/60 s of game time, whatever the wall clock says" };
        var seed = new Option<int>("--seed") { Description = "seed of the game's random numbers", HelpName = "N" };
        var dataDir = new Option<string>("--data-dir") { Description = "where saved progress goes (also " + Preferences.DataDirectoryVariable + ")", HelpName = "DIR" };
        var screenshot = new Option<string>("--screenshot") { Description = "write a PNG of the last drawn frame", HelpName = "FILE" };
        var input = new Option<string>("--input") { Description = "replay timed input: 'FRAME press|release PATH' or 'FRAME click X Y' per line", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "write live input in the --input format (implies --fixed-step, so --input plays it back the same)", HelpName = "FILE" };
        var trace = new Option<string>("--trace") { Description = "write one JSON object per frame (JSON Lines)", HelpName = "FILE" };
        var window = new Option<string>("--window") { Description = "window size in pixels (default 1280x720)", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "start fullscreen (F11 or Alt+Enter toggles)" };
        var mute = new Option<bool>("--mute") { Description = "no sound" };
        var ads = new Option<string>("--ads") { Description = "rewarded (default): only rewarded videos show, as a 5 s card that pays; on: every ad shows as an in-window card; off: requests are only logged", HelpName = "on|rewarded|off" };
        // Any other value becomes a parse error, so the switch that sets Ads reaches its default
        // case only for "rewarded" or when the option is not given.
        ads.AcceptOnlyFromAmong("on", "rewarded", "off");
        var lang = new Option<string>("--lang") { Description = "language of the game's texts, saved for later runs (default: the saved one, else en)", HelpName = "en|zh" };
        lang.AcceptOnlyFromAmong("en", "zh");
        // Has no fixed list of values here: the switch further down checks them, which lets it
        // ignore case and take "warn" as well.
        var log = new Option<string>("--log") { Description = "console log level: info, warning or error (default warning)", HelpName = "LEVEL" };
        var fps = new Option<int>("--fps") { Description = "target frame rate instead of vsync", HelpName = "N" };
        var content = new Option<string>("--content") { Description = "content folder to use (default: the game's own)", HelpName = "DIR" };
        var stats = new Option<string>("--stats") { Description = "at exit, write frame, draw, allocation, collection and scene-load figures as one JSON object", HelpName = "FILE" };
        var statsFrom = new Option<int>("--stats-from") { Description = "first frame --stats counts (default 600; scene loads are always counted)", HelpName = "N" };
        var drawFrom = new Option<int>("--draw-from") { Description = "in a window, draw only from frame N on; the frames before run undrawn, as fast as they can", HelpName = "N" };
        var schedule = new Option<bool>("--schedule") { Description = "print the frame's phases and the systems of each, in the order they run, and exit" };
        var dev = new Option<bool>("--dev") { Description = "developer keys: F or the left trigger finishes the level at once" };
        var checkContent = new Option<bool>("--check-content") { Description = "check every scene, level and template, print each error as 'file: place: message', exit 1 when there is any" };
        var verifyReplays = new Option<bool>("--verify-replays") { Description = "play each level's replay (replays/<scene>.input) headless and say whether it still finishes the level; exit 1 when any fails" };
        var contentReport = new Option<bool>("--content-report") { Description = "list per level the templates and component kinds it uses, then everything no scene reachable from MainMenu uses" };
        var watch = new Option<bool>("--watch") { Description = "reload the running level when its map or a template changes on disk, the player back where it stood" };
        // Collects the bare words of the command line. They parse without error in any mode, so
        // Parse itself must refuse them when --verify-replays is absent.
        var sceneNames = new Argument<string[]>("SCENE") { Description = "with --verify-replays: only these levels", Arity = ArgumentArity.ZeroOrMore };

        // The parser knows only what is listed here: a new option has to be added to this list as
        // well as declared above and read into DesktopOptions below.
        var root = new RootCommand("Lanternfield: a 2D side-scrolling platform game.")
        {
            scene, headless, frames, fixedStep, seed, dataDir, screenshot, input, record, trace, window, fullscreen, mute, ads, lang, log, fps, content, checkContent, stats, statsFrom, drawFrom, schedule, verifyReplays, contentReport, dev, watch, sceneNames,
        };

        var result = root.Parse(args, new ParserConfiguration());
        // Only help and version carry an action: the root command itself has none.
        if (result.Errors.Count > 0)
        {
            // Only the first error is printed, to keep a mistake to one line; exit code 2 is the
            // same as for the UsageException cases below.
            error.WriteLine("error: " + result.Errors[0].Message + " (see --help)");
            exitCode = 2;
            return null;
        }

        if (result.Action is not null)
        {
            // Help and version text goes to the caller's writer, and null tells the caller to stop
            // with this code even though nothing went wrong.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        // From here on a mistake is thrown as UsageException, so each check can stop the parse
        // without setting exitCode itself.
        try
        {
            // An option given an empty value names no file or folder; say so rather than fail later.
            foreach (var (option, name) in new (Option<string> Option, string Name)[] { (dataDir, "--data-dir"), (screenshot, "--screenshot"), (input, "--input"), (record, "--record"), (trace, "--trace"), (content, "--content"), (scene, "--scene") })
            {
                // GetResult is null for an option that was not given, so leaving one out passes,
                // while --trace "" is refused.
                if (result.GetResult(option) != null && string.IsNullOrWhiteSpace(result.GetValue(option)))
                {
                    throw new UsageException($"{name} needs a value{(name == "--scene" ? " (a scene name, for example \"Level 1\")" : " (a path)")}");
                }

                // A scene name is no path and skips this test. For the others it comes before the
                // Path.GetFullPath calls below, which would throw exceptions that the catch at the
                // end does not handle.
                if (name != "--scene" && result.GetValue(option) is { } path && !IsPath(path))
                {
                    throw new UsageException($"{name}: '{path}' is not a valid path");
                }
            }

            // Where "not given" must differ from a number, GetResult is asked first: --frames 0
            // gives 0, but no --frames gives null. Seed needs no such test and is simply 0 when
            // left out. StatsFrom falls back to 600, the default its description promises.
            var o = new DesktopOptions
            {
                Scene = result.GetValue(scene),
                Headless = result.GetValue(headless),
                Frames = result.GetResult(frames) != null ? result.GetValue(frames) : null,
                FixedStep = result.GetValue(fixedStep),
                Seed = result.GetValue(seed),
                DataDirectory = result.GetValue(dataDir),
                ScreenshotFile = result.GetValue(screenshot),
                InputFile = result.GetValue(input),
                RecordFile = result.GetValue(record),
                TraceFile = result.GetValue(trace),
                Fullscreen = result.GetValue(fullscreen),
                Mute = result.GetValue(mute),
                Ads = result.GetValue(ads) switch
                {
                    "on" => AdsMode.On,
                    "off" => AdsMode.Off,
                    _ => AdsMode.Rewarded,
                },
                Language = result.GetValue(lang),
                WindowSizeGiven = result.GetResult(window) != null,
                TargetFrameRate = result.GetResult(fps) != null ? result.GetValue(fps) : null,
                ContentDirectory = result.GetValue(content),
                CheckContent = result.GetValue(checkContent),
                Schedule = result.GetValue(schedule),
                DrawFrom = result.GetResult(drawFrom) != null ? result.GetValue(drawFrom) : null,
                StatsFile = result.GetValue(stats),
                StatsFrom = result.GetResult(statsFrom) != null ? result.GetValue(statsFrom) : 600,
                VerifyReplays = result.GetValue(verifyReplays),
                ContentReport = result.GetValue(contentReport),
                Watch = result.GetValue(watch),
                SceneNames = result.GetValue(sceneNames) ?? [],
                Dev = result.GetValue(dev),
            };

            // Catches a scene name typed without --scene, which would otherwise be ignored and
            // start the game in the wrong place.
            if (o.SceneNames.Count > 0 && !o.VerifyReplays)
            {
                throw new UsageException($"unexpected argument '{o.SceneNames[0]}' (scene names go with --verify-replays; to start in a scene use --scene)");
            }

            // A recording is only worth keeping if it plays back the same: it runs on the replay's clock.
            if (o.RecordFile != null)
            {
                o.FixedStep = true;
            }

            // A null value does not match the pattern, so leaving the option out passes; 0 is
            // allowed. The --frames and --fps checks below rely on the same rule.
            if (o.DrawFrom is < 0)
            {
                throw new UsageException($"--draw-from must be 0 or more, got {o.DrawFrom}");
            }

            if (o.StatsFrom < 0)
            {
                throw new UsageException($"--stats-from must be 0 or more, got {o.StatsFrom}");
            }

            if (o.ContentDirectory != null && !Directory.Exists(o.ContentDirectory))
            {
                throw new UsageException($"--content: there is no folder '{o.ContentDirectory}'");
            }

            if (o.Frames is < 0)
            {
                throw new UsageException($"--frames must be 0 or more, got {o.Frames}");
            }

            // Both ends are allowed: 1 and 1000 pass, 0 and 1001 do not.
            if (o.TargetFrameRate is < 1 or > 1000)
            {
                throw new UsageException($"--fps must be between 1 and 1000, got {o.TargetFrameRate}");
            }

            // Without --window the width and height keep the values DesktopOptions starts with;
            // WindowSizeGiven records which case it was.
            if (result.GetValue(window) is { } size)
            {
                (o.WindowWidth, o.WindowHeight) = ParseSize(size);
            }

            if (result.GetValue(log) is { } level)
            {
                // Lower-cased with the invariant culture, so "INFO" matches whatever the system
                // language. Without --log the level that DesktopOptions starts with stays.
                o.LogLevel = level.ToLowerInvariant() switch
                {
                    "info" => LogLevel.Info,
                    "warning" or "warn" => LogLevel.Warning,
                    "error" => LogLevel.Error,
                    _ => throw new UsageException($"--log must be info, warning or error, got '{level}'"),
                };
            }

            if (o.Headless && o.ScreenshotFile != null)
            {
                throw new UsageException("--screenshot needs a window; leave out --headless (use xvfb-run where there is no screen)");
            }

            // Full paths are compared so that "a.input" and "./a.input" count as the same file.
            // InputRecorder opens its file with append off, which would empty the script.
            if (o.InputFile != null && o.RecordFile != null && Path.GetFullPath(o.InputFile) == Path.GetFullPath(o.RecordFile))
            {
                throw new UsageException("--record would overwrite the --input file");
            }

            if (o.InputFile != null)
            {
                // Read now so that a missing file or a bad line ends as a usage error before any
                // frame runs. It waits until the option checks above have passed, as those need no
                // file reading.
                o.Script = InputScript.Load(o.InputFile);
            }

            // Finds a wrong output path before the run starts instead of after it has been played;
            // options not given are null and pass.
            CheckWritable(o.ScreenshotFile, "--screenshot");
            CheckWritable(o.TraceFile, "--trace");
            CheckWritable(o.RecordFile, "--record");
            CheckWritable(o.StatsFile, "--stats");
            exitCode = 0;
            return o;
        }
        catch (UsageException e)
        {
            // Only UsageException is turned into an error line here; any other exception goes on
            // to the caller.
            error.WriteLine("error: " + e.Message);
            exitCode = 2;
            return null;
        }
    }

    /// <summary>"1280x720" to its two numbers; each from 320 to 16384.</summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        // Splitting on either case accepts "1280X720" too. "1280" gives one part and "1280x720x2"
        // three, and both are refused.
        var parts = text.Split('x', 'X');
        // NumberStyles.None allows digits only, so signs and spaces fail, and a number too large
        // for int fails as well instead of wrapping. The lower bounds differ, 320 for the width
        // and 180 for the height; both sides may go up to 16384.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 320 && h >= 180 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }

        throw new UsageException($"--window must be WIDTHxHEIGHT with at least 320x180, for example 1280x720; got '{text}'");
    }

    /// <summary>
    /// Tests the form of a path, not whether anything is there: a file that does not exist yet
    /// passes, as output files need.
    /// </summary>
    private static bool IsPath(string path)
    {
        try
        {
            // Called for its exceptions alone; the resulting path is thrown away.
            _ = Path.GetFullPath(path);
            return path.IndexOf('\0') < 0;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>
    /// Checks the place a file would go without opening or creating it, so an existing file is left
    /// untouched. A failure in the writing itself, such as a full disk, is still for the writer to
    /// report, as InputRecorder does.
    /// </summary>
    private static void CheckWritable(string? file, string option)
    {
        if (file == null)
        {
            return;
        }

        // Resolved against the current folder first, so a bare "run.json" has a parent folder to
        // test.
        string full = Path.GetFullPath(file);
        if (Directory.Exists(full))
        {
            throw new UsageException($"{option}: '{file}' is a folder; give a file name");
        }

        // GetDirectoryName gives null for a root, which has no parent to check. For "out/run.json"
        // the folder "out" must exist already, since it is not created here.
        string? dir = Path.GetDirectoryName(full);
        if (dir != null && !Directory.Exists(dir))
        {
            throw new UsageException($"{option}: folder '{dir}' does not exist");
        }
    }
}
