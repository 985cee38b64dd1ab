namespace Lanternfield.Desktop;

/// <summary>Everything the command line can say about one run. New options get a property here and a line in <see cref="LaunchCommand"/>.</summary>
public sealed class DesktopOptions
{
    /// <summary>Scene to start in; null starts the first scene of the build list.</summary>
    public string? Scene { get; set; }

    public bool Headless { get; set; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>Every frame is 1/60 s of game time, whatever the wall clock says.</summary>
    public bool FixedStep { get; set; }

    public int Seed { get; set; }

    public string? DataDirectory { get; set; }

    public string? ScreenshotFile { get; set; }

    public string? InputFile { get; set; }

    public string? RecordFile { get; set; }

    public string? TraceFile { get; set; }

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    /// <summary>True when --window gave the size; otherwise the saved window scale picks it.</summary>
    public bool WindowSizeGiven { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Language of the texts (--lang), saved; null keeps the saved one.</summary>
    public string? Language { get; set; }

    public bool Mute { get; set; }

    /// <summary>How ad requests are met: every one as a card, only rewarded videos as cards (the default), or none.</summary>
    public AdsMode Ads { get; set; } = AdsMode.Rewarded;

    /// <summary>Lowest level shown on the console: warnings and errors unless asked for info.</summary>
    public Lanternfield.Engine.LogLevel LogLevel { get; set; } = Lanternfield.Engine.LogLevel.Warning;

    /// <summary>Content folder; null finds it next to the program or above it, beside Lanternfield.slnx.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>Validate every scene, level and template and exit (1 when there is any error).</summary>
    public bool CheckContent { get; set; }

    /// <summary>In a window, the first frame drawn; the frames before it run undrawn (tests that look at one moment).</summary>
    public int? DrawFrom { get; set; }

    /// <summary>Print the frame's phases and their systems in order, and exit.</summary>
    public bool Schedule { get; set; }

    /// <summary>Play every level's replay headless and report which still finish (1 when any fails).</summary>
    public bool VerifyReplays { get; set; }

    /// <summary>Print what each level uses and what nothing reachable uses, then exit.</summary>
    public bool ContentReport { get; set; }

    /// <summary>Reload the running level when its map or templates change on disk.</summary>
    public bool Watch { get; set; }

    /// <summary>Positional scene names: the levels --verify-replays limits itself to.</summary>
    public IReadOnlyList<string> SceneNames { get; set; } = [];

    /// <summary>Developer keys: the finish shortcut of the player's action map hears its keys only then.</summary>
    public bool Dev { get; set; }

    /// <summary>Frames per second the window aims at when vsync is off; null keeps vsync.</summary>
    public int? TargetFrameRate { get; set; }

    /// <summary>Where --stats writes its figures at exit; null writes none.</summary>
    public string? StatsFile { get; set; }

    /// <summary>First frame whose time, allocation and collections --stats counts.</summary>
    public int StatsFrom { get; set; } = 600;

    /// <summary>The input script, read and checked while the command line was parsed.</summary>
    internal InputScript? Script { get; set; }
}
