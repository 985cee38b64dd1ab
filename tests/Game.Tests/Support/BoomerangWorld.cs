namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A boomerang-boss arena on the player test level (floor top at y 0, wall at x 10): a real
/// camera, a menu with an on-screen controller and a HUD, a white-flash fader, the "HealthBar"
/// template, an arena trigger at x −4 and the boss with its feet at (<c>bossX</c>, 0) on the real
/// collision mover, with a target checker that sees 10 units both ways and a hand 0.7 ahead at
/// height 1. The player starts at x −8. There is no animator here: a test lets go of the
/// boomerang with <see cref="Release"/>, as the throw animation would.
/// </summary>
public sealed class BoomerangWorld : IDisposable
{
    public static readonly AudioClip Hurt = Clip("hurt");
    public static readonly AudioClip Dead = Clip("dead");
    public static readonly AudioClip Begin = Clip("begin");
    public static readonly AudioClip End = Clip("end");
    public static readonly AudioClip Boom = Clip("boom");

    public const float TriggerX = -4f;

    public BoomerangWorld(Action<BOSS_BOMMERANG>? tune = null, float bossX = 3f, bool facingRight = false)
    {
        World = new PlayerWorld(seed: 23)
        {
            PlayerStart = new Vector2(-8, PlayerWorld.FloorTop + PlayerWorld.PlayerHalfHeight + 0.01f),
            Extra = () =>
            {
                Templates();
                var menu = new GameObject("Menu").AddComponent<MenuManager>();
                menu.Controller = new GameObject("Controller");
                menu.GUI = new GameObject("GUI");
                new GameObject("Fader", typeof(Image), typeof(BlackScreenFader));
                Boss = MakeBoss(bossX, facingRight, tune);
                var trigger = PlayerWorld.Box("BossZone", new Vector2(TriggerX, 3), new Vector2(1, 6), GameLayers.IgnoreAll, trigger: true).AddComponent<BOSS_TRIGGER>();
                trigger.bossObject = Boss;
            },
        };
        World.Load();
        GameObject.Find("Camera")!.AddComponent<Camera>();
        Sounds = new Sounds(World.Run.Runtime);
        World.Manager.playerLayer = 1 << GameLayers.Player;
        World.Play();
        Run.StepSeconds(2.2f);
        Assert.Equal(GameManager.GameState.Playing, World.Manager.State);
    }

    public PlayerWorld World { get; }

    public Sounds Sounds { get; }

    public HeadlessRunner Run => World.Run;

    public BOSS_BOMMERANG Boss { get; private set; } = null!;

    public Lanternfield.Game.Player Player => World.Player;

    public float BossX => Boss.transform.position.X;

    public float HandX => Boss.BA_startPoint!.position.X;

    public static int Boomerangs => EngineObject.FindObjectsOfType<BoomerangMark>().Length;

    public static int Explosions => EngineObject.FindObjectsOfType<ExplosionMark>().Length;

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float s) => Run.StepSeconds(s);

    /// <summary>Enters the arena trigger and waits until the boss plays.</summary>
    public BoomerangWorld Fighting()
    {
        PutPlayer(TriggerX);
        Assert.True(Run.StepUntil(() => Boss.isPlaying, 240), "the fight starts");
        return this;
    }

    public void PutPlayer(float x)
    {
        Player.transform.position = new Vector3(x, Player.transform.position.Y, 0);
        Physics2D.SyncTransforms();
        Step();
    }

    /// <summary>Waits for the wind-up, then lets go of the boomerang as the throw animation does.</summary>
    public void Release(int maxFrames = 60 * 10)
    {
        Assert.True(Run.StepUntil(() => Boss.isBoomerangeAttacking, maxFrames), "the wind-up comes");
        Boss.AnimBoomerang();
        Step();
        Assert.NotNull(Boss.Boomerang);
    }

    public void Hit(int damage) => Boss.TakeDamage(damage, Vector2.Zero, Player.gameObject, Vector3.Zero);

    private static AudioClip Clip(string name) => new(name, 100, new float[200]);

    private static BOSS_BOMMERANG MakeBoss(float x, bool facingRight, Action<BOSS_BOMMERANG>? tune)
    {
        var go = new GameObject("Boomer") { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(x, PlayerWorld.FloorTop + 0.01f, 0);
        go.transform.rotation = Mathf.Facing(facingRight);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1.1f, 1.6f);
        box.offset = new Vector2(0, 0.8f);
        go.AddComponent<CollisionMover>().solidMask = 1 << GameLayers.Platform;
        var eye = go.AddComponent<CheckTargetHelper>();
        eye.checkDistance = 10;
        eye.checkBehindDistance = 10;
        eye.checkHeight = 5;
        eye.offsetY = 1.5f;
        var hand = new GameObject("Hand");
        hand.transform.SetParent(go.transform, false);
        hand.transform.localPosition = new Vector3(0.7f, 1f, 0);

        var b = go.AddComponent<BOSS_BOMMERANG>();
        b.deadSound = Dead;
        b.hurtSound = Hurt;
        b.BA_soundBegin = Begin;
        b.BA_soundEnd = End;
        b.BA_startPoint = hand.transform;
        b.BA_bullet = Resources.Load("Boomerang");
        b.dieExplosionFX = Resources.Load("Boom");
        b.dieExplosionSound = Boom;
        tune?.Invoke(b);
        return b;
    }

    private static void Templates()
    {
        var store = Runtime.RequireCurrent().Templates;
        TestHealthBar.Register(store);
        store.Register("Boomerang", () => new GameObject("Boomerang", typeof(BoomerangMark)));
        store.Register("Boom", () => new GameObject("Boom", typeof(ExplosionMark)));
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Marks copies of the boomerang template.</summary>
public sealed class BoomerangMark : Behaviour
{
}
