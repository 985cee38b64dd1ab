using System.Diagnostics;
using Lanternfield.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Xna = Microsoft.Xna.Framework;

namespace Lanternfield.Desktop;

/// <summary>
/// The window: each Update polls the devices and runs one engine frame; each Draw draws the world
/// into the 320 x 180 target, scales it by the largest whole number that fits (letterboxed), then
/// draws the UI and the debug overlay (F3) at screen resolution. F11 and Alt+Enter toggle fullscreen.
/// </summary>
internal sealed class LanternfieldGame : Microsoft.Xna.Framework.Game
{
    private DesktopOptions options = null!;
    private Task<GameSession>? pending;
    private GameSession session = null!;
    private GraphicsDeviceManager graphics = null!;
    private Lanternfield.Game.GameSettings settings = null!;
    private int appliedScale;
    private bool appliedFullscreen;
    private int settleTicks;
    private readonly Screenshot screenshot = new();
    private readonly Stopwatch frameClock = new();
    private SpriteBatch batch = null!;
    private TextureCache textures = null!;
    private RenderTarget2D world = null!;
    private WorldDrawer worldDrawer = null!;
    private UIDrawer uiDrawer = null!;
    private DeviceInput devices = null!;
    private AudioPlayer audio = null!;
    private KeyboardState lastKeys;
    private bool overlay;
    private bool frameToDraw;
    private bool traceOwed;
    private const int WarmupTicks = 3;
    private int undrawnTicks;
    private const int UndrawnTicksOfCountedRun = 120;
    private int warmupTicks;
    private int worldDrawCalls;
    private int totalDrawCalls;
    private string overlayText = "";
    private double overlayAt;
    private int overlayFrames;
    private double frameMsSum;
    private int screenW;
    private int screenH;

    public LanternfieldGame(GameSession session)
        : this(session.Options, null)
    {
        Attach(session);
    }

    /// <summary>
    /// A window that opens while its session is still being made on another thread (content,
    /// art, the first scene): the two overlap, and the first frame waits for the session.
    /// </summary>
    public LanternfieldGame(DesktopOptions options, Task<GameSession>? pending)
    {
        Setup(options, pending);
    }

    /// <summary>
    /// The window's system part (SDL, the window itself) only, made while the command line is
    /// still being read on another thread; <see cref="Setup"/> follows once the options are known.
    /// </summary>
    internal LanternfieldGame()
    {
    }

    /// <summary>Takes the options and the session being made: the window's size, pacing and title.</summary>
    internal void Setup(DesktopOptions options, Task<GameSession>? pending)
    {
        this.options = options;
        this.pending = pending;

        // The saved window size, unless the command line gave one; fullscreen from either. Read
        // here, before the session (which owns the options) is made, so the window opens right.
        var saved = SettingsFile.ReadOnly(options.DataDirectory ?? Preferences.DefaultDataDirectory());
        appliedScale = Math.Clamp(saved.GetInt("windowScale", 0), 0, 12);
        if (!options.WindowSizeGiven && appliedScale > 0)
        {
            options.WindowWidth = 320 * appliedScale;
            options.WindowHeight = 180 * appliedScale;
        }

        appliedFullscreen = options.Fullscreen || saved.GetBool("fullscreen", false);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = options.TargetFrameRate == null,
            HardwareModeSwitch = false,
            // Fullscreen waits for the window to be shown: asked before, the window system keeps
            // SDL's first small surface and the picture is cut.
            IsFullScreen = false,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = options.TargetFrameRate != null;
        if (options.TargetFrameRate is { } fps)
        {
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / fps);
        }

        IsMouseVisible = true;

