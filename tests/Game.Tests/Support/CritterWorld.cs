/*
 * Assembles enemies from components in code and hands back the main component of each. The scene
 * has to be loading or loaded first, because the builders fetch the "Drop" and "FX" templates by
 * name. Each enemy builder fills in working defaults and then runs an optional callback, so a test
 * changes only the values it cares about. Probe serves as a target that logs what reaches it,
 * while FxCount and Pos read results back from the scene.
 */
namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// Builders for the standalone enemies, made in code inside an <see cref="EnemyWorld"/> scene
/// (floor top at y 0, the player standing at x 0, a "HealthBar", a "Drop" and an "FX" template).
/// </summary>
public static class CritterWorld
{
    public static readonly AudioClip AttackClip = new("spider-attack", 100, new float[500]);
    public static readonly AudioClip BoomClip = new("boom", 100, new float[500]);

    /// <summary>
    /// Must stay above On and Off, since static initialisers run in textual order and both sprites
    /// take this atlas. The sprites share one rectangle and differ only by name.
    /// </summary>
    private static readonly SpriteAtlas Atlas = new();
    public static readonly Sprite On = new("on", Atlas, 0, new PixelRect(0, 0, 4, 4), Vector2.Zero, default);
    public static readonly Sprite Off = new("off", Atlas, 0, new PixelRect(0, 0, 4, 4), Vector2.Zero, default);

    /// <summary>A spider hanging from (<paramref name="x"/>, <paramref name="y"/>) with its thread and a target checker that looks 1 unit either side and 5 down.</summary>
    public static EnemySpider Spider(float x, float y, EnemySpider.AttackType type = EnemySpider.AttackType.Auto, Action<EnemySpider>? tune = null)
    {
        var go = new GameObject("Spider") { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.6f);
        go.AddComponent<CircleCollider2D>().radius = 0.3f;
        var check = go.AddComponent<CheckTargetHelper>();
        check.checkDistance = 1;
        check.checkBehindDistance = 1;
        check.checkHeight = 5;
        // A height of 5 centred 2.5 below the spider spans from its own level to 5 units down.
        check.offsetY = -2.5f;
        var thread = new GameObject("Thread");
        thread.transform.SetParent(go.transform, false);
        var spider = go.AddComponent<EnemySpider>();
        spider.attackType = type;
        spider.lineRen = thread.AddComponent<LineRenderer>();
        spider.soundAttack = AttackClip;
        spider.soundHit = EnemyWorld.HitClip;
        spider.soundDie = EnemyWorld.DieClip;
        // Runs after the defaults, so the callback can override any of them, including the attack
        // type passed in.
        tune?.Invoke(spider);
        return spider;
    }

    /// <summary>A drop table that always drops one "Drop" and, with <paramref name="chance"/>, one more.</summary>
    public static EnemySpawnItem Drops(GameObject go, float chance = 0.5f)
    {
        var drop = go.AddComponent<EnemySpawnItem>();
        drop.chanceSpawn = chance;
        // Each list holds a single entry, so a random pick cannot change what drops, only whether
        // there are one or two.
        drop.randomChanceItem.Add(Resources.Load("Drop"));
        drop.forceSpawnRandomItem.Add(Resources.Load("Drop"));
        return drop;
    }

    /// <summary>
    /// The callback receives the jumper; change the FishAI through the returned component. Splash
    /// and death effects both use "FX", so FxCount adds them together.
    /// </summary>
    public static FishAI Fish(float x, float y, Action<FishJumper>? jump = null)
    {
        var go = new GameObject("Fish") { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(x, y, 0);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.9f);
        var fish = go.AddComponent<FishAI>();
        fish.DestroyEffect = Resources.Load("FX");
        fish.deadSound = EnemyWorld.DieClip;
        var jumper = go.AddComponent<FishJumper>();
        jumper.splashFX = Resources.Load("FX");
        jump?.Invoke(jumper);
        Drops(go);
        return fish;
    }

    public static MonsterUpDown UpDown(float x, float y, Action<UpDownMover>? move = null)
    {
        var go = new GameObject("UpDown") { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(x, y, 0);
        var body = go.AddComponent<BoxCollider2D>();
        body.size = new Vector2(0.8f, 0.8f);
        body.isTrigger = true;
        var zone = go.AddComponent<GiveDamageToTarget>();
        // The field is a bit mask, so the layer index is shifted into its bit.
        zone.targetLayer = 1 << GameLayers.Player;
        var monster = go.AddComponent<MonsterUpDown>();
        monster.destroyFX = Resources.Load("FX");
        monster.deadSound = EnemyWorld.DieClip;
        var mover = go.AddComponent<UpDownMover>();
        move?.Invoke(mover);
        Drops(go);
        return monster;
    }

    /// <summary>A mine at (<paramref name="x"/>, <paramref name="y"/>) reaching the player's and the enemies' layers; its explosion shows one "FX".</summary>
    public static Miner Mine(float x, float y, Action<Miner>? tune = null, bool active = true)
    {
        var go = new GameObject("Mine") { layer = GameLayers.Enemies };
        go.SetActive(false); // tuned before it is enabled, as a scene would
        go.transform.position = new Vector3(x, y, 0);
        go.AddComponent<CircleCollider2D>().radius = 0.4f;
        var image = go.AddComponent<SpriteRenderer>();
        image.sprite = Off;
        var mine = go.AddComponent<Miner>();
        mine.sprite = image;
        mine.imageOn = On;
        mine.imageOff = Off;
        mine.ExplosionFX.Add(Resources.Load("FX"));
        // The empty slot makes the explosion cope with a null entry beside the real effect.
        mine.ExplosionFX.Add(null);
        mine.soundDestroy = BoomClip;
        mine.targetLayer = (1 << GameLayers.Player) | (1 << GameLayers.Enemies);
        tune?.Invoke(mine);
        // Activation comes last so that code run on enabling sees the tuned fields. With false,
        // the mine stays off until the caller activates it.
        go.SetActive(active);
        return mine;
    }

    /// <summary>
    /// Several shapes put equal boxes on one object, so an overlap can find it repeatedly while its
    /// single Probe shows how many hits arrived.
    /// </summary>
    public static Probe Probe(string name, float x, float y, int layer = GameLayers.Enemies, int shapes = 1)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        for (int i = 0; i < shapes; i++)
        {
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        }

        return go.AddComponent<Probe>();
    }

    public static int FxCount => EngineObject.FindObjectsOfType<DropMarker.FxMarker>().Length;

    public static Vector2 Pos(Component c) => new(c.transform.position.X, c.transform.position.Y);
}

/// <summary>Records freezes and hits, in order.</summary>
public sealed class Probe : Behaviour, ICanTakeDamage, ICanFreeze
{
    /// <summary>
    /// Holds both kinds of call so their relative order can be checked. Hits grows only on damage:
    /// a freeze followed by a hit leaves two entries here and one there, so indexes do not match.
    /// </summary>
    public readonly List<string> Calls = new();

    public readonly List<(int Damage, Vector2 Force, GameObject? Instigator, Vector3 Point)> Hits = new();

    public void Freeze(GameObject instigator) => Calls.Add("freeze");

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        Calls.Add("damage");
        Hits.Add((damage, force, instigator, hitPoint));
    }
}
