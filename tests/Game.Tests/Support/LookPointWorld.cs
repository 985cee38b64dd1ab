namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A <see cref="PlayerWorld"/> with a camera look point: the zone at x 5, the point of interest
/// at (30, 6), limits at x −20 and 40, the player's mark at x 3, an inactive gate and a warning
/// banner. The follower's view is 20 units wide (half-width 10).
/// </summary>
public sealed class LookPointWorld : IDisposable
{
    public const float ZoneX = 5;

    private LookPointWorld(PlayerWorld w) => World = w;

    public PlayerWorld World { get; }

    public CameraLookPoint Look => EngineObject.FindObjectOfType<CameraLookPoint>()!;

    public CameraFollow Follow => CameraFollow.Instance!;

    public Vector3 CameraAt => Follow.transform.position;

    public GameObject Gate => Look.theGate!;

    public Sounds Sounds { get; private set; } = null!;

    public static LookPointWorld Start(Action<CameraLookPoint>? tune = null)
    {
        var w = new PlayerWorld
        {
            Extra = () =>
            {
                var zone = PlayerWorld.Box("LookZone", new Vector2(ZoneX, 1), new Vector2(1, 4), trigger: true);
                var look = zone.AddComponent<CameraLookPoint>();
                look.targetCameraLook = Marker("Target", 30, 6);
                look.limitMinPos = Marker("LimitMin", -20, 0);
                look.limitMaxPos = Marker("LimitMax", 40, 0);
                look.movePlayerToPointPos = Marker("Mark", 3, 0);
                var gate = new GameObject("Gate");
                gate.SetActive(false);
                look.theGate = gate;
                look.newMusic = new AudioClip("bossMusic", 100, new float[400]);
                look.soundShowUp = new AudioClip("showUp", 100, new float[10]);
                tune?.Invoke(look);
                var banner = new GameObject("Banner", typeof(WarningBanner));
            },
        };
        var lw = new LookPointWorld(w);
        lw.Sounds = new Sounds(w.Run.Runtime);
        w.Load();
        w.Manager.playerLayer = 1 << GameLayers.Player;
        w.Play();
        return lw;
    }

    public static Transform Marker(string name, float x, float y)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        return go.transform;
    }

    /// <summary>Puts the player into the zone and runs the frame that notices it.</summary>
    public void EnterZone()
    {
        var p = World.Player.transform.position;
        World.Player.transform.position = new Vector3(ZoneX, p.Y, p.Z);
        World.Step();
    }

    public void Dispose() => World.Dispose();
}
