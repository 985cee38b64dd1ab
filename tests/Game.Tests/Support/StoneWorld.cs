namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A stone-boss arena on the player test level (floor top at y 0, wall at x 10): a camera with a
/// screen shake, a menu with an on-screen controller and a HUD, a white-flash fader, the
/// "HealthBar" template, and a stone boss with its feet at <c>bossX</c> facing left, moving with
/// the real collision mover and seeing 14 units either way. Its tornado is an inactive burst
/// whose sound is "tornado" and whose shots hit nothing (the player stays unhurt). It has no animator: tests play
/// the release frame themselves with <see cref="Release"/>.
/// </summary>
public sealed class StoneWorld : IDisposable
{
    public static readonly AudioClip Hurt = Clip("hurt");
    public static readonly AudioClip Dead = Clip("dead");
    public static readonly AudioClip Boom = Clip("boom");
    public static readonly AudioClip Stamp = Clip("stamp");
    public static readonly AudioClip Whirl = Clip("tornado");

    public StoneWorld(Action<BOSS_STONE>? tune = null, float bossX = 4f, float playerX = -6f)
    {
        World = new PlayerWorld(seed: 33)
        {
            PlayerStart = new Vector2(playerX, PlayerWorld.FloorTop + PlayerWorld.PlayerHalfHeight + 0.01f),
            Extra = () =>
            {
                Templates();
                var menu = new GameObject("Menu").AddComponent<MenuManager>();
                menu.Controller = new GameObject("Controller");
                menu.GUI = new GameObject("GUI");
                new GameObject("Fader", typeof(Image), typeof(BlackScreenFader));
                Boss = MakeBoss(bossX, tune);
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

    public BOSS_STONE Boss { get; private set; } = null!;

    public float X => Boss.transform.position.X;

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float s) => Run.StepSeconds(s);

    /// <summary>Shots flying now.</summary>
    public static List<SimpleProjectile> Shots()
    {
        var list = new List<SimpleProjectile>();
        foreach (var s in EngineObject.FindObjectsOfType<SimpleProjectile>())
        {
            if (s.gameObject.activeInHierarchy)
            {
                list.Add(s);
            }
        }

        return list;
    }

    /// <summary>Tornadoes released so far (each plays its sound once).</summary>
    public int Tornadoes => Sounds.Count("tornado");

    /// <summary>The attack animation reaching its release frame.</summary>
    public void Release() => Boss.AnimTornatoAttack();

    public void Hit(int damage) => Boss.TakeDamage(damage, Vector2.Zero, World.Player.gameObject, Vector3.Zero);

    private static AudioClip Clip(string name) => new(name, 100, new float[200]);

    private static BOSS_STONE MakeBoss(float x, Action<BOSS_STONE>? tune)
    {
        var go = new GameObject("Stone") { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(x, PlayerWorld.FloorTop + 0.01f, 0);
        go.transform.rotation = Mathf.FacingLeft;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1.4f, 1.6f);
        box.offset = new Vector2(0, 0.8f);
        go.AddComponent<CollisionMover>().solidMask = 1 << GameLayers.Platform;
        var eye = go.AddComponent<CheckTargetHelper>();
        eye.checkDistance = 14;
        eye.checkBehindDistance = 14;
        eye.checkHeight = 6;
        eye.offsetY = 1.5f;

        var b = go.AddComponent<BOSS_STONE>();
        b.health = 100;
        b.hurtSound = Hurt;
        b.deadSound = Dead;
        b.dieExplosionSound = Boom;
        b.TA_sound = Stamp;
        b.TA_Tornado = Resources.Load("Tornado")!.GetComponent<TornadoBullet>();
        tune?.Invoke(b);
        return b;
    }

    private static void Templates()
    {
        var store = Runtime.RequireCurrent().Templates;
        TestHealthBar.Register(store);
        store.Register("Shot", () =>
        {
            var go = new GameObject("Shot") { layer = GameLayers.Enemies };
            var p = go.AddComponent<SimpleProjectile>();
            p.LayersCollision = 0;
            p.timeToLive = 30;
            go.SetActive(false);
            return go;
        });
        store.Register("Tornado", () =>
        {
            var go = new GameObject("Tornado");
            var t = go.AddComponent<TornadoBullet>();
            t.projectile = Resources.Load("Shot");
            t.sound = Whirl;
            go.SetActive(false);
            return go;
        });
    }

    public void Dispose() => World.Dispose();
}
