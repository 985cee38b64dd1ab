namespace Lanternfield.Game.Tests.Support;



/// <summary>
/// A small level built in code for player tests: a long floor at y 0 (top surface), a wall on
/// the right at x 10, a one-way platform at y 3 from x −8 to −4, a game manager, a camera
/// follower with wide limits and a player on the real collision mover. The player's feet stand
/// at <see cref="FloorTop"/>. Play starts with <see cref="Play"/>.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public const float FloorTop = 0f;
    public const int WindLayer = 12;
    public const float PlayerHalfHeight = 0.7f;

    public PlayerWorld(int seed = 11) => Run = new HeadlessRunner(new RunnerOptions { Seed = seed });

    public HeadlessRunner Run { get; }

    public Vector2 PlayerStart { get; set; } = new(0, FloorTop + PlayerHalfHeight + 0.01f);

    /// <summary>Runs inside the scene build after the standard objects.</summary>
    public Action? Extra { get; set; }

    /// <summary>Tunes the player before it is created live.</summary>
    public Action<Lanternfield.Game.Player>? Tune { get; set; }

    public Lanternfield.Game.Player Player => GameManager.Instance!.Player!;

    public GameManager Manager => GameManager.Instance!;

    public CollisionMover Mover => Player.GetComponent<CollisionMover>()!;

    public MeleeAttack Melee => Player.GetComponent<MeleeAttack>()!;

    public RangeAttack Range => Player.GetComponent<RangeAttack>()!;

    public float Feet => Player.transform.position.Y - PlayerHalfHeight;

    public float X => Player.transform.position.X;

    public PlayerWorld Load()
    {
        Run.AddScene("Test", _ =>
        {
            new GameObject("Sound", typeof(SoundManager));
            Box("Floor", new Vector2(0, FloorTop - 0.5f), new Vector2(200, 1), GameLayers.Platform);
            Box("Wall", new Vector2(10.5f, 10), new Vector2(1, 20), GameLayers.Platform);
            Box("OneWay", new Vector2(-6, 2.9f), new Vector2(4, 0.2f), GameLayers.Platform).tag = "Through";

            var cam = new GameObject("Camera", typeof(CameraFollow), typeof(ScreenShake));
            var follow = cam.GetComponent<CameraFollow>()!;
            follow._min = new Vector2(-50, -20);
            follow._max = new Vector2(50, 40);

            var p = new GameObject("Player") { layer = GameLayers.Player, tag = "Player" };
            p.transform.position = new Vector3(PlayerStart, 0);
            p.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            p.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, PlayerHalfHeight * 2);
            var mover = p.AddComponent<CollisionMover>();
            mover.solidMask = 1 << GameLayers.Platform;
            var player = p.AddComponent<Lanternfield.Game.Player>();
            player.wallLayer = 1 << GameLayers.Platform;
            player.windyAsLayer = 1 << WindLayer;
            player.allowSlideWall = true;
            var up = new GameObject("WallUp");
            up.transform.SetParent(p.transform, false);
            up.transform.localPosition = new Vector3(0, 0.5f, 0);
            var down = new GameObject("WallDown");
            down.transform.SetParent(p.transform, false);
            down.transform.localPosition = new Vector3(0, -0.5f, 0);
            player.checkWallUp = up.transform;
            player.checkWallDown = down.transform;
            var melee = p.AddComponent<MeleeAttack>();
            melee.CollisionMask = (1 << GameLayers.Enemies) | (1 << Layers.Default);
            melee.areaSize = 1f;
            var point = new GameObject("MeleePoint");
            point.transform.SetParent(p.transform, false);
            point.transform.localPosition = new Vector3(0.8f, 0, 0);
            melee.MeleePoint = point.transform;
            p.AddComponent<RangeAttack>();
            Tune?.Invoke(player);

            var gm = new GameObject("GameManager", typeof(GameManager)).GetComponent<GameManager>()!;
            gm.groundLayer = 1 << GameLayers.Platform;
            gm.enemyLayer = 1 << GameLayers.Enemies;
            Extra?.Invoke();
        });
        Assert.True(Run.LoadScene("Test"), string.Join("\n", Run.Errors()));
        Run.Step();
        return this;
    }

    /// <summary>Starts play and lets the body settle on the floor.</summary>
    public PlayerWorld Play(int settleFrames = 10)
    {
        Manager.StartGame();
        Run.Step(settleFrames);
        return this;
    }

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float seconds) => Run.StepSeconds(seconds);

    public static GameObject Box(string name, Vector2 pos, Vector2 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos, 0);
        var b = go.AddComponent<BoxCollider2D>();
        b.size = size;
        b.isTrigger = trigger;
        return go;
    }

    /// <summary>Runs frames until the body lands again (or the budget runs out); returns the highest feet height reached.</summary>
    public float PeakUntilLanded(int maxFrames = 240)
    {
        float peak = Feet;
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            peak = MathF.Max(peak, Feet);
            if (i > 2 && Mover.below)
            {
                break;
            }
        }

        return peak;
    }

    public void Dispose() => Run.Dispose();
}

/// <summary>A damage receiver that counts what it took.</summary>
public sealed class DamageLog : Behaviour, ICanTakeDamage
{
    public readonly List<(int Damage, Vector2 Force)> Hits = new();

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint) => Hits.Add((damage, force));
}
