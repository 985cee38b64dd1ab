/*
 * Chooses a benchmark from the command line and turns its result into the process exit code.
 * RenderBenchmark is a MonoGame window: LoadContent builds the scene and takes the bare loop's
 * quads from the render list, then Draw cycles through three cases, adding up time and draw calls
 * for each. After the last round Report prints the results and sets Failed, and Exit lets Run
 * return so that Main can read it. The start-up race follows only if that check passed, and it
 * starts this same program again with "--bare-window" as its child process.
 */
using System.Diagnostics;
using System.Globalization;
using Lanternfield.Desktop;
using Lanternfield.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Lanternfield.Engine.Color;
using Xna = Microsoft.Xna.Framework;

namespace Lanternfield.RenderBench;

/// <summary>
/// Frame time of the world renderer under a real GL context (run under xvfb-run): an empty frame,
/// a bare SpriteBatch loop of 5,000 quads, and our render list and drawer for a scene of 5,000
/// sprites of one atlas page; then the start-up race against a bare MonoGame window
/// (<see cref="StartupBenchmark"/>). "--smoke" runs a few frames of each to prove it still works;
/// "--startup [RUNS]" runs only the start-up race.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool smoke = Array.IndexOf(args, "--smoke") >= 0;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render benchmark: no display; run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            // A smoke run without a display counts as skipped and succeeds; a real measurement
            // fails, since it has nothing to report.
            return smoke ? 0 : 1;
        }

        // StartupBenchmark starts this branch as a child and reads the last line printed as a time
        // in milliseconds, so nothing may be printed after the window's own output.
        if (Array.IndexOf(args, "--bare-window") >= 0)
        {
            using var bare = new BareWindow();
            bare.Run();
            return 0;
        }

        // "--startup [RUNS]": only the start-up race, for measuring start-up changes.
        int startup = Array.IndexOf(args, "--startup");
        if (startup >= 0)
        {
            // "--startup 3" gives 3 runs; a missing, non-numeric or non-positive count, as in
            // "--startup --smoke", falls back to 7.
            int runs = startup + 1 < args.Length && int.TryParse(args[startup + 1], out int n) && n > 0 ? n : 7;
            return StartupBenchmark.Run(runs, smoke);
        }

        // The block disposes the window and its graphics device before the start-up race begins.
        using (var bench = new RenderBenchmark(smoke ? 5 : 120, smoke ? 20 : 600))
        {
            bench.Run();
            if (bench.Failed)
            {
                return 1;
            }
        }

        return StartupBenchmark.Run(smoke ? 1 : 7, smoke);
    }
}

internal sealed class RenderBenchmark : Microsoft.Xna.Framework.Game
{
    private const int SpriteCount = 5000;
    private readonly GraphicsDeviceManager graphics;
    private readonly int warmup;
    private readonly int frames;
    private readonly int roundFrames;
    /// <summary>
    /// The position in this array is the case number: Draw tests for 1 and 2, and totalMs and
    /// drawCalls use the same index, so a new case needs all of them changed together.
    /// </summary>
    private readonly string[] modes = { "empty frame", "bare SpriteBatch", "our renderer" };
    private readonly double[] totalMs = new double[3];
    private readonly long[] drawCalls = new long[3];
    private readonly Stopwatch clock = new();
    private HeadlessRunner runner = null!;
    private RenderList list = null!;
    private SpriteBatch batch = null!;
    private TextureCache textures = null!;
    private WorldDrawer drawer = null!;
    private RenderTarget2D target = null!;
    private Texture2D page = null!;
    private Xna.Vector2[] positions = null!;
    private Xna.Rectangle[] sources = null!;
    private const int Rounds = 10;
    private int mode;
    private int round;
    private int frame;
    private double last;

