namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// The player test level (floor top at y 0, wall at x 10) with the enemy pieces: a code-made
/// "HealthBar" template, a "Drop" template for drop tables, and <see cref="Walker"/>, a grounded
/// enemy on the real collision mover standing on the floor. The player starts at x 0.
/// </summary>
public sealed class EnemyWorld : IDisposable
{
    public static readonly AudioClip DieClip = new("enemy-die", 100, new float[500]);
    public static readonly AudioClip HitClip = new("enemy-hit", 100, new float[500]);
    public static readonly AudioClip DetectClip = new("enemy-detect", 100, new float[500]);

    public EnemyWorld(Action? extra = null)
    {
        World = new PlayerWorld
        {
            Extra = () =>
            {
                Templates();
                extra?.Invoke();
            },
        };
        World.Load();
        Sounds = new Sounds(World.Run.Runtime);
    }

    public PlayerWorld World { get; }

    public Sounds Sounds { get; }

    public HeadlessRunner Run => World.Run;

    public Lanternfield.Game.Player Player => World.Player;

    public EnemyWorld Play(int settle = 10)
    {
        World.Play(settle);
        return this;
    }

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float s) => Run.StepSeconds(s);

    public static int Drops => EngineObject.FindObjectsOfType<DropMarker>().Length;

    private static void Templates()
    {
        var store = Runtime.RequireCurrent().Templates;
        TestHealthBar.Register(store);
        store.Register("Drop", () => new GameObject("Drop", typeof(DropMarker)));
        store.Register("FX", () => new GameObject("FX", typeof(DropMarker.FxMarker)));
    }

    /// <summary>A grounded enemy with its feet at (<paramref name="x"/>, 0), facing left, 0.8 × 0.8, with a drop table that always drops one "Drop".</summary>
    public static T Walker<T>(float x, Action<T>? tune = null)
        where T : Enemy, new()
    {
        var go = new GameObject("Walker") { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(x, 0.41f, 0);
        go.transform.rotation = Mathf.FacingLeft;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
        go.AddComponent<CollisionMover>().solidMask = 1 << GameLayers.Platform;
        var drop = go.AddComponent<EnemySpawnItem>();
        drop.useSpawn = false;
        drop.forceSpawnObj = Resources.Load("Drop");
        var icon = new GameObject("Warning");
        icon.transform.SetParent(go.transform, false);
        var enemy = go.AddComponent<T>();
        enemy.warningIconDetectPlayer = icon;
        enemy.soundDie.Add(DieClip);
        enemy.soundHit.Add(HitClip);
        enemy.soundDetectPlayer.Add(DetectClip);
        enemy.dieFX = Resources.Load("FX");
        enemy.explosionFX = Resources.Load("FX");
        enemy.usePatrol = false;
        tune?.Invoke(enemy);
        return enemy;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Marks a dropped item in tests.</summary>
public sealed class DropMarker : Behaviour
{
    /// <summary>Marks an effect in tests.</summary>
    public sealed class FxMarker : Behaviour
    {
    }
}
