using System.Numerics;
using System.Text.Json.Nodes;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Bench;

/// <summary>
/// A level in play for the frame benchmarks: loaded from a content folder, started, and kept
/// alive and busy. The player runs back and forth over a stretch of the level, jumping and
/// striking; the level timer is topped up, the player kept in god mode and tutorial hints that
/// stop time answered, so a long benchmark measures play, never the game-over screen or a pause.
/// </summary>
internal sealed class LevelPlay : IDisposable
{
    // As the game does at start-up (src/Desktop, TypeCheckTable): the runtime's process-wide
    // table of type-check answers is brought to its full size before any level plays, so it
    // does not grow (96 KB) at some moment of the frames measured in one run and not the next.
    static LevelPlay()
    {
        var target = typeof(IDisposable);
        foreach (var type in typeof(object).Assembly.GetTypes())
        {
            _ = target.IsAssignableFrom(type);
        }
    }

    public LevelPlay(string contentRoot, string scene, float fromX, float toX, int seed = 3)
    {
        Run = new HeadlessRunner(new RunnerOptions { Seed = seed, RethrowBehaviourErrors = true, DataDirectory = Directory.CreateTempSubdirectory("lanternfield-bench").FullName });
        var runtime = Run.Runtime;
        if (!AssetSetup.Install(runtime, contentRoot))
        {
            throw new InvalidOperationException(string.Join("\n", Run.Errors()));
        }

        // What the window gives the world and the UI before the first scene (as GameSession does):
        // the terrain tiles, so tile maps draw, and the font, so labels that fit their box are measured.
        var art = runtime.Services.Get<ArtLibrary>()!;
        foreach (string set in TilesetBaker.Sets)
        {
            var tiles = new List<Sprite?>();
            foreach (var f in art.Frames)
            {
                if (f.Name.StartsWith(set + "/", StringComparison.Ordinal))
                {
                    tiles.Add(art.Get(f.Name));
                }
            }

            TilesetLibrary.Of(runtime).Register(new Tileset(set, tiles));
        }

        UIEventSystem.For(runtime).Font = runtime.Services.Get<BitmapFont>() ?? throw new InvalidOperationException("the content has no font");
        if (!ContentSetup.Install(runtime, contentRoot) || !Run.LoadScene(scene))
        {
            throw new InvalidOperationException(string.Join("\n", Run.Errors()));
        }

        // The window builds the camera's render list every frame; so does the benchmark.
        var list = new RenderList();
        runtime.AddSystem(FrameStage.Draw, "render.list", () => list.Build(runtime));
        Run.Step();
        GameManager.Instance!.StartGame();
        var player = GameManager.Instance.Player!;
        StartX = player.transform.position.X;
        keep = player.gameObject.AddComponent<KeepPlaying>();
        keep.fromX = fromX;
        keep.toX = toX;
    }

    private readonly KeepPlaying keep;

    public HeadlessRunner Run { get; }

    /// <summary>Where the level put the player.</summary>
    public float StartX { get; }

    /// <summary>Moves the stretch the player runs over.</summary>
    public void Stretch(float fromX, float toX)
    {
        keep.fromX = fromX;
        keep.toX = toX;
    }

    public void Frame()
    {
        Run.Runtime.Step(1f / 60f);

        // A tutorial hint or a chest's reward stops time until jump is pressed: press it, as a
        // player would, or the frames measured are those of a stopped game.
        if (jumpHeld)
        {
            Run.Release(JumpKey);
            jumpHeld = false;
        }
        else if (Run.Runtime.Clock.timeScale == 0 && GameManager.Instance is { State: GameManager.GameState.Playing })
        {
            Run.Press(JumpKey);
            jumpHeld = true;
        }

        // A conversation waits for its next button: press it now and then, as a reader would.
        if (DialogManager.Instance is { isWorking: true } dialog && ++dialogFrames % 40 == 0)
        {
            dialog.Next();
        }
    }

    private int dialogFrames;

    private const string JumpKey = "<Keyboard>/space";
    private bool jumpHeld;

    public void Dispose() => Run.Dispose();

