namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A playable level for world tests: the standard level with a floor whose top is at y = 0, and a
/// player that has a body (a trigger box, a kinematic body and the collision mover) standing on it.
/// </summary>
public static class Body
{
    public static Level Ground(Action? extra = null, int seed = 7, Vector3? start = null, string? dataDirectory = null)
    {
        var level = new Level(seed, dataDirectory) { StartPoint = start ?? new Vector3(0, 0.01f, 0), WithPlayer = false };
        level.Extra = () =>
        {
            var floor = new GameObject("Ground") { layer = GameLayers.Platform };
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider2D>().size = new Vector2(400, 1);
            var player = new GameObject("Player");
            Equip(player);
            player.AddComponent<Player>();
            extra?.Invoke();
        };
        return level;
    }

    /// <summary>Gives a bare player object its body; the box's bottom is at the object's position.</summary>
    public static void Equip(GameObject player)
    {
        player.layer = GameLayers.Player;
        var box = player.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.8f, 1.2f);
        box.offset = new Vector2(0, 0.6f);
        box.isTrigger = true;
        var rb = player.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        player.AddComponent<CollisionMover>();
    }

    /// <summary>A static trigger or solid box at <paramref name="at"/>, carrying <typeparamref name="T"/>.</summary>
    public static T Place<T>(Vector3 at, Vector2? size = null, bool trigger = true, int layer = Layers.Default, string tag = "Untagged")
        where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name) { layer = layer, tag = tag };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size ?? new Vector2(0.8f, 0.8f);
        box.isTrigger = trigger;
        return go.AddComponent<T>();
    }
}
