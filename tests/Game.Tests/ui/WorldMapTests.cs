/*
 * Tests the level map of the home screen: which page it opens on, how buttons are numbered and
 * drawn, how pages turn, and how levels and worlds open. Open sets the highest level reached, lets
 * the test adjust the unopened MapShopWorld, and then opens it. Progress lives in the static
 * ProgressStore, so values must be set before the code that reads them runs, or be followed by a
 * refresh. Page turns take several frames, so tests step the run before checking where the map has
 * moved.
 */
namespace Lanternfield.Game.Tests.ui;

public class WorldMapTests
{
    /// <summary>
    /// The highest level is stored before the world opens, because the map picks its page and
    /// button states from it. The before hook runs after that and can still override it or set
    /// callbacks such as Tune and Extra.
    /// </summary>
    private static MapShopWorld Open(int highest, Action<MapShopWorld>? before = null)
    {
        var w = new MapShopWorld();
        ProgressStore.LevelHighest = highest;
        before?.Invoke(w);
        return w.Open();
    }

    private static string? SpriteOf(LevelButton b) => b.image!.sprite?.Name;

    /// <summary>
    /// A page holds six levels: 6 is the last on page 0, 7 the first on page 1 and 13 the first on
    /// page 2. 1013 lies far past the end and stays on the last page.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(12, 1)]
    [InlineData(13, 2)]
    [InlineData(1013, 2)]
    public void The_map_opens_on_the_world_of_the_highest_level_with_its_dot_and_arrows(int highest, int page)
    {
        using var w = Open(highest);
        var map = w.Map;
        Assert.Equal(page, map.currentPos);
        // Pages are 720 units wide and the block moves left, so page 2 sits at -1440.
        Assert.Equal(-720f * page, map.BlockLevel!.anchoredPosition.X);
        for (int i = 0; i < 3; i++)
        {
            var dot = map.Dots[i]!;
            bool current = i == page;
            Assert.Equal(current ? MapControllerUI.DotYellow : new Color(1, 1, 1, 0.5f), dot.color);
            Assert.Equal(current ? 38f : 28f, dot.rectTransform!.sizeDelta.X);
        }

        Assert.Equal(page > 0, map.btnPre!.interactable);
        Assert.Equal(page < 2, map.btnNext!.interactable);
    }

    [Fact]
    public void Buttons_are_numbered_in_order_skipping_inactive_ones_and_give_the_level_count()
    {
        // With the third button off, indices 0 and 1 are levels 1 and 2, and index 3 takes number
        // 3. From there on index and level number agree, and 17 of 18 buttons count.
        using var w = Open(1, w => w.Tune = _ => w.Buttons[2].gameObject.SetActive(false));
        Assert.Equal(17, ProgressStore.totalLevels);
        Assert.Contains(w.Run.Log.Lines, l => l.Item2 == "Total level = 17");
        Assert.Contains(w.Run.Log.Lines, l => l.Item2 == "ON ENALBE");
        Assert.Equal("Level 3", w.Buttons[3].name);
        Assert.Equal(3, w.Buttons[3].level);
        Assert.Equal(17, w.Buttons[17].level);
        Assert.Equal("Level 17", w.Buttons[17].name);
        Assert.Equal("7", w.Buttons[7].numberText!.text);
    }

    [Fact]
    public void A_map_switched_on_during_play_numbers_and_shows_its_buttons()
    {
        using var w = Open(8, w =>
        {
            w.MapShown = false;
            // With the first button off, index 8 is level 8, the highest reached; it lies on the
            // second page, index 1.
            w.Tune = _ => w.Buttons[0].gameObject.SetActive(false);
        });
        // No frame is stepped before the checks, so switching the map on has to number and draw
        // the buttons by itself.
        w.Map.gameObject.SetActive(true);
        Assert.Equal(17, ProgressStore.totalLevels);
        Assert.Equal(1, w.Map.currentPos);
        Assert.Equal("Level 8", w.Buttons[8].name);
        Assert.Equal("open", SpriteOf(w.Buttons[8]));
        Assert.Equal("lock", SpriteOf(w.Buttons[9]));
        Assert.True(w.Buttons[8].highlight!.activeSelf);
    }