    /// <summary>
    /// A copy of a content folder with <paramref name="map"/> written into its levels as
    /// <paramref name="scene"/>; the folder is new each call and left for the OS to clean.
    /// </summary>
    public static string ContentWith(string scene, JsonObject map)
    {
        var source = ContentPaths.FindContentRoot();
        var target = Directory.CreateTempSubdirectory("lanternfield-bench-content").FullName;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(source, file);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(target, rel))!);
            File.Copy(file, Path.Combine(target, rel));
        }

        File.WriteAllText(Path.Combine(target, "levels", scene + ".tmj"), map.ToJsonString());
        var buildFile = Path.Combine(target, "scenes.json");
        var build = JsonNode.Parse(File.ReadAllText(buildFile))!;
        build["scenes"]!.AsArray().Add(scene);
        File.WriteAllText(buildFile, build.ToJsonString());
        return target;
    }

    /// <summary>
    /// The map repeated <paramref name="copies"/> times side by side: tile layers widened, objects
    /// copied with their references kept inside their copy; one start point (the first copy's)
    /// and one goal (the last copy's).
    /// </summary>
    public static JsonObject Widen(JsonObject map, int copies)
    {
        var wide = (JsonObject)map.DeepClone();
        int w = (int)map["width"]!;
        int h = (int)map["height"]!;
        int tw = (int)map["tilewidth"]!;
        int nextId = (int)map["nextobjectid"]!;
        wide["width"] = w * copies;
        foreach (var p in wide["properties"]!.AsArray())
        {
            if ((string?)p!["name"] == "Main Camera:CameraFollow._max")
            {
                p["value"]!["x"] = w * copies;
            }
        }

        foreach (var layer in wide["layers"]!.AsArray())
        {
            if ((string?)layer!["type"] == "tilelayer")
            {
                var data = layer["data"]!.AsArray();
                var rows = new JsonArray();
                for (int y = 0; y < h; y++)
                {
                    for (int c = 0; c < copies; c++)
                    {
                        for (int x = 0; x < w; x++)
                        {
                            rows.Add((long)data[(y * w) + x]!);
                        }
                    }
                }

                layer["data"] = rows;
                layer["width"] = w * copies;
            }
            else if ((string?)layer["type"] == "objectgroup")
            {
                var objects = layer["objects"]!.AsArray();
                var all = new JsonArray();
                for (int c = 0; c < copies; c++)
                {
                    foreach (var o in objects)
                    {
                        string type = (string?)o!["type"] ?? "";
                        bool start = (string?)o["name"] == "StartPoint";
                        if ((start && c > 0) || (type == "GoalFlag" && c < copies - 1))
                        {
                            continue;
                        }

                        var copy = (JsonObject)o.DeepClone();
                        copy["id"] = (int)o["id"]! + (c * nextId);
                        copy["x"] = (double)o["x"]! + (c * w * tw);
                        if (copy["properties"] is JsonArray props)
                        {
                            foreach (var p in props)
                            {
                                Remap(p!, c * nextId);
                            }
                        }

                        all.Add(copy);
                    }
                }

                layer["objects"] = all;
            }
        }

        wide["nextobjectid"] = nextId * copies;
        return wide;
    }

    private static void Remap(JsonNode property, int offset)
    {
        switch ((string?)property["type"])
        {
            case "object":
                property["value"] = (int)property["value"]! + offset;
                break;
            case "list":
                foreach (var item in property["value"]!.AsArray())
                {
                    Remap(item!, offset);
                }

                break;
        }
    }

    /// <summary>Runs the player between two x positions, jumping and striking now and then, and keeps the run alive (a fall into a pit starts it over).</summary>
    private sealed class KeepPlaying : Behaviour
    {
        public float fromX;
        public float toX;
        private Player player = null!;
        private int frame;

        private Vector3 start;

        protected override void Start()
        {
            start = transform.position;
            player = GetComponent<Player>()!;
            player.GodMode = true;
            player.MoveRight();
        }

        protected override void Update()
        {
            frame++;
            if (LevelManager.Instance is { currentTimer: < 100 } timer)
            {
                timer.currentTimer = 300;
            }

            // Kept from harm, a player who ran into a pit would fall for ever: back to the start.
            if (transform.position.Y < start.Y - 12)
            {
                transform.position = start;
            }

            float x = transform.position.X;
            if (x > toX)
            {
                player.MoveLeft();
            }
            else if (x < fromX)
            {
                player.MoveRight();
            }

            switch (frame % 45)
            {
                case 0:
                    player.Jump();
                    break;
                case 10:
                    player.JumpOff();
                    break;
                case 20:
                    player.MeleeAttack();
                    break;
            }
        }
    }
}