    public RenderBenchmark(int warmup, int frames)
    {
        this.warmup = warmup;
        this.frames = frames;
        // 600 frames make rounds of 60 and a smoke run's 20 make rounds of 2; the minimum of 1
        // keeps Report from dividing by zero.
        roundFrames = Math.Max(1, frames / Rounds);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
        };
        // With a fixed time step or vertical sync on, the loop would wait between frames and the
        // timings would show the wait instead of the work.
        IsFixedTimeStep = false;
    }

    public bool Failed { get; private set; }

    protected override void Initialize()
    {
        graphics.ApplyChanges();
        // The base method calls LoadContent, so the graphics settings have to be applied before
        // it.
        base.Initialize();
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        textures = new TextureCache(GraphicsDevice);
        drawer = new WorldDrawer(batch, textures);
        target = new RenderTarget2D(GraphicsDevice, 320, 180);
        list = new RenderList();

        runner = new HeadlessRunner();
        var art = ArtLibrary.Load(ContentPaths.FindContentRoot());
        var onPage = new List<Sprite>();
        foreach (var s in art.Atlas.Sprites)
        {
            // Keeping to the sprites of one page means one texture for the whole scene, without
            // which a single draw call would be out of reach.
            if (s.Page == 0)
            {
                onPage.Add(s);
            }
        }

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new System.Numerics.Vector3(10, 5.625f, -10);
        cam.AddComponent<Camera>();
        var rand = new RandomSource(7);
        for (int i = 0; i < SpriteCount; i++)
        {
            var go = new GameObject("s");
            // Positions spread evenly around (10, 5.625), the point the camera is centred on.
            go.transform.position = new System.Numerics.Vector3(rand.Range(0.5f, 19.5f), rand.Range(0.5f, 10.75f), 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = onPage[i % onPage.Count];
            // Five sorting orders and a flip on every third sprite give the render list real
            // ordering and mirroring to handle.
            r.sortingOrder = i % 5;
            r.flipX = i % 3 == 0;
        }

        // The bare loop draws exactly the quads our list makes, without any of our work.
        list.Build(runner.Runtime);
        page = textures.Get(art.Atlas.Pages[0]);
        var quads = list.Quads;
        positions = new Xna.Vector2[quads.Length];
        sources = new Xna.Rectangle[quads.Length];
        for (int i = 0; i < quads.Length; i++)
        {
            // The origin is subtracted once here, so the bare loop only passes finished corners:
            // position 40 with origin 8 is drawn at 32.
            positions[i] = new Xna.Vector2(quads[i].Position.X - quads[i].Origin.X, quads[i].Position.Y - quads[i].Origin.Y);
            sources[i] = new Xna.Rectangle(quads[i].Source.X, quads[i].Source.Y, quads[i].Source.Width, quads[i].Source.Height);
        }

        var sw = Stopwatch.StartNew();
        int builds = warmup * 4;
        for (int i = 0; i < builds; i++)
        {
            list.Build(runner.Runtime);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render list build alone (CPU): {sw.Elapsed.TotalMilliseconds / builds:0.000} ms"));
        Console.WriteLine($"scene: {SpriteCount} sprites on one atlas page, {quads.Length} quads in view; {warmup} warm-up and {frames} measured frames per case");
    }

    protected override void Draw(GameTime gameTime)
    {
        double now = clock.Elapsed.TotalMilliseconds;
        // With a warm-up of 120, the draw at frame 121 adds the cost of frame 120, and a turn of
        // 60 measured frames ends after frame 180.
        if (frame > warmup)
        {
            // The time since the last Draw is the previous frame's whole cost, presenting included.
            totalMs[mode] += now - last;
        }

        last = now;
        if (!clock.IsRunning)
        {
            clock.Start();
        }

        var gd = GraphicsDevice;
        long before = gd.Metrics.DrawCount;
        // Each case draws into the same small target, and the empty one only clears it, so its
        // time is the overhead the other two share.
        gd.SetRenderTarget(target);
        gd.Clear(Xna.Color.CornflowerBlue);
        if (mode == 1)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            for (int i = 0; i < positions.Length; i++)
            {
                batch.Draw(page, positions[i], sources[i], Xna.Color.White);
            }

            batch.End();
        }
        else if (mode == 2)
        {
            list.Build(runner.Runtime);
            drawer.Draw(list);
        }

        // Taken before the target is copied to the window, so that copy is not counted as a world
        // draw call.
        long calls = gd.Metrics.DrawCount - before;
        if (frame > warmup)
        {
            // Keeps the worst frame, so a single frame with extra draw calls is enough to show in
            // the report.
            drawCalls[mode] = Math.Max(drawCalls[mode], calls);
        }

        gd.SetRenderTarget(null);
        gd.Clear(Xna.Color.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        batch.Draw(target, new Xna.Rectangle(0, 0, 1280, 720), Xna.Color.White);
        batch.End();
        base.Draw(gameTime);

        // The cases take turns in short rounds so drift in a shared machine's load hits all alike.
        frame++;
        if (frame > warmup + roundFrames)
        {
            // Going back to the warm-up count and not to zero gives the next case one unmeasured
            // draw, which keeps the previous case's last frame out of its total.
            frame = warmup;
            mode++;
            if (mode == modes.Length)
            {
                mode = 0;
                if (++round == Rounds)
                {
                    Report();
                    Exit();
                }
            }
        }
    }

    private void Report()
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < modes.Length; i++)
        {
            // Divides by the frames really measured, which is fewer than requested when the count
            // is not a multiple of ten.
            Console.WriteLine(string.Create(inv, $"{modes[i],-18} {totalMs[i] / (roundFrames * Rounds),8:0.000} ms/frame   world draw calls {drawCalls[i]}"));
        }

        double ratio = totalMs[2] / totalMs[1];
        Console.WriteLine(string.Create(inv, $"ours / bare = {ratio:0.000} (target <= 1.15); draw calls ours {drawCalls[2]} (target 1: one atlas page, one layer)"));
        // Only the draw call count decides failure; the time ratio is printed but does not affect
        // the exit code.
        Failed = drawCalls[2] > 1;
    }

    protected override void UnloadContent()
    {
        runner?.Dispose();
        textures?.Dispose();
        target?.Dispose();
        batch?.Dispose();
    }
}
