/*
 * Runs the shipped map and shop against real content, from the saved progress to the level that
 * opens. RealContent prepares a runner with a "Home" scene, whose build callback places the
 * templates and keeps them in the map and shop fields for Find. Progress is written after the
 * runner exists and before the scene loads, because the map takes its page and its locks from it
 * on opening. The tests then press the real buttons and step the runner, since pages and scenes
 * change over several frames.
 */
namespace Lanternfield.Game.Tests.ui;

/// <summary>The shipped map and shop templates and the scout, with the game's real content.</summary>
public class MapShopTemplateTests
{
    /// <summary>
    /// Assets and content must be installed before a scene is loaded, because the build callbacks
    /// take their templates from Resources. A failed install stops the test with the runner's
    /// errors in the message, and the fixed seed keeps runs repeatable.
    /// </summary>
    private static HeadlessRunner RealContent(Action<SceneBuild> home)
    {
        var run = new HeadlessRunner(new RunnerOptions { Seed = 7 });
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        run.Runtime.Services.Add<IHostActivity>(new RecordingActivity());
        run.AddScene("Home", home);
        return run;
    }

    private static GameObject Place(string template) => EngineObject.Instantiate(Resources.Load(template)!);

    /// <summary>An object under the placed map or shop by path, "WorldMap/Strip/…".</summary>
    private GameObject Find(string path)
    {
        // The part before the first slash picks the root and the rest is looked up beneath it:
        // "WorldMap/Dots/Dot 1" searches the map for "Dots/Dot 1". Any other first part means the
        // shop, and a path without a slash throws.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = path[..slash] == "WorldMap" ? map! : shop!;
        return root.transform.Find(path[(slash + 1)..])!.gameObject;
    }

    /// <summary>
    /// Filled by the scene's build callback, so both are null until "Home" loads, and shop stays
    /// null in tests that place no shop.
    /// </summary>
    private GameObject? map;
    private GameObject? shop;

    [Fact]
    public void The_shipped_map_and_shop_buy_and_equip_the_scout_and_the_level_spawns_it()
    {
        using var run = RealContent(_ =>
        {
            new GameObject("Sound").AddComponent<SoundManager>();
            new GameObject("AndriodRelay").AddComponent<AndriodRelay>();
            var canvas = new GameObject("Canvas", typeof(Canvas));
            canvas.AddComponent<HomeScreen>();
            map = Place("WorldMap");
            shop = Place("CharacterShop");
        });
        // Enough for the scout with change to spare: the purchase below costs 300 and leaves 200.
        ProgressStore.SavedCoins = 500;
        Assert.True(run.LoadScene("Home"), string.Join("\n", run.Errors()));
        run.Step();

        Assert.Equal(18, ProgressStore.totalLevels); // three pages of six: Level 1 to Level 18
        var level2 = Find("WorldMap/Strip/World 1/Level 2").GetComponent<LevelButton>()!;
        Assert.True(level2.IsLocked);
        Assert.Equal("mapshop/level_lock", level2.image!.sprite!.Name);
        Assert.Equal("mapshop/level_open", Find("WorldMap/Strip/World 1/Level 1").GetComponent<Image>()!.sprite!.Name);

        // The shop's panel is opened first and given a frame, so its cards can fill in their
        // hearts and texts before they are read.
        Find("CharacterShop/Panel").SetActive(true);
        run.Step();
        var scout = Find("CharacterShop/Panel/Card 2").GetComponent<MainMenu_ChracterChoose>()!;
        Assert.Equal(4, Find("CharacterShop/Panel/Card 2/Hearts").transform.childCount);
        Assert.Equal(": 40", scout.meleeDamageTxt!.text);
        Find("CharacterShop/Panel/Card 2/Buy").GetComponent<Button>()!.Click();
        Assert.True(Find("CharacterShop/Panel/Bought").activeSelf);
        Assert.Equal(200, ProgressStore.SavedCoins);
        // Buying and equipping are separate presses: Buy pays, and pressing the card itself makes
        // the scout the picked character.
        scout.GetComponent<Button>()!.Click();
        run.Step();
        Assert.Equal("Equipped", scout.state!.text);
        Assert.Equal("Scout", CharacterHolder.Instance!.PickedCharacter!.name);

        Find("WorldMap/Strip/World 1/Level 1").GetComponent<Button>()!.Click();
        Assert.True(run.StepUntil(() => SceneManager.GetActiveScene().name == "Level 1", 120), "level 1 loads");
        // Loading the scene isn't enough; the level's opening has to run before the state becomes
        // Playing.
        run.StepSeconds(2.5f);
        Assert.Equal(GameManager.GameState.Playing, GameManager.Instance!.State);
        var player = GameManager.Instance!.Player!;
        // The scout's 4 health, its sprites and the single Player together show that it replaced
        // the default character instead of joining it.
        Assert.Equal(4, player.maxHealth);
        Assert.StartsWith("scout/", player.GetComponent<SpriteRenderer>()!.sprite!.Name, StringComparison.Ordinal);
        Assert.Single(EngineObject.FindObjectsOfType<Player>());
        Assert.Empty(run.Errors());
        World.RemoveAll(run);
    }

