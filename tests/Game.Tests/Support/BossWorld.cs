namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A boss arena on the player test level (floor top at y 0, wall at x 10): a real camera, a menu
/// with an on-screen controller and a HUD, a white-flash fader, the "HealthBar" template, an arena
/// trigger at x −4 and a chicken boss with its feet at (3, 0) facing left. The player starts at
/// x −8, out of the trigger. Sounds are recorded by clip name.
/// </summary>
public sealed class BossWorld : IDisposable
{
    public static readonly AudioClip Attack = Clip("attack");
    public static readonly AudioClip Dead = Clip("dead");
    public static readonly AudioClip Hurt = Clip("hurt");
    public static readonly AudioClip LandA = Clip("landA");
    public static readonly AudioClip LandB = Clip("landB");
    public static readonly AudioClip JumpUp = Clip("jumpUp");
    public static readonly AudioClip Warn = Clip("warn");
    public static readonly AudioClip JumpDown = Clip("jumpDown");
    public static readonly AudioClip Boom = Clip("boom");
    public static readonly AudioClip Detect = Clip("detect");
    public static readonly AudioClip FightMusic = Clip("fight");

    public const float TriggerX = -4f;

    public BossWorld(Action<BOSS_CHICKEN>? tune = null, bool hideBoss = false, float chickenX = 3f)
    {
        World = new PlayerWorld(seed: 21)
        {
            PlayerStart = new Vector2(-8, PlayerWorld.FloorTop + PlayerWorld.PlayerHalfHeight + 0.01f),
            Extra = () =>
            {
                Templates();
                var menu = new GameObject("Menu").AddComponent<MenuManager>();
                menu.Controller = new GameObject("Controller");
                menu.GUI = new GameObject("GUI");
                new GameObject("Fader", typeof(Image), typeof(BlackScreenFader));
                Chicken = MakeChicken(chickenX, tune);
                Trigger = PlayerWorld.Box("BossZone", new Vector2(TriggerX, 3), new Vector2(1, 6), GameLayers.IgnoreAll, trigger: true).AddComponent<BOSS_TRIGGER>();
                Trigger.bossObject = Chicken;
                Trigger.hideBossOnStart = hideBoss;
                Trigger.soundDetectPlayer = Detect;
                Trigger.music = FightMusic;
            },
        };
        World.Load();
        GameObject.Find("Camera")!.AddComponent<Camera>();
        Sounds = new Sounds(World.Run.Runtime);
        World.Manager.playerLayer = 1 << GameLayers.Player;
        World.Play();

        // The menu's opening (start panel, then play) is over before a test begins.
        Run.StepSeconds(2.2f);
        Assert.Equal(GameManager.GameState.Playing, World.Manager.State);
    }

    public PlayerWorld World { get; }

    public Sounds Sounds { get; }

    public HeadlessRunner Run => World.Run;

    public BOSS_CHICKEN Chicken { get; private set; } = null!;

    public BOSS_TRIGGER Trigger { get; private set; } = null!;

    public Lanternfield.Game.Player Player => World.Player;

    public MenuManager Menu => MenuManager.Instance!;

    public bool ControlsShown => Menu.Controller!.activeSelf && Menu.GUI!.activeSelf;

    public bool ControlsHidden => !Menu.Controller!.activeSelf && !Menu.GUI!.activeSelf;

    public static int Warnings => EngineObject.FindObjectsOfType<WarningSign>().Length;

    public static int Landings => EngineObject.FindObjectsOfType<LandMark>().Length;

    public static int Explosions => EngineObject.FindObjectsOfType<ExplosionMark>().Length;

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float s) => Run.StepSeconds(s);

    /// <summary>Puts the player in the arena trigger and runs the frame that notices it.</summary>
    public void EnterArena()
    {
        Player.transform.position = new Vector3(TriggerX, Player.transform.position.Y, 0);
        Step();
    }

    /// <summary>Enters the arena and waits until the boss plays.</summary>
    public BossWorld Fighting()
    {
        EnterArena();
        Assert.True(Run.StepUntil(() => Chicken.isPlaying, 240), "the fight starts");
        return this;
    }

    public void Hit(int damage) => Chicken.TakeDamage(damage, Vector2.Zero, Player.gameObject, Vector3.Zero);

    private static AudioClip Clip(string name) => new(name, 100, new float[200]);

    private static BOSS_CHICKEN MakeChicken(float x, Action<BOSS_CHICKEN>? tune)
    {
        var go = new GameObject("Chicken") { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(x, PlayerWorld.FloorTop + 0.02f, 0);
        go.transform.rotation = Mathf.FacingLeft;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        rb.gravityScale = 3;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1.6f, 1.5f);
        box.offset = new Vector2(0, 0.76f);
        var shield = new GameObject("Shield");
        shield.transform.SetParent(go.transform, false);
        var stun = new GameObject("Stun");
        stun.transform.SetParent(go.transform, false);

        var c = go.AddComponent<BOSS_CHICKEN>();
        c.attackSound = Attack;
        c.deadSound = Dead;
        c.hurtSound = Hurt;
        c.hitGroundSound = new AudioClip?[] { LandA, LandB };
        c.jumpUpSound = JumpUp;
        c.warningSound = Warn;
        c.jumpDownSound = JumpDown;
        c.shieldFX = shield;
        c.stunningFX = stun;
        c.warningFX = Resources.Load("Warning");
        c.hitGroundFX = Resources.Load("LandFX");
        c.dieExplosionFX = Resources.Load("Boom");
        c.dieExplosionSound = Boom;
        tune?.Invoke(c);
        return c;
    }

    private static void Templates()
    {
        var store = Runtime.RequireCurrent().Templates;
        TestHealthBar.Register(store);
        store.Register("Warning", () => new GameObject("Warning", typeof(WarningSign)));
        store.Register("LandFX", () => new GameObject("LandFX", typeof(LandMark)));
        store.Register("Boom", () => new GameObject("Boom", typeof(ExplosionMark)));
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Marks copies of the warning-sign template.</summary>
public sealed class WarningSign : Behaviour
{
}

/// <summary>Marks copies of the death-explosion template.</summary>
public sealed class ExplosionMark : Behaviour
{
}

/// <summary>Marks copies of the landing-effect template.</summary>
public sealed class LandMark : Behaviour
{
}