        // A window in the background naps between frames to spare the machine; a run with a set
        // number of frames (tests, tools, recordings being checked) goes on at full speed.
        if (options.Frames != null)
        {
            InactiveSleepTime = TimeSpan.Zero;
        }
        Window.AllowUserResizing = true;
        Window.Title = "Lanternfield";
    }

    /// <summary>Exit code for the host: 0, or 1 when a frame failed in the host itself.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Draw calls of the world picture in the last drawn frame.</summary>
    public int WorldDrawCalls => worldDrawCalls;

    private void Attach(GameSession s)
    {
        session = s;
        session.Runtime.Services.Get<ApplicationState>()!.Host = new WindowApplicationHost(this, graphics);
        settings = Lanternfield.Game.GameSettings.Of(s.Runtime);
    }

    protected override void Initialize()
    {
        if (pending != null && !pending.IsCompleted)
        {
            PrepareWhileWaiting();
        }

        if (pending != null)
        {
            // Made on a worker thread: this thread becomes the one the game runs on. A content
            // error thrown there comes out of Run like any other.
            var made = pending.GetAwaiter().GetResult();
            Runtime.Current = made.Runtime;
            InputSystem.Current = made.Input;
            Attach(made);
        }

        // The device starts at SDL's 800 x 480; take the asked-for size before the first frame.
        graphics.ApplyChanges();
        WindowIcon.Set(Window, session.Art);
        settings.Changed += ApplyWindowSettings;
        base.Initialize();
    }

    // The window itself first covers the display, borderless, so the picture fills it even where
    // no window manager honours the fullscreen request (a bare X server); then it asks for it.
    private void GoFullscreen()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        Window.IsBorderless = true;
        Window.Position = Xna.Point.Zero;
        graphics.PreferredBackBufferWidth = mode.Width;
        graphics.PreferredBackBufferHeight = mode.Height;
        graphics.ApplyChanges();
        graphics.IsFullScreen = true;
        graphics.ApplyChanges();
    }

    // The options changed: follow their fullscreen switch and window scale.
    private void ApplyWindowSettings()
    {
        bool fullscreen = settings.Fullscreen;
        int scale = settings.WindowScale;
        if (fullscreen == appliedFullscreen && scale == appliedScale)
        {
            return;
        }

        appliedFullscreen = fullscreen;
        appliedScale = scale;
        if (fullscreen)
        {
            GoFullscreen();
            return;
        }
        else
        {
            Window.IsBorderless = false;
            if (scale > 0)
            {
                options.WindowWidth = 320 * scale;
                options.WindowHeight = 180 * scale;
            }

            graphics.PreferredBackBufferWidth = options.WindowWidth;
            graphics.PreferredBackBufferHeight = options.WindowHeight;
        }

        appliedScale = scale;
        graphics.IsFullScreen = fullscreen;
        graphics.ApplyChanges();
        settleTicks = 30;
    }

    // What needs only the device is made while the session is still loading: the sprite batch,
    // its shader (linked by drawing one pixel off screen) and the sound output.
    private void PrepareWhileWaiting()
    {
        batch = new SpriteBatch(GraphicsDevice);
        textures = new TextureCache(GraphicsDevice);
        using (var target = new RenderTarget2D(GraphicsDevice, 1, 1))
        {
            GraphicsDevice.SetRenderTarget(target);
            batch.Begin();
            batch.Draw(textures.White, Xna.Vector2.Zero, Xna.Color.White);
            batch.End();
            GraphicsDevice.SetRenderTarget(null);
        }

        audio = new AudioPlayer(options.Mute);
    }

    protected override void LoadContent()
    {
        batch ??= new SpriteBatch(GraphicsDevice);
        textures ??= new TextureCache(GraphicsDevice);
        var view = ScreenView.Of(session.Runtime);
        world = new RenderTarget2D(GraphicsDevice, view.TargetWidth, view.TargetHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.DiscardContents);
        worldDrawer = new WorldDrawer(batch, textures);
        uiDrawer = new UIDrawer(batch, textures, session.Font);
        devices = new DeviceInput(session);
        audio ??= new AudioPlayer(options.Mute);
        FollowBackBuffer();
        frameClock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        // MonoGame may skip Draw for a tick (the first one, before the window shows): wait a few
        // ticks for it so every frame is drawn and traced with its draw calls. On a busy machine
        // it skips several in a row; a run of a set number of frames (tests, tools) waits them
        // out, or its last frame could go undrawn and its screenshot unwritten.
        if (frameToDraw && undrawnTicks++ < (options.Frames != null ? UndrawnTicksOfCountedRun : 3))
        {
            return;
        }

        undrawnTicks = 0;

        // The window system shows the window at its real size only after a few presents; until
        // then the GL surface is SDL's first 800 x 480 and the picture would be cut.
        var bounds = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        bool sized = bounds.Width == pp.BackBufferWidth && bounds.Height == pp.BackBufferHeight;
        if (warmupTicks < WarmupTicks || (!sized && warmupTicks < 60))
        {
            if (warmupTicks == 1 && appliedFullscreen)
            {
                // The window is up: now fullscreen, at the display's own size.
                GoFullscreen();
            }

            warmupTicks++;
            FollowBackBuffer();
            return;
        }

        if (traceOwed)
        {
            // Draw was skipped for the last frame; its line still goes out, in order.
            session.EndFrame(null);
            traceOwed = false;
        }

        if ((options.Frames is { } limit && session.FrameIndex >= limit) || session.Runtime.Services.Get<ApplicationState>() is { QuitRequested: true })
        {
            Exit();
            return;
        }

        FollowBackBuffer();
        HostKeys();
        session.Runtime.Services.Get<ApplicationState>()!.Focused = IsActive;
        devices.Poll(IsActive, screenW, screenH);
        session.RunFrame((float)gameTime.ElapsedGameTime.TotalSeconds);
        audio.Update(session.Audio);
        frameToDraw = true;
        traceOwed = true;
        if (options.DrawFrom is { } from && session.FrameIndex - 1 < from)
        {
            // Frames before the one asked for run without a picture, many to a tick, as fast as
            // headless (no frame pacing); their trace lines have no draw calls.
            session.EndFrame(null);
            int limitFrames = options.Frames ?? int.MaxValue;
            var app = session.Runtime.Services.Get<ApplicationState>();
            for (int n = 0; n < 600 && session.FrameIndex < from && session.FrameIndex < limitFrames && app is not { QuitRequested: true }; n++)
            {
                session.RunFrame((float)gameTime.ElapsedGameTime.TotalSeconds);
                session.EndFrame(null);
            }

            audio.Update(session.Audio);
            traceOwed = false;
            frameToDraw = false;
            SuppressDraw();

            // The batch took longer than a tick: without this, a fixed-step clock would skip the
            // draws of the next frames to catch up.
            ResetElapsedTime();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!frameToDraw)
        {
            return;
        }

        frameToDraw = false;
        long drawStart = Stopwatch.GetTimestamp();
        var gd = GraphicsDevice;
        var list = session.RenderList;
        long before = gd.Metrics.DrawCount;
        gd.SetRenderTarget(world);
        gd.Clear(Colors.Opaque(list.Background));
        worldDrawer.Draw(list);
        worldDrawCalls = (int)(gd.Metrics.DrawCount - before);
        gd.SetRenderTarget(null);
        gd.Viewport = new Viewport(0, 0, gd.PresentationParameters.BackBufferWidth, gd.PresentationParameters.BackBufferHeight);
        gd.Clear(Xna.Color.Black);

        var view = ScreenView.Of(session.Runtime);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(world, new Xna.Rectangle(view.ViewportX, view.ViewportY, view.ViewportWidth, view.ViewportHeight), Xna.Color.White);
        batch.End();

        uiDrawer.Begin();
        uiDrawer.Draw(session.UI.DrawList);
        if (overlay)
        {
            DrawOverlay();
        }

        uiDrawer.End();
        totalDrawCalls = (int)(gd.Metrics.DrawCount - before);
        session.Stats?.Drew(Stopwatch.GetElapsedTime(drawStart).TotalMicroseconds);

        bool last = options.Frames is { } limit && session.FrameIndex >= limit;
        if (options.ScreenshotFile != null && (last || options.Frames == null))
        {
            screenshot.Capture(gd);
            if (last)
            {
                screenshot.Save(options.ScreenshotFile);
            }
        }

        session.EndFrame(worldDrawCalls);
        traceOwed = false;
        base.Draw(gameTime);
        session.Stats?.FirstDrawn();
        session.FirstPictureShown();
        if (last)
        {
            Exit();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (options.ScreenshotFile != null && options.Frames == null && screenshot.HasFrame)
        {
            screenshot.Save(options.ScreenshotFile);
        }

        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        audio?.Dispose();
        textures?.Dispose();
        world?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }

    private void FollowBackBuffer()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var b = Window.ClientBounds;
        if (settleTicks > 0)
        {
            // The game resized the window itself: the window system catches up a few ticks later,
            // and until then its old size must not be taken for the user's.
            settleTicks = b.Width == w && b.Height == h ? 0 : settleTicks - 1;
        }
        else if (!graphics.IsFullScreen && b.Width > 0 && b.Height > 0 && (b.Width != w || b.Height != h))
        {
            // The user resized the window: follow it with the back buffer.
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
            w = GraphicsDevice.PresentationParameters.BackBufferWidth;
            h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        }

        if (w != screenW || h != screenH)
        {
            screenW = w;
            screenH = h;
            GameSession.Resize(session.Runtime, w, h);
        }
    }

    private void HostKeys()
    {
        var k = Keyboard.GetState();
        bool alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        if (Pressed(k, Keys.F11) || (alt && Pressed(k, Keys.Enter)))
        {
            // Saved like the options' switch, which applies it.
            settings.SetFullscreen(!graphics.IsFullScreen);
        }

        if (Pressed(k, Keys.F3))
        {
            overlay = !overlay;
        }

        lastKeys = k;
    }

    private bool Pressed(KeyboardState now, Keys key) => now.IsKeyDown(key) && !lastKeys.IsKeyDown(key);

    private void DrawOverlay()
    {
        double now = frameClock.Elapsed.TotalSeconds;
        overlayFrames++;
        frameMsSum += session.Runtime.Clock.unscaledDeltaTime * 1000.0;
        if (now - overlayAt >= 0.5 || overlayText.Length == 0)
        {
            var view = ScreenView.Of(session.Runtime);
            double ms = overlayFrames > 0 ? frameMsSum / overlayFrames : 0;
            overlayText = string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"{ms:0.0} ms ({(ms > 0 ? 1000 / ms : 0):0} fps)\ndraw calls {worldDrawCalls} world, {totalDrawCalls} all\nquads {session.RenderList.Count}\n{screenW}x{screenH} x{view.Scale}\nscene {session.Runtime.Scenes.ActiveScene?.name}\nframe {session.FrameIndex}");
            overlayAt = now;
            overlayFrames = 0;
            frameMsSum = 0;
        }

        var (w, h) = session.Font.Measure(overlayText, 2);
        uiDrawer.DrawBlock(4, 4, w + 12, h + 12, new Lanternfield.Engine.Color(0, 0, 0, 0.6f));
        uiDrawer.DrawText(overlayText, 10, 10, 2, Lanternfield.Engine.Color.white);
    }
}
