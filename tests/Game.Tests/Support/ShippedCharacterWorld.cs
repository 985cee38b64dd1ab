namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A shipped character template ("Player", "Scout") with the game's real content on a long floor
/// (top at y 0, x −100..100, unless <c>floor</c> is false), with a game manager, level timer, sound service and camera follower.
/// The character's feet start at <see cref="Start"/>; <see cref="Extra"/> places more in the scene.
/// </summary>
public sealed class ShippedCharacterWorld : IDisposable
{
    public ShippedCharacterWorld(string character = "Player", Vector2? start = null, Action? extra = null, bool floor = true, int seed = 3)
    {
        Run = new HeadlessRunner(new RunnerOptions { Seed = seed });
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(Run.Runtime, root), string.Join("\n", Run.Errors()));
        Assert.True(ContentSetup.Install(Run.Runtime, root), string.Join("\n", Run.Errors()));
        var at = start ?? new Vector2(0, 0.01f);
        Run.AddScene("Test", _ =>
        {
            new GameObject("Sound", typeof(SoundManager));
            if (floor)
            {
                PlayerWorld.Box("Floor", new Vector2(0, -0.5f), new Vector2(200, 1), GameLayers.Platform);
            }

            var cam = new GameObject("Camera", typeof(CameraFollow), typeof(ScreenShake));
            var follow = cam.GetComponent<CameraFollow>()!;
            follow._min = new Vector2(-100, -20);
            follow._max = new Vector2(100, 40);
            EngineObject.Instantiate(Resources.Load(character)!, new Vector3(at, 0), Quaternion.Identity);
            var gm = new GameObject("GameManager", typeof(GameManager)).GetComponent<GameManager>()!;
            gm.groundLayer = 1 << GameLayers.Platform;
            gm.enemyLayer = 1 << GameLayers.Enemies;
            gm.playerLayer = 1 << GameLayers.Player;
            new GameObject("LevelManager", typeof(LevelManager));
            extra?.Invoke();
        });
        Assert.True(Run.LoadScene("Test"), string.Join("\n", Run.Errors()));
        Run.Step();
    }

    public HeadlessRunner Run { get; }

    public Player Player => GameManager.Instance!.Player!;

    public CollisionMover Mover => Player.controller!;

    public float Feet => Player.transform.position.Y;

    /// <summary>Places a template as a level does, with the template's own rotation.</summary>
    public static GameObject Place(string template, float x, float y)
    {
        var t = Resources.Load(template)!;
        return EngineObject.Instantiate(t, new Vector3(x, y, 0), t.transform.rotation);
    }

    public ShippedCharacterWorld Play(int settleFrames = 10)
    {
        GameManager.Instance!.StartGame();
        Run.Step(settleFrames);
        return this;
    }

    public void Step(int frames = 1) => Run.Step(frames);

    public void Dispose() => Run.Dispose();
}