    [Fact]
    public void Levels_show_passed_below_current_at_and_locked_above_the_highest()
    {
        // Marks only the third scroll of level 2 as collected, so the stars of b[1] read off, off,
        // on and the count is 1.
        using var w = Open(3, w => w.Tune = _ => ProgressStore.ScrollLevelAte(2, 3));
        var b = w.Buttons;
        // With 3 as the highest, levels 1 and 2 are passed, 3 is the current one, and 4 and 5 are
        // locked. The three lines below follow the same five buttons.
        Assert.Equal(new[] { "pass", "pass", "open", "lock", "lock" }, b.Take(5).Select(SpriteOf));
        Assert.Equal(new[] { true, true, true, false, false }, b.Take(5).Select(x => x.button!.interactable));
        Assert.Equal(new[] { false, false, true, false, false }, b.Take(5).Select(x => x.highlight!.activeSelf));
        Assert.Equal(new[] { false, false, false, true, true }, b.Take(5).Select(x => x.lockIcon!.activeSelf));
        Assert.False(b[3].starGroup!.activeSelf);
        Assert.Equal(new[] { "off", "off", "on" }, b[1].stars.Select(s => s!.sprite!.Name));
        Assert.Equal(1, b[1].StarsCollected);
    }

    [Fact]
    public void A_boss_level_shows_its_icon_in_place_of_the_number()
    {
        using var w = Open(1, w => w.Tune = _ => w.Buttons[5].isBossLevel = true);
        Assert.True(w.Buttons[5].bossIcon!.activeSelf);
        Assert.False(w.Buttons[5].numberText!.enabled);
        // The neighbouring button is the control: the boss flag must change only its own button.
        Assert.False(w.Buttons[4].bossIcon!.activeSelf);
        Assert.True(w.Buttons[4].numberText!.enabled);
    }

    [Fact]
    public void The_unlock_all_marker_leaves_the_map_where_the_scene_put_it_with_every_level_open()
    {
        // -50 is not a multiple of the 720 page width, so any paging done on opening would move
        // the block and show up here.
        using var w = Open(MapControllerUI.UnlockedAllMarker, w => w.Tune = m => m.BlockLevel!.anchoredPosition = new Vector2(-50, 12));
        Assert.Equal(0, w.Map.currentPos);
        Assert.Equal(new Vector2(-50, 12), w.Map.BlockLevel!.anchoredPosition);
        Assert.Equal(MapControllerUI.DotYellow, w.Map.Dots[0]!.color);
        Assert.All(w.Buttons, b => Assert.Equal("pass", SpriteOf(b)));
    }

    [Fact]
    public void Next_turns_one_page_under_the_black_and_a_second_press_during_the_turn_is_ignored()
    {
        using var w = Open(1);
        var map = w.Map;
        // Clicks are compared with this count, so any made while opening do not matter.
        int clicks = w.Sounds.Count("click");
        map.Next();
        map.Next();
        Assert.False(map.allowPressButton);
        // The page number changes at once, but the block stays put until the screen is covered.
        Assert.Equal(1, map.currentPos);
        Assert.Equal(0f, map.BlockLevel!.anchoredPosition.X);
        // 0.05 s is three frames, in the middle of the turn; at 0.15 s it is over and the arrows
        // work again.
        w.Run.StepSeconds(0.05f);
        Assert.True(BlackScreenFader.Instance!.Alpha > 0, "the fader covers the turn");
        w.Run.StepSeconds(0.1f);
        Assert.True(map.allowPressButton);
        Assert.Equal(1, map.currentPos);
        Assert.Equal(-720f, map.BlockLevel.anchoredPosition.X);
        Assert.True(map.btnPre!.interactable && map.btnNext!.interactable);
        Assert.Equal(clicks + 1, w.Sounds.Count("click"));

        map.Pre();
        w.Run.StepSeconds(0.2f);
        Assert.Equal(0, map.currentPos);
        Assert.Equal(0f, map.BlockLevel.anchoredPosition.X);
        Assert.False(map.btnPre.interactable);
    }

