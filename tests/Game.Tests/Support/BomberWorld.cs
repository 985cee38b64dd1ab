namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A flying bomber over the player test level (floor top at y 0): it hovers at (3, 5) facing left,
/// so its turning points are x −2 and 8, with its throw point 1 unit under it. Its bombs are plain
/// marked objects that note the slot they were dropped in. A menu, a white-flash fader and the
/// "HealthBar" template are there for the death sequence. Sounds are recorded by clip name.
/// </summary>
public sealed class BomberWorld : IDisposable
{
    public const float StartX = 3f;
    public const float Height = 5f;

    public BomberWorld(Action<BOSS_FLYING_BOMBER>? tune = null, int seed = 21)
    {
        World = new PlayerWorld(seed)
        {
            PlayerStart = new Vector2(-8, PlayerWorld.FloorTop + PlayerWorld.PlayerHalfHeight + 0.01f),
            Extra = () =>
            {
                Templates();
                var menu = new GameObject("Menu").AddComponent<MenuManager>();
                menu.Controller = new GameObject("Controller");
                menu.GUI = new GameObject("GUI");
                new GameObject("Fader", typeof(Image), typeof(BlackScreenFader));
                Boss = MakeBomber(tune);
            },
        };
        World.Load();
        GameObject.Find("Camera")!.AddComponent<Camera>();
        Sounds = new Sounds(World.Run.Runtime);
        World.Manager.playerLayer = 1 << GameLayers.Player;
        World.Play();
        Run.StepSeconds(2.2f);
        Assert.Equal(GameManager.GameState.Playing, World.Manager.State);
        BombMark.Dropped.Clear();
    }

    public PlayerWorld World { get; }

    public Sounds Sounds { get; }

    public HeadlessRunner Run => World.Run;

    public BOSS_FLYING_BOMBER Boss { get; private set; } = null!;

    public float X => Boss.transform.position.X;

    public static List<BombMark> Bombs => BombMark.Dropped;

    public static int Explosions => EngineObject.FindObjectsOfType<ExplosionMark>().Length;

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float s) => Run.StepSeconds(s);

    public void Hit(int damage) => Boss.TakeDamage(damage, Vector2.Zero, World.Player.gameObject, Vector3.Zero);

    /// <summary>Runs until the boss has turned <paramref name="turns"/> more times.</summary>
    public void StepTurns(int turns)
    {
        for (int i = 0; i < turns; i++)
        {
            bool facing = Boss.isFacingRight();
            Assert.True(Run.StepUntil(() => Boss.isFacingRight() != facing, 60 * 6), "the boss turns");
        }
    }

    private static AudioClip Clip(string name) => new(name, 100, new float[200]);

    private static BOSS_FLYING_BOMBER MakeBomber(Action<BOSS_FLYING_BOMBER>? tune)
    {
        var go = new GameObject("Bomber") { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(StartX, Height, 0);
        go.transform.rotation = Mathf.FacingLeft;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 1.4f);
        var throwPoint = new GameObject("ThrowPoint");
        throwPoint.transform.SetParent(go.transform, false);
        throwPoint.transform.localPosition = new Vector3(0, -1, 0);

        var b = go.AddComponent<BOSS_FLYING_BOMBER>();
        b.attackSound = Clip("drop");
        b.deadSound = Clip("dead");
        b.hurtSound = Clip("hurt");
        b.dieExplosionSound = Clip("boom");
        b.throwPoint = throwPoint.transform;
        b.bombObj = Resources.Load("TestBomb");
        b.dieExplosionFX = Resources.Load("Boom");
        tune?.Invoke(b);
        return b;
    }

    private static void Templates()
    {
        var store = Runtime.RequireCurrent().Templates;
        TestHealthBar.Register(store);
        store.Register("TestBomb", () => new GameObject("TestBomb", typeof(BombMark)));
        store.Register("Boom", () => new GameObject("Boom", typeof(ExplosionMark)));
    }

    public void Dispose()
    {
        World.Dispose();
        BombMark.Dropped.Clear();
    }
}

/// <summary>Marks a dropped bomb and notes where and in which slot of its pass it was dropped.</summary>
public sealed class BombMark : Behaviour
{
    public static readonly List<BombMark> Dropped = new();

    public float X;
    public int Slot;
    public int Miss;

    protected override void Awake()
    {
        var boss = EngineObject.FindObjectOfType<BOSS_FLYING_BOMBER>();
        if (boss == null)
        {
            return;
        }

        X = transform.position.X;
        Slot = boss.BombCounter;
        Miss = boss.MissPoint;
        Dropped.Add(this);
    }
}
