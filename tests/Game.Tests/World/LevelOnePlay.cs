namespace Lanternfield.Game.Tests;

/// <summary>
/// "Level 1" with the game's real content (art, sounds, templates, the map), run headless at
/// 1/60 s frames. The chosen character comes from the level template's character holder; play
/// starts when a test calls <see cref="Play"/>. Keys are pressed through the runner's input.
/// </summary>
public sealed class LevelOnePlay : IDisposable
{
    public const string Right = "<Keyboard>/rightArrow";
    public const string Left = "<Keyboard>/leftArrow";
    public const string Jump = "<Keyboard>/space";

    public LevelOnePlay(int seed = 7, TraceWriter? trace = null)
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
        Assert.True(Run.LoadScene("Level 1"), string.Join("\n", Run.Errors()));
        Step();
    }

    public HeadlessRunner Run { get; }

    public TraceWriter? Trace { get; }

    public Player Player => GameManager.Instance!.Player!;

    public Vector2 Position => new(Player.transform.position.X, Player.transform.position.Y);

    public bool Grounded => Player.controller!.below;

    public LevelOnePlay Play(int settleFrames = 5)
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
        return peak;
    }

    public void Dispose()
    {
        World.RemoveAll(Run);
        Run.Step();
        Run.Dispose();
    }
}