    /// <summary>
    /// Worlds count from 1 and pages from 0, with six levels to a world: level 7 is the first of
    /// world 2, so the map opens on page 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(7, 2, 1)]
    [InlineData(13, 3, 2)]
    public void The_shipped_map_opens_on_the_highest_world_and_its_dots_lock_the_worlds_not_reached(int highest, int reached, int page)
    {
        using var run = RealContent(_ =>
        {
            new GameObject("Sound").AddComponent<SoundManager>();
            var canvas = new GameObject("Canvas", typeof(Canvas));
            canvas.AddComponent<HomeScreen>();
            map = Place("WorldMap");
        });
        ProgressStore.LevelHighest = highest;
        ProgressStore.WorldReached = reached;
        Assert.True(run.LoadScene("Home"), string.Join("\n", run.Errors()));
        run.Step();

        var controller = map!.GetComponent<MapControllerUI>()!;
        Assert.Equal(page, controller.currentPos);
        var dots = new[] { 1, 2, 3 }.Select(w => Find($"WorldMap/Dots/Dot {w}").GetComponent<WorldButton>()!).ToArray();
        for (int w = 1; w <= 3; w++)
        {
            // A dot is locked when its world lies beyond the one reached. With 2 reached, dots 1
            // and 2 are open and 3 is locked, in the button's own state and in the visible lock
            // alike.
            Assert.Equal(w > reached, dots[w - 1].IsLocked);
            Assert.Equal(w > reached, Find($"WorldMap/Dots/Dot {w}/Lock").activeSelf);
        }

        // A locked world's dot does not turn the page; the first world's always does.
        dots[2].Open();
        run.Step(20);
        // With 3 reached the last dot leads to page 2; otherwise the map must stay on the page it
        // opened on.
        Assert.Equal(reached == 3 ? 2 : page, controller.currentPos);
        dots[0].Open();
        run.Step(20);
        Assert.Equal(0, controller.currentPos);
        Assert.Empty(run.Errors());
        World.RemoveAll(run);
    }

    /// <summary>
    /// The rows stand on both sides of the border: at level 6 world 2 is still closed, at level 7
    /// its first level is open.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    public void The_shipped_maps_arrows_turn_to_the_second_world_whatever_the_progress_and_its_levels_open_once_level_six_is_won(int highest, int reached)
    {
        using var run = RealContent(_ =>
        {
            new GameObject("Sound").AddComponent<SoundManager>();
            new GameObject("Canvas", typeof(Canvas)).AddComponent<HomeScreen>();
            map = Place("WorldMap");
        });
        ProgressStore.LevelHighest = highest;
        ProgressStore.WorldReached = reached;
        Assert.True(run.LoadScene("Home"), string.Join("\n", run.Errors()));
        run.Step();
        var controller = map!.GetComponent<MapControllerUI>()!;
        // Puts the map on its first page in every row; with world 2 reached it would have opened
        // on the second, and Next would lead elsewhere.
        controller.SetCurrentWorld(1);
        run.Step();

        Find("WorldMap/Next").GetComponent<Button>()!.Click();
        // Turning the page takes time, so the position is checked after 0.3 seconds.
        run.StepSeconds(0.3f);
        Assert.Equal(1, controller.currentPos);
        for (int level = 7; level <= 12; level++)
        {
            var button = Find($"WorldMap/Strip/World 2/Level {level}").GetComponent<LevelButton>()!;
            Assert.Equal(level, button.level);
            // Turning to a page doesn't unlock it. With highest 7, level 7 is open and 8 to 12
            // stay locked; with highest 1 or 6 the whole page is locked.
            Assert.Equal(level > highest, button.IsLocked);
        }

        Find("WorldMap/Prev").GetComponent<Button>()!.Click();
        run.StepSeconds(0.3f);
        Assert.Equal(0, controller.currentPos);
        Assert.Empty(run.Errors());
        World.RemoveAll(run);
    }

    [Fact]
    public void A_button_for_a_level_this_build_does_not_have_stays_locked_however_far_the_player_got()
    {
        using var run = RealContent(_ =>
        {
            new GameObject("Sound").AddComponent<SoundManager>();
            new GameObject("AndriodRelay").AddComponent<AndriodRelay>();
            new GameObject("Canvas", typeof(Canvas)).AddComponent<HomeScreen>();
            map = Place("WorldMap");
        });
        // The list stops at Level 2, so Level 3 has a button on the map but no scene to load.
        run.Runtime.Scenes.SetBuildList(new[] { "MainMenu", "Level 1", "Level 2", "Home" });
        // Progress to the last level rules out the usual reason for a lock; what keeps Level 3
        // shut is the build list alone.
        ProgressStore.LevelHighest = 18;
        Assert.True(run.LoadScene("Home"), string.Join("\n", run.Errors()));
        run.Step();
        Assert.False(Find("WorldMap/Strip/World 1/Level 2").GetComponent<LevelButton>()!.IsLocked);
        var missing = Find("WorldMap/Strip/World 1/Level 3").GetComponent<LevelButton>()!;
        Assert.True(missing.IsLocked);
        Assert.Equal("mapshop/level_lock", missing.image!.sprite!.Name);
        World.RemoveAll(run);
    }

    [Fact]
    public void A_saved_scout_is_spawned_when_a_level_is_started_directly()
    {
        using var run = RealContent(_ => { });
        // Stores the scout's identity as the saved choice before loading. Neither map nor shop is
        // opened here, so the level has to find the character from the save by itself.
        ProgressStore.SetChoosenCharacterInstanceID(CharacterHolder.IdentityOf(Resources.Load("Scout")!));
        Assert.True(run.LoadScene("Level 1"), string.Join("\n", run.Errors()));
        run.Step();
        // 4 is the scout's health; the default player would have 3.
        Assert.Equal(4, GameManager.Instance!.Player!.maxHealth);
        Assert.Empty(run.Errors());
        World.RemoveAll(run);
    }
}
