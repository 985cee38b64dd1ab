namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A level ("Level 1" unless told otherwise) with the game's real content (art, sounds, templates,
/// the map), run headless at 1/60 s frames. The chosen character comes from the level template's character holder; play
/// starts when a test calls <see cref="Play"/>. Keys are pressed through the runner's input.
/// </summary>
public sealed class LevelPlay : IDisposable
{
    public const string Right = "<Keyboard>/rightArrow";
    public const string Left = "<Keyboard>/leftArrow";
    public const string Jump = "<Keyboard>/space";
    public const string Parachute = "<Keyboard>/l";

    public LevelPlay(int seed = 7, TraceWriter? trace = null, string scene = "Level 1")
    {
        Run = new HeadlessRunner(new RunnerOptions { Seed = seed });
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(Run.Runtime, root), string.Join("\n", Run.Errors()));
        Assert.True(ContentSetup.Install(Run.Runtime, root), string.Join("\n", Run.Errors()));
        if (trace != null)
        {
            Run.Runtime.Services.Add(trace);
            GameTrace.Install(Run.Runtime);
        }

        Trace = trace;
        Assert.True(Run.LoadScene(scene), string.Join("\n", Run.Errors()));
        Step();
    }

    public HeadlessRunner Run { get; }

    public TraceWriter? Trace { get; }

    public Player Player => GameManager.Instance!.Player!;

    public Vector2 Position => new(Player.transform.position.X, Player.transform.position.Y);

    public bool Grounded => Player.controller!.below;

    public LevelPlay Play(int settleFrames = 5)
    {
        GameManager.Instance!.StartGame();
        Step(settleFrames);
        return this;
    }

    /// <summary>Runs frames, writing a trace line after each when a trace is attached.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Run.Step();
            Trace?.WriteFrame(Run.Runtime);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when the budget ran out first.</summary>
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

    /// <summary>
    /// Holds right until the body passes <paramref name="x"/>, jumping whenever something blocks
    /// it on the ground (a crate); false when the budget ran out first.
    /// </summary>
    public bool RunRightTo(float x, int maxFrames = 60 * 20)
    {
        Run.Press(Right);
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

    /// <summary>
    /// <see cref="RunRightTo"/> with a full jump taken on the ground at each of
    /// <paramref name="jumpAt"/> (in order): the route of a level written down as its take-off points.
    /// </summary>
    public bool RunRightJumpingAt(float x, params float[] jumpAt)
    {
        foreach (float take in jumpAt)
        {
            if (!RunRightTo(take) || !StepUntil(() => Grounded, 120))
            {
                return false;
            }

            JumpAndLand();
        }

        return RunRightTo(x);
    }

    /// <summary>Puts the body at a place with no speed, as a checkpoint would, and lets it land.</summary>
    public void PlaceAt(float x, float y)
    {
        Player.transform.position = new Vector3(x, y, 0);
        Player.velocity = Vector3.Zero;
        Step();
        StepUntil(() => Grounded, 60);
    }

    /// <summary>Holds jump for <paramref name="holdFrames"/> and runs until landing; returns the highest feet height.</summary>
    public float JumpAndLand(int holdFrames = 40, int maxFrames = 240)
    {
        float peak = Position.Y;
        Run.Press(Jump);
        for (int i = 0; i < maxFrames; i++)
        {
            if (i == holdFrames)
            {
                Run.Release(Jump);
            }

            Step();
            peak = MathF.Max(peak, Position.Y);
            if (i > 3 && Grounded)
            {
                break;
            }
        }

        Run.Release(Jump);
        Step(); // lets the input see the release, so a jump right after this one is a fresh press
        return peak;
    }

    /// <summary>
    /// From the ground against a narrow post whose top is at <paramref name="topY"/>: jumps straight
    /// up, steps right over the top until the body is past <paramref name="toX"/> and lands on it. A
    /// running jump at full speed would carry the body over a one-tile post.
    /// </summary>
    public void JumpOntoPost(float topY, float toX)
    {
        Run.Release(Right);
        Run.Press(Jump);
        StepUntil(() => Position.Y > topY + 0.2f, 60);
        Run.Press(Right);
        StepUntil(() => Position.X >= toX, 60);
        Run.Release(Right);
        StepUntil(() => Grounded, 120);
        Run.Release(Jump);
        Step();
    }

    public void Dispose()
    {
        World.RemoveAll(Run);
        Run.Step();
        Run.Dispose();
    }
}
