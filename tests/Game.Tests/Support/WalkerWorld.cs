namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// Builders for enemy and projectile tests on top of <see cref="PlayerWorld"/> (floor top at
/// y 0 over x −100..100, a wall from x 10 to 11, the player on the real collision mover).
/// Every body here moves with the real mover and the real physics queries.
/// </summary>
public static class WalkerWorld
{
    public const float HalfSize = 0.4f;

    /// <summary>A world whose player stands at <paramref name="playerX"/>; <paramref name="extra"/> runs in the scene build.</summary>
    public static PlayerWorld Start(Action extra, float playerX = -40f, int seed = 5, bool content = false)
    {
        var w = new PlayerWorld(seed) { Extra = extra };
        if (content)
        {
            // The game's real art, sounds and templates, for tests of the shipped templates.
            var root = ContentPaths.FindContentRoot();
            Assert.True(AssetSetup.Install(w.Run.Runtime, root), string.Join("\n", w.Run.Errors()));
            Assert.True(ContentSetup.Install(w.Run.Runtime, root), string.Join("\n", w.Run.Errors()));
        }

        w.PlayerStart = new Vector2(playerX, w.PlayerStart.Y);
        w.Load();
        w.Manager.playerLayer = 1 << GameLayers.Player;
        w.Play();
        return w;
    }

    /// <summary>A walker-family enemy of kind <typeparamref name="T"/>, feet on y = <paramref name="feet"/>.</summary>
    public static T Enemy<T>(float x, float feet = PlayerWorld.FloorTop, Action<T>? tune = null)
        where T : EnemyAI, new()
    {
        var go = new GameObject(typeof(T).Name) { layer = GameLayers.Enemies };
        go.transform.position = new Vector3(x, feet + HalfSize + 0.01f, 0);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().size = new Vector2(HalfSize * 2, HalfSize * 2);
        go.AddComponent<CollisionMover>().solidMask = 1 << GameLayers.Platform;
        var e = go.AddComponent<T>();
        tune?.Invoke(e);
        return e;
    }

    public static EnemyAI Walker(float x, float feet = PlayerWorld.FloorTop, Action<EnemyAI>? tune = null) => Enemy(x, feet, tune);

    /// <summary>An inactive template object in the scene with one component; the effect pool copies it.</summary>
    public static GameObject Template<T>(string name, Action<T>? tune = null, int layer = 0)
        where T : Component, new()
    {
        var go = new GameObject(name) { layer = layer };
        var c = go.AddComponent<T>();
        tune?.Invoke(c);
        go.SetActive(false);
        return go;
    }

    /// <summary>A basic shot template that hits <paramref name="layers"/>.</summary>
    public static GameObject Shot(int layers = 0, int damage = 30, float speed = 10f) =>
        Template<SimpleProjectile>("Shot", s =>
        {
            s.LayersCollision = layers;
            s.Damage = damage;
            s.Speed = speed;
            s.timeToLive = 30f;
        });

    public static DamageLog Receiver(string name, Vector2 pos, Vector2 size, int layer = GameLayers.Enemies) =>
        PlayerWorld.Box(name, pos, size, layer).AddComponent<DamageLog>();

    public static int Live<T>()
        where T : Component => EngineObject.FindObjectsOfType<T>().Length;
}

/// <summary>Marks copies made by a drop table or an effect, so a test can count them.</summary>
public sealed class Marker : Behaviour
{
}