    /// <summary>
    /// Level 13 opens on the last page, where Next has nowhere to go, and level 1 on the first,
    /// where Pre has none.
    /// </summary>
    [Theory]
    [InlineData(13, true)]
    [InlineData(1, false)]
    public void At_the_end_of_the_map_a_turn_only_clicks(int highest, bool next)
    {
        using var w = Open(highest);
        var map = w.Map;
        int page = map.currentPos, clicks = w.Sounds.Count("click");
        if (next)
        {
            map.Next();
        }
        else
        {
            map.Pre();
        }

        // Checked before any step: no turn began, so the arrows were not blocked.
        Assert.True(map.allowPressButton);
        w.Run.StepSeconds(0.2f);
        Assert.Equal(page, map.currentPos);
        Assert.Equal(clicks + 1, w.Sounds.Count("click"));
        Assert.Equal(0f, BlackScreenFader.Instance!.Alpha);
    }

    [Fact]
    public void Closing_the_map_mid_turn_does_not_leave_the_arrows_dead()
    {
        using var w = Open(1);
        w.Map.Next();
        // Switching the map off cuts the turn short, so reopening has to allow presses again.
        w.Map.gameObject.SetActive(false);
        w.Step();
        w.Map.gameObject.SetActive(true);
        Assert.True(w.Map.allowPressButton);
        w.Map.Next();
        w.Run.StepSeconds(0.2f);
        // Reopening goes back to page 0 for level 1, so one more Next gives page 1 and not 2.
        Assert.Equal(1, w.Map.currentPos);
    }

    [Fact]
    public void An_open_level_button_plays_its_level_and_a_locked_one_does_nothing()
    {
        using var w = Open(2);
        // Index 2 is level 3, one above the highest reached, so it is locked. Index 1 below is
        // level 2, which is open.
        w.Buttons[2].Play();
        w.Step(3);
        Assert.Equal("MainMenu", w.Scene);

        w.Buttons[1].Play();
        Assert.True(w.Run.StepUntil(() => w.Scene == "Level 2", 60), "level 2 loads");
        Assert.Equal(2, ProgressStore.levelPlaying);
    }

    [Fact]
    public void Unlock_all_reloads_the_home_screen_with_every_level_passed_on_the_last_world()
    {
        using var w = Open(4);
        w.Map.UnlockAllLevels();
        w.Step();
        // Unlocking adds 1000 to the highest level: 4 becomes 1004, which is past the end and so
        // opens the last page.
        Assert.Equal(1004, ProgressStore.LevelHighest);
        Assert.Equal("MainMenu", w.Scene);
        // The home scene has been reloaded, so the new map is looked up instead of using the
        // earlier one.
        var map = EngineObject.FindObjectOfType<MapControllerUI>()!;
        Assert.Equal(2, map.currentPos);
        Assert.All(EngineObject.FindObjectsOfType<LevelButton>(), b => Assert.True(b.IsPassed));
    }

    /// <summary>
    /// A world is locked when its number is above the world reached: 2 against 1 is locked, 2
    /// against 2 is open.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    public void A_world_button_above_the_world_reached_is_locked(int world, int reached, bool locked)
    {
        using var w = Open(1, w => w.Extra = () =>
        {
            var go = MapShopWorld.Ui("World button");
            go.AddComponent<Button>();
            go.AddComponent<WorldButton>().world = world;
        });
        ProgressStore.WorldReached = reached;
        var button = EngineObject.FindObjectOfType<WorldButton>()!;
        // WorldReached was changed after the scene opened, so the button has to read it again.
        button.Refresh();
        Assert.Equal(locked, button.IsLocked);
        Assert.Equal(!locked, button.button!.interactable);
        button.Open();
        // Worlds count from 1 and pages from 0, so world 2 opens page 1. A locked button leaves
        // the map on page 0.
        Assert.Equal(locked ? 0 : world - 1, w.Map.currentPos);
    }
}
