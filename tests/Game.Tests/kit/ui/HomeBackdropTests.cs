/*
 * Checks the home screen and the world map as a player meets them: the drifting strip, the map's
 * land and dotted paths, and the buttons that answer the pointer. The strip is tested alone in a
 * bare World. The other tests install the shipped assets before the content, register a host
 * activity, load a scene and step it before they look at objects or send pointer events.
 */
namespace Lanternfield.Game.Tests.kit.ui;

/// <summary>The home screen's drifting backdrop: it moves on the wall clock, in whole art pixels, and wraps without a seam.</summary>
public class HomeBackdropTests
{
    [Fact]
    public void A_strip_drifts_while_game_time_stands_still_and_never_goes_past_one_copy()
    {
        using var world = new World();
        var strip = new GameObject("Strip");
        var rect = strip.AddComponent<RectTransform>();
        rect.anchoredPosition = new Vector2(0, 150);
        var drift = strip.AddComponent<UIParallax>();
        drift.speed = 100;
        drift.tileWidth = 1280;
        // With game time stopped, any movement must come from the wall clock.
        Time.timeScale = 0;
        world.Run.Step(60);
        // 60 steps at 100 units a second come to about -100. Positions move in steps of 4, so the
        // range leaves room for -96 as well.
        Assert.InRange(rect.anchoredPosition.X, -100.1f, -95.9f);
        Assert.Equal(0f, rect.anchoredPosition.X % 4f);
        Assert.Equal(150f, rect.anchoredPosition.Y);

        float lowest = 0;
        // 15 s at 100 units a second is 1500 units, more than the 1280 of one copy, so the strip
        // has to wrap during this loop.
        for (int i = 0; i < 60 * 15; i++)
        {
            world.Run.Step();
            lowest = Math.Min(lowest, rect.anchoredPosition.X);
        }

        Assert.True(lowest > -1280, $"the strip went to {lowest}, past one copy");
        Time.timeScale = 1;
    }
}

/// <summary>The shipped world map drawn: each page's land under its buttons, and the path between them.</summary>
public class WorldMapArtTests
{
    [Fact]
    public void Each_page_gets_its_land_under_the_buttons_and_a_path_from_button_to_button_that_brightens_as_levels_open()
    {
        using var run = new HeadlessRunner(new RunnerOptions { Seed = 7 });
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(run.Runtime, root) && ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        // Registered before the scene loads, so it is there when the scene's objects start.
        run.Runtime.Services.Add<IHostActivity>(new RecordingActivity());
        GameObject? map = null;
        run.AddScene("Home", _ =>
        {
            new GameObject("Sound").AddComponent<SoundManager>();
            map = EngineObject.Instantiate(Resources.Load("WorldMap")!);
        });
        Assert.True(run.LoadScene("Home"), string.Join("\n", run.Errors()));
        run.Step();

        var strip = map!.GetComponent<MapControllerUI>()!.BlockLevel!.transform;
        for (int p = 0; p < strip.childCount; p++)
        {
            var page = strip.GetChild(p);
            // The order of the children matters: Land and Path come first, which puts them beneath
            // the buttons.
            Assert.Equal("Land", page.GetChild(0).name);
            Assert.Equal("Path", page.GetChild(1).name);
            Assert.StartsWith("map/land_", page.GetChild(0).gameObject.GetComponent<Image>()!.sprite!.Name, StringComparison.Ordinal);
        }

        var first = strip.GetChild(0);
        var path = first.Find("Path")!;
        Assert.True(path.childCount > 0, "the first page's buttons are linked by dots");
        // No further level is open yet, so the dots all have the plain sprite.
        Assert.All(Enumerable.Range(0, path.childCount), i => Assert.Equal("map/dot", path.GetChild(i).gameObject.GetComponent<Image>()!.sprite!.Name));

        // Level 2 opened: the dots up to it brighten when the map opens again.
        ProgressStore.LevelHighest = 2;
        // Saving a higher level does not redraw an open map; the dots are chosen again when it is
        // switched on.
        map.SetActive(false);
        map.SetActive(true);
        run.Step();
        // Only the dots up to level 2 brighten, so it is enough to find some.
        Assert.Contains(Enumerable.Range(0, path.childCount), i => path.GetChild(i).gameObject.GetComponent<Image>()!.sprite!.Name == "map/dot_done");
        Assert.Empty(run.Errors());
        World.RemoveAll(run);
    }
}

/// <summary>The shipped home screen's buttons answer the pointer.</summary>
public class HomeButtonTests
{
    [Fact]
    public void A_home_button_swells_while_the_pointer_is_over_it_and_settles_when_it_leaves()
    {
        using var run = new HeadlessRunner(new RunnerOptions { Seed = 7 });
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(run.Runtime, root) && ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        run.Runtime.Services.Add<IHostActivity>(new Support.RecordingActivity());
        Assert.True(run.LoadScene("MainMenu"), string.Join("\n", run.Errors()));
        run.Step(2);
        var events = UIEventSystem.For(run.Runtime);
        var start = Array.Find(EngineObject.FindObjectsOfType<BtnPressFX>(), b => b.name == "Start")!.GetComponent<RectTransform>()!;
        // The size at rest is checked first, so the swelling below is known to come from the
        // pointer.
        Assert.Equal(1f, start.transform.localScale.X, 3);

        events.PointerMove(start.GetScreenRect().center);
        // The button is given ten steps to reach its full 1.06; three decimals are compared.
        run.Step(10);
        Assert.Equal(1.06f, start.transform.localScale.X, 3);

        // A point near the screen's corner, away from the button.
        events.PointerMove(new Vector2(5, 5));
        run.Step(10);
        Assert.Equal(1f, start.transform.localScale.X, 3);
        Assert.Empty(run.Errors());
    }

    /// <summary>
    /// LevelHighest is the level reached, not the last one won: winning Level 18 raises it to 19,
    /// and that is when the button appears.
    /// </summary>
    [Theory]
    [InlineData(18, false)] // Level 18 still to win
    [InlineData(19, true)]
    public void The_end_button_waits_for_the_last_level_won_and_plays_the_story_again(int highest, bool shown)
    {
        using var run = new HeadlessRunner(new RunnerOptions { Seed = 7 });
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(run.Runtime, root) && ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        run.Runtime.Services.Add<IHostActivity>(new Support.RecordingActivity());
        // Set before the menu loads, so the button's state follows from it as the menu comes up.
        ProgressStore.LevelHighest = highest;
        Assert.True(run.LoadScene("MainMenu"), string.Join("\n", run.Errors()));
        run.Step(2);
        var found = new List<OpenScene>();
        // Inactive objects are included because the button is hidden in the first row, and Single
        // would throw if it were not found.
        EngineObject.FindObjectsOfType(found, includeInactive: true);
        var ending = found.Single(o => o.name == "Ending");
        Assert.Equal(shown, ending.gameObject.activeInHierarchy);
        if (!shown)
        {
            // A hidden button cannot be clicked, so the first row ends here.
            return;
        }

        UIEventSystem.For(run.Runtime).Click(ending.GetComponent<RectTransform>()!.GetScreenRect().center);
        // The scene does not change within the click itself; up to 300 steps are allowed for the
        // story to open.
        Assert.True(run.StepUntil(() => run.Runtime.Scenes.ActiveScene?.name == "story end game", 300), "the story never opened");
        // The story opened from the menu belongs to no level, and levelPlaying holds -1 in place
        // of a level number.
        Assert.Equal(-1, ProgressStore.levelPlaying);
        Assert.Empty(run.Errors());
    }
}
