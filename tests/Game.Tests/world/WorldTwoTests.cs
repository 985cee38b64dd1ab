/*
 * Starts a headless run of an underground level, compares what it holds with a table of expected
 * component names, and watches two kinds of creature move. Load is the way in for the tests: it
 * installs assets and content, loads the scene, steps it twice and hands back a runner that the
 * test must dispose. The tests then find objects through EngineObject, GameObject and
 * Runtime.RequireCurrent() and not through the runner, so Load has to come first. They finish with
 * World.RemoveAll on the same run.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>
/// The underground levels as shipped: each loads cleanly on the cave tiles, keeps the campaign's
/// level rules (length, lanterns, scrolls, a boss arena where it is a boss level) and holds the
/// mechanisms and creatures it is built around; and those behave as placed.
/// </summary>
public class WorldTwoTests
{
    /// <summary>
    /// The strings are compared with runtime type names in HasComponent, so renaming a component
    /// class breaks a row here without a compile error.
    /// </summary>
    public static TheoryData<string, string[]> Levels => new()
    {
        { "Level 7", ["EnemySpider", "Miner", "SmartFallingStone", "TriggerObstacles", "Teleport", "PlatformController", "DialogTrigger", "TreasureChest"] },
        { "Level 8", ["FishAI", "FishJumper", "MonsterUpDown", "EnemyGrounded", "GiveDamageToTarget", "LaserObstacle", "WheelRotation", "SpeedItem"] },
        { "Level 9", ["BOSS_BOMMERANG", "BOSS_TRIGGER", "EnemySpider", "FishAI", "PlatformController"] },
        { "Level 10", ["PipeController", "PlatformControllerSwitcher", "TruckleController", "TruckleTrigger", "ShowHidePlatformer", "WheelRotation", "EnemyRangeAttack", "DialogTrigger"] },
        { "Level 11", ["DarkRoomTrigger", "LaserObstacle", "Miner", "EnemyThrowAttack", "FallingVolleyLauncher", "ItemGodStar", "TreasureChest", "DialogTrigger"] },
        { "Level 12", ["BOSS_STONE", "BOSS_TRIGGER", "EnemySpider", "FishAI", "PlatformController", "SmartFallingStone", "TriggerObstacles"] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void An_underground_level_loads_cleanly_keeps_the_level_rules_and_places_what_it_is_built_around(string level, string[] kinds)
    {
        using var run = Load(level);
        var settings = EngineObject.FindObjectOfType<LevelSettings>()!;
        Assert.InRange(settings.width, 200, 320);
        Assert.Contains(Runtime.RequireCurrent().Objects, go => go.GetComponent<Tilemap>() is { tileset: "cave" });

        foreach (string kind in kinds)
        {
            // One active object with the kind is enough. For the two kinds that Hidden knows, a
            // TriggerObstacles with at least one target is accepted instead.
            Assert.True(Runtime.RequireCurrent().Objects.Any(go => go.activeInHierarchy && HasComponent(go, kind)) || Hidden(kind), $"{level} places no {kind}");
        }

        // No lantern further than 40 units from the one before it, from the start to the goal or the arena.
        var stops = new List<float> { GameObject.FindWithTag("StartPoint")!.transform.position.X };
        foreach (var go in Runtime.RequireCurrent().Objects)
        {
            if (go.CompareTag("Checkpoint") || go.GetComponent<GoalFlag>() != null || go.GetComponent<BOSS_TRIGGER>() != null)
            {
                stops.Add(go.transform.position.X);
            }
        }

        // Gaps are measured between neighbours, so the positions must be in order first: 10, 80,
        // 45 becomes 10, 45, 80 with two gaps of 35, where unsorted it would read 70 and -35.
        stops.Sort();
        for (int i = 1; i < stops.Count; i++)
        {
            Assert.True(stops[i] - stops[i - 1] <= 40, $"{level}: {stops[i] - stops[i - 1]:0.#} units between the lanterns at {stops[i - 1]} and {stops[i]}");
        }

        bool boss = GameManager.Instance!.levelType == LEVELTYPE.BossFight;
        // Checked in both directions: the two named levels must be boss fights and the other four
        // must not.
        Assert.Equal(level is "Level 9" or "Level 12", boss);
        if (boss)
        {
            var trigger = EngineObject.FindObjectOfType<BOSS_TRIGGER>()!;
            Assert.NotNull(trigger.bossObject);
            Assert.True(trigger.bossObject!.transform.position.X > trigger.transform.position.X, "the boss waits beyond its trigger");
        }
        else
        {
            // Sorting makes the order of placement irrelevant, while a missing, repeated or fourth
            // scroll still fails the comparison.
            var ids = EngineObject.FindObjectsOfType<ScrollItem>().Select(s => s.ID).OrderBy(i => i).ToArray();
            Assert.Equal(new[] { 1, 2, 3 }, ids);
        }

        // Only the missing ad host may complain; a piranha outside its water would log here.
        Assert.DoesNotContain(run.Errors(), e => e != "get static object fail***");
        World.RemoveAll(run);
    }

    [Fact]
    public void The_piranhas_of_level_8_swim_in_their_pools_and_never_rise_out_of_the_water()
    {
        using var run = Load("Level 8");
        var fish = EngineObject.FindObjectsOfType<EnemyGrounded>().Where(e => e.enemyType == ENEMYTYPE.INWATER).ToList();
        Assert.True(fish.Count >= 3, $"{fish.Count} in-water enemies");
        // Select is lazy, so ToList is what fixes the positions before the swim; without it they
        // would be read afterwards and the drift would come out as 0. Index i names the same fish
        // in both lists.
        var start = fish.Select(f => f.transform.position).ToList();

        run.Step(60 * 6);

        for (int i = 0; i < fish.Count; i++)
        {
            var p = fish[i].transform.position;
            // The pools' floors are at 1 and the water's surface at 3: a piranha stays below it.
            Assert.True(p.Y < 2.5f && p.Y > 0.5f, $"piranha {i} at {p} (placed at {start[i]})");
            Assert.True(MathF.Abs(p.X - start[i].X) < 4, $"piranha {i} left its pool: {p} from {start[i]}");
        }

        World.RemoveAll(run);
    }

    [Fact]
    public void An_ambush_spider_of_level_7_hangs_still_until_the_player_comes_under_it_then_drops()
    {
        using var run = Load("Level 7");
        // First throws if the level has no spider of this attack type, so the test cannot pass
        // without one.
        var spider = EngineObject.FindObjectsOfType<EnemySpider>().First(s => s.attackType == EnemySpider.AttackType.DetectPlayer);
        float top = spider.transform.position.Y;
        GameManager.Instance!.StartGame();
        run.Step(60 * 2);
        Assert.Equal(top, spider.transform.position.Y, 3);

        var player = GameManager.Instance.Player!;
        // The player is set down one unit to the left of the spider, which must then fall more
        // than 3 units from its starting height.
        player.transform.position = new Vector3(spider.transform.position.X - 1f, 3, 0);
        Assert.True(run.StepUntil(() => spider.transform.position.Y < top - 3, 60), $"the spider stays at {spider.transform.position.Y}");
        World.RemoveAll(run);
    }

    /// <summary>
    /// Assets go in before content, and both before the scene. A failing stage stops the test here
    /// with the run's logged errors as the message.
    /// </summary>
    private static HeadlessRunner Load(string level)
    {
        var root = ContentPaths.FindContentRoot();
        var run = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        Assert.True(AssetSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(run.LoadScene(level), string.Join("\n", run.Errors()));
        run.Step(2);
        return run;
    }

    /// <summary>
    /// Compares the exact type name, so a class derived from the kind does not count.
    /// </summary>
    private static bool HasComponent(GameObject go, string kind)
    {
        foreach (var c in go.GetComponents<Component>())
        {
            if (c.GetType().Name == kind)
            {
                return true;
            }
        }

        return false;
    }

    // Falling stones and volleys wait hidden until their trigger shows them.
    private static bool Hidden(string kind) =>
        kind is "SmartFallingStone" or "FallingVolleyLauncher" && EngineObject.FindObjectOfType<TriggerObstacles>() is { } t && t.targets.Count > 0;
}
