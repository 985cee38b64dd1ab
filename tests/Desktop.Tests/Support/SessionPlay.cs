using System.Globalization;
using System.Numerics;
using System.Text;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Desktop.Tests.Support;

/// <summary>
/// Plays a level in the real program's session, exactly as <c>--verify-replays</c> runs it (headless,
/// 1/60 s frames, seed 1, a fresh save), steered frame by frame like the game tests' LevelPlay, and
/// writes down every key press and release with its frame: <see cref="Save"/> gives a replay that
/// plays the same run back. This is how a scripted route becomes a level's replay.
/// </summary>
internal sealed class SessionPlay : IDisposable
{
    public const string Right = "<Keyboard>/rightArrow";
    public const string Left = "<Keyboard>/leftArrow";
    public const string Jump = "<Keyboard>/space";
    public const string Parachute = "<Keyboard>/l";
    public const string Melee = "<Keyboard>/j";
    public const string Throw = "<Keyboard>/k";

    private readonly HashSet<string> held = new();
    private readonly StringBuilder replay = new();
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("lanternfield-route-");

    /// <summary>Opens the level on its start panel and runs until play begins.</summary>
    public SessionPlay(string scene, string? contentDirectory = null, AdsMode ads = AdsMode.Rewarded)
    {
        var options = new DesktopOptions { Scene = scene, Headless = true, FixedStep = true, Seed = 1, DataDirectory = data.FullName, ContentDirectory = contentDirectory, Mute = true, Ads = ads };
        Session = GameSession.Create(options, drawing: false);
        replay.Append(CultureInfo.InvariantCulture, $"# {scene}: from the start panel to the goal\n");
        Assert.True(StepUntil(() => GameManager.Instance?.State == GameManager.GameState.Playing, 600), "play never began");
    }

    public GameSession Session { get; }

    public Player Player => GameManager.Instance!.Player!;

    public Vector2 Position => new(Player.transform.position.X, Player.transform.position.Y);

    public bool Grounded => Player.controller!.below;

    public bool Finished => GameManager.Instance?.State == GameManager.GameState.Finish;

    /// <summary>Presses a key (a held key is not pressed again).</summary>
    public void Press(string path)
    {
        if (held.Add(path))
        {
            Emit(InputEventKind.Press, path);
        }
    }

    public void Release(string path)
    {
        if (held.Remove(path))
        {
            Emit(InputEventKind.Release, path);
        }
    }

    /// <summary>A comment line in the replay, saying what the route does next.</summary>
    public void Note(string text) => replay.Append("# ").Append(text).Append('\n');

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Session.RunFrame(GameSession.FixedFrameTime);
        }
    }

    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Step();
        }

        return done();
    }

    /// <summary>Holds right until past <paramref name="x"/>, jumping whatever blocks the way on the ground.</summary>
    public bool RunRightTo(float x, int maxFrames = 60 * 20)
    {
        Press(Right);
        for (int i = 0; i < maxFrames; i++)
        {
            if (Position.X > x)
            {
                return true;
            }

            if (Grounded && Player.controller!.right)
            {
                JumpAndLand();
                continue;
            }

            Step();
        }

        return Position.X > x;
    }

    /// <summary>Holds jump for <paramref name="holdFrames"/> and runs until landing.</summary>
    public void JumpAndLand(int holdFrames = 40, int maxFrames = 240)
    {
        Press(Jump);
        for (int i = 0; i < maxFrames; i++)
        {
            if (i == holdFrames)
            {
                Release(Jump);
            }

            Step();
            if (i > 3 && Grounded)
            {
                break;
            }
        }

        Release(Jump);
        Step();
    }

    /// <summary>The replay so far, every held key released at the end.</summary>
    public string Replay()
    {
        foreach (var k in held.ToList())
        {
            Release(k);
        }

        return replay.ToString();
    }

    /// <summary>Writes the replay, e.g. to <c>content/replays/Level 4.input</c>.</summary>
    public void Save(string path) => File.WriteAllText(path, Replay());

    public void Dispose()
    {
        Session.Dispose();
        try
        {
            data.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }

    private void Emit(InputEventKind kind, string path)
    {
        var e = new InputEvent(Session.FrameIndex, kind, path, 0, 0);
        Session.Apply(in e);
        replay.Append(CultureInfo.InvariantCulture, $"{Session.FrameIndex} {(kind == InputEventKind.Press ? "press" : "release")} {path}\n");
    }
}
