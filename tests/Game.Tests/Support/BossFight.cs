namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A boss arena with the game's real content for any shipped boss template: the player test
/// level (floor top at y 0, a wall at x 10) with a second wall at x −14, a camera, a menu with an
/// on-screen controller and a HUD, a white-flash fader, the shipped boss placed at x 2 facing
/// left (the bomber 5 units up) and the shipped BossTrigger at x −8 wired to it. The player starts
/// at x −12, out of the trigger, with <c>hearts</c> hearts; play has begun.
/// </summary>
public sealed class BossFight : IDisposable
{
    public const float BossX = 2f;
    public const float TriggerX = -8f;

    /// <summary>The shipped boss templates and the scripted boss, with how to tell each one's phases.</summary>
    public static readonly IReadOnlyDictionary<string, BossKind> Kinds = new Dictionary<string, BossKind>
    {
        ["BossChicken"] = new(0f, b => ((BOSS_CHICKEN)b).IsJumpingSkill, b => ((BOSS_CHICKEN)b).IsJumpingSkill && b.transform.position.Y > 3f, b => Tune<BOSS_CHICKEN>(b, c => c.minDelay = c.maxDelay = 1.5f)),
        ["BossBoomerang"] = new(0f, b => ((BOSS_BOMMERANG)b).isBoomerangeAttacking, null, b => Tune<BOSS_BOMMERANG>(b, c => c.minDelay = c.maxDelay = 1.5f)),
        ["BossStone"] = new(0f, b => ((BOSS_STONE)b).isTornadoAttacking, null, b => Tune<BOSS_STONE>(b, c => c.minDelay = c.maxDelay = 1.5f)),
        ["BossBomber"] = new(5f, b => ((BOSS_FLYING_BOMBER)b).IsThrowing, null, null),
        ["BossHogRider"] = new(0f, b => ((BOSS_HOGRIDER)b).IsCharging, null, b => Tune<BOSS_HOGRIDER>(b, c => c.minDelay = c.maxDelay = 1.5f)),
        ["ScriptedBoss"] = new(0f, b => ((ScriptedBoss)b).IsBusy && !((ScriptedBoss)b).isMeleeAttacking, b => ((ScriptedBoss)b).isFlyingAttacking && b.transform.position.Y > 2f, null),
    };

    private readonly MemoryStream traceOutput = new();

    public BossFight(string template, int hearts = 99)
    {
        Kind = Kinds[template];
        GameObject? boss = null, zone = null;
        World = new PlayerWorld(seed: 17)
        {
            PlayerStart = new Vector2(-12, PlayerWorld.FloorTop + PlayerWorld.PlayerHalfHeight + 0.01f),
            Tune = p => p.maxHealth = hearts,
            Extra = () =>
            {
                PlayerWorld.Box("LeftWall", new Vector2(-14.5f, 10), new Vector2(1, 20), GameLayers.Platform);
                var menu = new GameObject("Menu").AddComponent<MenuManager>();
                menu.Controller = new GameObject("Controller");
                menu.GUI = new GameObject("GUI");
                new GameObject("Fader", typeof(Image), typeof(BlackScreenFader));
                boss = Place(template, BossX, PlayerWorld.FloorTop + 0.01f + Kind.Height);
                zone = Place("BossTrigger", TriggerX, 3);
            },
        };
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(Run.Runtime, root), string.Join("\n", Run.Errors()));
        Assert.True(ContentSetup.Install(Run.Runtime, root), string.Join("\n", Run.Errors()));
        Trace = new TraceWriter(traceOutput);
        Run.Runtime.Services.Add(Trace);
        GameTrace.Install(Run.Runtime);
        World.Load();
        GameObject.Find("Camera")!.AddComponent<Camera>();
        World.Manager.playerLayer = 1 << GameLayers.Player;
        Boss = boss!.GetComponent<BossBody>()!;
        Trigger = zone!.GetComponent<BOSS_TRIGGER>()!;
        Trigger.bossObject = Boss;
        Kind.Tune?.Invoke(Boss);
        World.Play();

        // The menu's opening (start panel, then play) is over before a test begins.
        StepSeconds(2.2f);
        Assert.Equal(GameManager.GameState.Playing, State);
    }

    public BossKind Kind { get; }

    public PlayerWorld World { get; }

    public HeadlessRunner Run => World.Run;

    public TraceWriter Trace { get; }

    public BossBody Boss { get; }

    public BOSS_TRIGGER Trigger { get; }

    public GameManager Manager => World.Manager;

    public Lanternfield.Game.Player Player => World.Player;

    public GameManager.GameState State => Manager.State;

    public bool Attacking => Kind.Attacking(Boss);

    public Vector3 BossAt => Boss.transform.position;

    /// <summary>The trace line of the frame just run.</summary>
    public string TraceLine()
    {
        traceOutput.SetLength(0);
        Trace.WriteFrame(Run.Runtime);
        return System.Text.Encoding.UTF8.GetString(traceOutput.ToArray());
    }

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float s) => Run.StepSeconds(s);

    public bool StepUntil(Func<bool> done, float seconds) => Run.StepUntil(done, (int)(seconds * 60));

    /// <summary>Walks the player into the trigger (a frame) and waits until the boss plays.</summary>
    public BossFight Fighting()
    {
        Player.transform.position = new Vector3(TriggerX, Player.transform.position.Y, 0);
        Step();
        Assert.True(StepUntil(() => Boss.isPlaying, 4f), "the fight starts");
        return this;
    }

    public void Hit(int damage) => Boss.TakeDamage(damage, Vector2.Zero, Player.gameObject, Vector3.Zero);

    public void Kill() => Hit(Boss.currentHealth);

    /// <summary>
    /// A game over, three seconds of the dead level, then a continue; returns once play is back
    /// and the player, put back at the start, has walked into the arena again.
    /// </summary>
    public void GameOverAndContinue()
    {
        Manager.GameOver(false);
        StepSeconds(3f);
        Assert.Equal(GameManager.GameState.Dead, State);
        Manager.Continue();
        Assert.True(StepUntil(() => State == GameManager.GameState.Playing, 3f), "play comes back after the continue");
        Player.transform.position = new Vector3(TriggerX, Player.transform.position.Y, 0);
    }

    /// <summary>Strikes to kill until a hit lands (a shielded boss ignores them); false when none did in time.</summary>
    public bool KillWhenHittable(float seconds = 10f) => StepUntil(
        () =>
        {
            Kill();
            return Boss.isDead;
        },
        seconds);

    private static GameObject Place(string template, float x, float y)
    {
        var t = Resources.Load(template)!;
        return EngineObject.Instantiate(t, new Vector3(x, y, 0), t.transform.rotation);
    }

    private static void Tune<T>(BossBody boss, Action<T> tune)
        where T : BossBody => tune((T)boss);

    public void Dispose()
    {
        World.Dispose();
        Trace.Dispose();
    }
}

/// <summary>
/// How a test tells a boss's phases apart: how high it is placed above the floor, when it attacks,
/// when it is in the air (null for a boss that never jumps or flies), and a tuning that keeps its
/// pauses short.
/// </summary>
public sealed record BossKind(float Height, Func<BossBody, bool> Attacking, Func<BossBody, bool>? Jumping, Action<BossBody>? Tune);
