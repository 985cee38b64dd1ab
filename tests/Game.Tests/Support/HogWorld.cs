namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A walled arena on the player test level: floor top at y 0, walls with their inner faces at
/// x −10 and x 10, a real camera with a screen shake, a menu with an on-screen controller and a
/// HUD, a white-flash fader, the "HealthBar" template and a hog rider on the real collision mover
/// with its feet at (<paramref name="hogX"/>, 0), facing left. The player stands at x −2. Play has
/// started; the boss has not (call <see cref="Fight"/>). Sounds are recorded by clip name.
/// </summary>
public sealed class HogWorld : IDisposable
{
    public const float LeftWall = -10f;
    public const float RightWall = 10f;
    public const float HalfWidth = 0.9f;

    public HogWorld(Action<BOSS_HOGRIDER>? tune = null, float hogX = 3f, float hogY = 0.02f, bool facingRight = false, float playerX = -2f)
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
                PlayerWorld.Box("LeftWall", new Vector2(LeftWall - 0.5f, 10), new Vector2(1, 20), GameLayers.Platform);
                Hog = MakeHog(new Vector2(hogX, hogY), facingRight, tune);
            },
        };
        World.Load();
        GameObject.Find("Camera")!.AddComponent<Camera>();
        Sounds = new Sounds(World.Run.Runtime);
        World.Play();
    }

    public PlayerWorld World { get; }

    public Sounds Sounds { get; }

    public HeadlessRunner Run => World.Run;

    public BOSS_HOGRIDER Hog { get; private set; } = null!;

    public float X => Hog.transform.position.X;

    public float Y => Hog.transform.position.Y;

    public static int WallHits => EngineObject.FindObjectsOfType<WallMark>().Length;

    public static int Explosions => EngineObject.FindObjectsOfType<BoomMark>().Length;

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float s) => Run.StepSeconds(s);

    public HogWorld Fight()
    {
        Hog.Play();
        return this;
    }

    /// <summary>Runs until the hog lies stunned against a wall.</summary>
    public void UntilStunned(int maxFrames = 60 * 10) => Assert.True(Run.StepUntil(() => Hog.IsStunned, maxFrames), "the charge ends at a wall");

    public void Hit(int damage) => Hog.TakeDamage(damage, Vector2.Zero, World.Player.gameObject, Vector3.Zero);

    private static AudioClip Clip(string name) => new(name, 100, new float[200]);

    private static BOSS_HOGRIDER MakeHog(Vector2 feet, bool facingRight, Action<BOSS_HOGRIDER>? tune)
    {
        var go = new GameObject("HogRider") { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(feet, 0);
        go.transform.rotation = Mathf.Facing(facingRight);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(HalfWidth * 2, 1.5f);
        box.offset = new Vector2(0, 0.75f);
        go.AddComponent<CollisionMover>().solidMask = 1 << GameLayers.Platform;
        var stun = new GameObject("Stun");
        stun.transform.SetParent(go.transform, false);
        var hurt = new GameObject("Body") { layer = GameLayers.Enemies };
        hurt.transform.SetParent(go.transform, false);
        hurt.AddComponent<GiveDamageToTarget>();

        var h = go.AddComponent<BOSS_HOGRIDER>();
        h.attackSound = Clip("snort");
        h.deadSound = Clip("dead");
        h.hurtSound = Clip("hurt");
        h.detectSound = Clip("detect");
        h.hitWallSound = new AudioClip?[] { Clip("crashA"), Clip("crashB") };
        h.stunningFX = stun;
        h.hitWallFX = Resources.Load("WallFX");
        h.dieExplosionFX = Resources.Load("Boom");
        h.dieExplosionSound = Clip("boom");
        tune?.Invoke(h);
        return h;
    }

    private static void Templates()
    {
        var store = Runtime.RequireCurrent().Templates;
        TestHealthBar.Register(store);
        store.Register("WallFX", () => new GameObject("WallFX", typeof(WallMark)));
        store.Register("Boom", () => new GameObject("Boom", typeof(BoomMark)));
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Marks copies of the wall-hit effect template.</summary>
public sealed class WallMark : Behaviour
{
}

/// <summary>Marks copies of the death-explosion template.</summary>
public sealed class BoomMark : Behaviour
{
}
