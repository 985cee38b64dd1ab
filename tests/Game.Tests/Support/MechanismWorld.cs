namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// Builders for mechanism tests on top of <see cref="PlayerWorld"/> (floor top at y 0, a wall at
/// x 10, the player's centre 0.7 above its feet, on the real collision mover).
/// </summary>
public static class MechanismWorld
{
    /// <summary>A world with a controller input and the player at <paramref name="player"/> (its centre).</summary>
    public static PlayerWorld Start(Action extra, Vector2? player = null, bool content = false)
    {
        var w = new PlayerWorld(9)
        {
            Extra = () =>
            {
                new GameObject("Controller", typeof(CanvasGroup), typeof(ControllerInput));
                extra();
            },
        };
        if (content)
        {
            var root = ContentPaths.FindContentRoot();
            Assert.True(AssetSetup.Install(w.Run.Runtime, root), string.Join("\n", w.Run.Errors()));
            Assert.True(ContentSetup.Install(w.Run.Runtime, root), string.Join("\n", w.Run.Errors()));
        }

        if (player is { } p)
        {
            w.PlayerStart = p;
        }

        w.Load();
        w.Manager.playerLayer = 1 << GameLayers.Player;
        w.Play();
        return w;
    }

    /// <summary>A solid box on the Platform layer whose top is at <paramref name="top"/>.</summary>
    public static GameObject Slab(string name, float x, float top, float width = 3, float height = 0.5f) =>
        PlayerWorld.Box(name, new Vector2(x, top - (height / 2)), new Vector2(width, height), GameLayers.Platform);

    public static GameObject Marker(string name, float x, float y)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        return go;
    }

    public static Vector2 Xy(this Transform t) => new(t.position.X, t.position.Y);
}
