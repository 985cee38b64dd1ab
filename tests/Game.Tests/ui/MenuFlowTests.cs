/*
 * Drives the in-level menus, the continue offer, the loading screen and the home screen through a
 * simulated game and checks what a player would see. Each test builds a FlowWorld, either stopped
 * on the start panel with Open or already in play with Playing, and sets any TuneManager hook
 * before that call. It then calls the same methods the buttons use, steps simulated time and reads
 * panels, GameState, Time.timeScale and the host's ad count. Delays are checked from both sides:
 * one step sum just short of the limit, then the remainder. Progress, time scale and the Instance
 * objects are static, so a test sets the lives or coins it depends on and disposes its world.
 */
namespace Lanternfield.Game.Tests.ui;

public class MenuFlowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_opens_on_its_start_panel_and_play_begins_two_seconds_later(bool hideGUI)
    {
        // TuneManager is given before Open, so the manager has its hideGUI value by the time the
        // level starts.
        using var w = new FlowWorld { TuneManager = gm => gm.hideGUI = hideGUI }.Open("Level 1");
        var menu = w.Menu;
        Assert.True(w.Shown(menu.Startmenu));
        foreach (var hidden in new[] { menu.GUI, menu.Gameover, menu.GameFinish, menu.GamePause, menu.SaveMe, menu.Loading, menu.passLevelButton })
        {
            Assert.False(w.Shown(hidden), hidden!.name + " should be hidden while the level opens");
        }

        // 1.9 and then 0.1 seconds bracket the two-second delay: play must not begin early, and
        // must have begun once 2.0 seconds have passed.
        w.StepSeconds(1.9f);
        Assert.Equal(GameManager.GameState.Menu, w.State);
        Assert.True(w.Shown(menu.Startmenu));

        w.StepSeconds(0.1f);
        Assert.Equal(GameManager.GameState.Playing, w.State);
        Assert.False(w.Shown(menu.Startmenu));
        // hideGUI only decides whether the HUD appears; the start panel closes and play begins in
        // both cases.
        Assert.Equal(!hideGUI, w.Shown(menu.GUI));
    }

    [Fact]
    public void Pausing_twice_returns_to_exactly_the_running_state_and_only_the_first_press_shows_an_ad()
    {
        using var w = new FlowWorld().Playing();
        var sound = SoundManager.Instance!;
        // Movement is held when the pause comes, so the later isMovingRight check proves that
        // pausing releases it.
        ControllerInput.Instance!.MoveRight();
        // Ads are compared with a count taken here, so requests made while the level opened don't
        // affect the result.
        int adsBefore = w.Host.CountOf("TableScreenAd");

        w.Menu.Pause();
        Assert.Equal(0, Time.timeScale);
        Assert.True(w.Shown(w.Menu.GamePause));
        Assert.False(w.Shown(w.Menu.GUI));
        Assert.True(sound.IsMusicPaused);
        Assert.False(ControllerInput.Instance!.isMovingRight);
        Assert.Equal(adsBefore + 1, w.Host.CountOf("TableScreenAd"));

        // Pausing freezes the time scale and leaves GameState alone, so the state still reads
        // Playing after three stepped seconds.
        w.StepSeconds(3);
        Assert.Equal(GameManager.GameState.Playing, w.State);

        w.Menu.Pause();
        Assert.Equal(1, Time.timeScale);
        Assert.False(w.Shown(w.Menu.GamePause));
        Assert.True(w.Shown(w.Menu.GUI));
        Assert.False(sound.IsMusicPaused);
        // Still one above the baseline: the press that resumes requests no ad.
        Assert.Equal(adsBefore + 1, w.Host.CountOf("TableScreenAd"));
    }

    [Fact]
    public void Pause_pressed_while_another_window_froze_time_leaves_time_frozen()
    {
        // Time is frozen here without the pause panel being open. Pause must not take that for its
        // own freeze and resume the game under the other window, nor open its panel on top.
        using var w = new FlowWorld().Playing();
        Time.timeScale = 0; // what a chest's reward window or a tutorial hint does
        w.Menu.Pause();
        Assert.Equal(0, Time.timeScale);
        Assert.False(w.Shown(w.Menu.GamePause));
    }

    [Fact]
    public void A_death_hides_the_HUD_and_offers_the_continue_panel_two_seconds_later_with_time_frozen()
    {
        using var w = new FlowWorld().Playing();
        // With no lives left the continue can't be paid for automatically, so the panel has to
        // appear. The 150 coins cover the price of 100, which is why the coin button is
        // interactable.
        ProgressStore.SaveLives = 0;
        ProgressStore.SavedCoins = 150;
        int adsBefore = w.Host.CountOf("TableScreenAd");

        w.Manager.GameOver(true);
        Assert.Equal(GameManager.GameState.Dead, w.State);
        Assert.False(w.Shown(w.Menu.GUI));

        // 1.95 and 0.05 seconds add up to the two-second delay, with the panel still hidden just
        // before it ends.
        w.StepSeconds(1.95f);
        Assert.False(w.Shown(w.Menu.SaveMe));
        w.StepSeconds(0.05f);
        Assert.True(w.Shown(w.Menu.SaveMe));
        Assert.True(w.Continue.IsOffering);
        Assert.Equal(0, Time.timeScale);
        Assert.True(w.Continue.btnCoin!.interactable);
        Assert.Equal("100", w.Continue.coinCostText!.text);

        // Its first start shows an interstitial.
        w.Step();
        Assert.Equal(adsBefore + 1, w.Host.CountOf("TableScreenAd"));

        // Frozen: nothing moves on while the player decides.
        w.StepSeconds(5);
        Assert.True(w.Shown(w.Menu.SaveMe));
        Assert.Equal(GameManager.GameState.Dead, w.State);
    }

    /// <summary>
    /// Columns after the name are lives, coins and the no-limit switch before the death, then lives
    /// and coins afterwards. One life goes from 2 to 1, unlimited lives cost nothing, coins go from
    /// 130 to 30 at a price of 100, and a video leaves both at 0.
    /// </summary>
    [Theory]
    [InlineData("life", 2, 0, false, 1, 0)]
    [InlineData("unlimited lives", 0, 0, true, 0, 0)]
    [InlineData("coins", 0, 130, false, 0, 30)]
    [InlineData("video", 0, 0, false, 0, 0)]
    public void Each_kind_of_continue_brings_play_back_one_and_a_half_seconds_later(string how, int lives, int coins, bool noLimit, int livesAfter, int coinsAfter)
    {
        using var w = new FlowWorld { TuneManager = gm => gm.playerNoLimitLife = noLimit }.Playing();
        ProgressStore.SaveLives = lives;
        ProgressStore.SavedCoins = coins;
        w.Manager.GameOver(true);
        w.StepSeconds(2);

        // The two life rows have no case because they need no press: by now the life has been used
        // and the panel is not showing. Only coins and video wait for the player.
        switch (how)
        {
            case "coins":
                Assert.True(w.Continue.IsOffering);
                w.Continue.BuyContinue();
                break;
            case "video":
                Assert.False(w.Continue.btnCoin!.interactable);
                w.Continue.BuyContinue(); // not enough coins: nothing happens
                Assert.True(w.Continue.IsOffering);
                w.Continue.WatchVideo();
                Assert.Equal(1, w.Host.CountOf("VideoAd"));
                // Asking for the video grants nothing by itself; the offer stays open until the
                // host reports back.
                w.StepSeconds(1);
                Assert.True(w.Continue.IsOffering);
                // The report arrives by object name and method name, so both strings must match
                // the relay object exactly, including its spelling.
                GameObject.Find("AndriodRelay")!.SendMessage("VideoCallback");
                break;
        }

        // All four ways meet here: the panel is gone, time runs and the price is paid, but the
        // state stays Dead until the revival delay is over.
        Assert.False(w.Shown(w.Menu.SaveMe));
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(livesAfter, ProgressStore.SaveLives);
        Assert.Equal(coinsAfter, ProgressStore.SavedCoins);
        Assert.Equal(GameManager.GameState.Dead, w.State);

        // 1.45 and 0.05 seconds bracket the 1.5-second wait before play returns.
        w.StepSeconds(1.45f);
        Assert.Equal(GameManager.GameState.Dead, w.State);
        w.StepSeconds(0.05f);
        Assert.Equal(GameManager.GameState.Playing, w.State);
        Assert.True(w.Shown(w.Menu.GUI));
    }

    [Fact]
    public void A_late_or_repeated_video_report_gives_no_second_continue()
    {
        using var w = new FlowWorld().Playing();
        ProgressStore.SaveLives = 0;
        ProgressStore.SavedCoins = 0;
        w.Manager.GameOver(true);
        w.StepSeconds(2);
        w.Continue.WatchVideo();
        // This first report is the valid one and uses up the offer; two seconds cover the
        // 1.5-second revival.
        w.Relay.VideoCallback();
        w.StepSeconds(2);
        Assert.Equal(GameManager.GameState.Playing, w.State);
        var player = w.Manager.Player!;
        // The player is moved to a known spot so that a second revival, which would put them
        // elsewhere, shows up as a changed position.
        player.transform.position = new Vector3(9, 1, 0);

        w.Relay.VideoCallback();
        w.Step();
        Assert.Equal(new Vector3(9, 1, 0), player.transform.position);
        Assert.Equal(GameManager.GameState.Playing, w.State);
    }

    [Fact]
    public void Giving_up_shows_game_over_with_an_ad_and_try_again_reloads_the_level_behind_the_loading_screen()
    {
        using var w = new FlowWorld().Playing("Level 3");
        ProgressStore.SaveLives = 0;
        w.Manager.GameOver(true);
        w.StepSeconds(2);
        // The extra step lets the continue panel show its own opening ad before the baseline is
        // read. Without it that ad could be mixed up with the one expected from giving up.
        w.Step();
        int ads = w.Host.CountOf("TableScreenAd");

        w.Continue.GiveUp();
        Assert.Equal(1, Time.timeScale);
        Assert.True(w.Shown(w.Menu.Gameover));
        Assert.False(w.Shown(w.Menu.SaveMe));
        Assert.Equal(ads + 1, w.Host.CountOf("TableScreenAd"));

        // The reloaded level has the same scene name, so a new GameManager instance is the sign
        // that the reload has happened.
        var old = w.Manager;
        w.Menu.Gameover!.GetComponent<Menu_Gameover>()!.TryAgain();
        Assert.True(w.Shown(w.Menu.Loading));
        w.Run.StepUntil(() => GameManager.Instance != null && GameManager.Instance != old, 60);
        Assert.Equal("Level 3", w.Scene);
        Assert.Equal(GameManager.GameState.Menu, w.State);
        Assert.Equal(3, ProgressStore.levelPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_level_shows_the_level_complete_panel_two_seconds_later_with_its_music(bool musicOn)
    {
        using var w = new FlowWorld().Playing();
        // Music is switched off before the win, so the finish clip must still be selected while
        // the volume stays at 0. Selecting a clip must not undo the player's setting.
        if (!musicOn)
        {
            w.Menu.TurnMusic();
        }

        var sound = SoundManager.Instance!;
        sound.musicFinishPanel = new AudioClip("musicFinish", 100, new float[500]);
        w.Manager.GameFinish(0);
        // One step passes before the HUD check, so the finish has a frame in which to take effect.
        w.Step();
        Assert.False(w.Shown(w.Menu.GUI));
        w.StepSeconds(1.9f);
        Assert.False(w.Shown(w.Menu.GameFinish));
        w.StepSeconds(0.1f);
        Assert.True(w.Shown(w.Menu.GameFinish));
        Assert.Equal("musicFinish", sound.musicAudio!.clip?.Name);
        // The finish music plays once; a looping source would repeat it for as long as the panel
        // is open.
        Assert.False(sound.musicAudio.loop);
        Assert.False(sound.IsMusicPaused);
        Assert.Equal(musicOn ? 1f : 0f, sound.MusicVolume);
    }

    [Fact]
    public void A_level_set_to_force_its_story_scene_fades_to_black_for_two_seconds_and_skips_the_panel()
    {
        using var w = new FlowWorld { TuneManager = gm => gm.forceLoadScene = true }.Playing();
        w.Manager.GameFinish(0);
        w.StepSeconds(2.1f);
        var fader = BlackScreenFader.Instance!;
        // The fade starts two seconds after the win and lasts two seconds, so at 2.1 seconds about
        // 0.1 / 2 = 0.05 of it is done. The range leaves room for step rounding while excluding
        // both no fade and a finished one.
        Assert.InRange(fader.Alpha, 0.01f, 0.2f);
        Assert.False(w.Shown(w.Menu.GameFinish));

        // This reaches 3.9 seconds, just before the fade ends at 4.0, so the old scene must still
        // be active and the loading panel unused.
        w.StepSeconds(1.8f);
        Assert.Equal("Level 1", w.Scene);
        Assert.False(w.Shown(w.Menu.Loading));
        w.StepUntilScene("story end game");
        // The fader may be destroyed along with the old scene; its alpha is read only if it still
        // exists.
        Assert.Equal(1f, fader ? fader.Alpha : 1f);
    }

    [Fact]
    public void Next_level_from_level_7_loads_Level_8_once_however_often_it_is_pressed()
    {
        using var w = new FlowWorld().Playing("Level 7");
        Assert.Equal(7, ProgressStore.levelPlaying);
        w.Manager.GameFinish(0);
        w.StepSeconds(2.1f);

        w.Menu.NextLevel();
        // The second press falls while a change is already under way and must be ignored,
        // otherwise the level would load twice or progress would move past 8.
        w.Menu.NextLevel();
        Assert.True(w.Shown(w.Menu.Loading));
        w.StepUntilScene("Level 8");
        Assert.Equal(8, ProgressStore.levelPlaying);
        // Half a second more gives a wrongly queued second load time to show itself.
        w.StepSeconds(0.5f);
        Assert.Equal("Level 8", w.Scene);
    }

    [Theory]
    [InlineData("restart", "Level 2")]
    [InlineData("home", "MainMenu")]
    public void Leaving_a_paused_level_resumes_normal_time_in_the_new_scene(string how, string expected)
    {
        using var w = new FlowWorld().Playing("Level 2");
        w.Menu.Pause();
        Assert.Equal(0, Time.timeScale);
        var menu = w.Menu;
        if (how == "restart")
        {
            menu.AskRestart();
            Assert.True(w.Shown(menu.AskRe));
            menu.RestartGame();
        }
        else
        {
            menu.AskBackMain();
            Assert.True(w.Shown(menu.AskBack));
            menu.HomeScene();
        }

        // Normal time returns at the press, before the new scene is loaded, and must still hold
        // after the change.
        Assert.Equal(1, Time.timeScale);
        Assert.True(w.Shown(menu.Loading));
        // A restart lands in a scene of the same name, so the wait looks for the old menu being
        // replaced and not for a name.
        w.Run.StepUntil(() => MenuManager.Instance != menu, 60);
        Assert.Equal(expected, w.Scene);
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void The_confirmations_open_with_an_ad_and_close_again()
    {
        using var w = new FlowWorld().Playing();
        int ads = w.Host.CountOf("TableScreenAd");
        w.Menu.AskRestart();
        w.Menu.CloseReStart();
        w.Menu.AskBackMain();
        w.Menu.CloseBackMain();
        Assert.False(w.Shown(w.Menu.AskRe));
        Assert.False(w.Shown(w.Menu.AskBack));
        // Two ads for two openings; closing a confirmation requests none.
        Assert.Equal(ads + 2, w.Host.CountOf("TableScreenAd"));
    }

    [Fact]
    public void Music_switched_off_in_a_level_stays_off_in_the_next_until_switched_on()
    {
        using var w = new FlowWorld().Playing();
        // Both switches are toggles, so one press on each turns sound and music off before the
        // level is left.
        w.Menu.TurnMusic();
        Assert.Equal(0, SoundManager.Instance!.MusicVolume);
        w.Menu.TurnSound();
        Assert.Equal(0, SoundManager.Instance!.SoundVolume);

        w.Manager.GameFinish(0);
        w.StepSeconds(2.1f);
        w.Menu.NextLevel();
        w.StepUntilScene("Level 2");
        w.StepSeconds(2.1f);
        Assert.Equal(GameManager.GameState.Playing, w.State);
        // The new level must not reset the volumes when its start panel closes and play begins.
        Assert.Equal(0, SoundManager.Instance!.MusicVolume);
        Assert.Equal(0, SoundManager.Instance!.SoundVolume);

        w.Menu.TurnMusic();
        // Switching on again restores the configured game volume, not a fixed value.
        Assert.Equal(SoundManager.Instance!.musicsGameVolume, SoundManager.Instance.MusicVolume);
    }

    [Fact]
    public void The_loading_text_reads_0_then_50_at_0_45_and_100_when_ready()
    {
        using var w = new FlowWorld().Open("MainMenu");
        var home = HomeScreen.Instance!;
        var text = home.progressText!;
        var seen = new List<string>();
        home.LoadScene("Slow");
        Assert.True(home.Loading!.activeSelf);
        // The limit of ten steps keeps a load that never finishes from hanging the test.
        for (int i = 0; i < 10 && w.Scene != "Slow"; i++)
        {
            w.Step();
            // Only changes are recorded, so the list does not depend on how many steps each
            // percentage stays on screen.
            if (seen.Count == 0 || seen[^1] != text.text)
            {
                seen.Add(text.text);
            }
        }

        Assert.Equal("Slow", w.Scene);
        Assert.Equal(new[] { "0%", "50%", "100%" }, seen);
    }

    /// <summary>
    /// Progress is divided by 0.9, capped at 1 and truncated: 0.45 gives 50%, 0.3 gives 33.3 and
    /// reads 33%, and 1 would give 111 but reads 100%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.45f, "50%")]
    [InlineData(0.9f, "100%")]
    [InlineData(1f, "100%")]
    [InlineData(0.3f, "33%")]
    public void Load_progress_reads_as_a_truncated_percentage_of_0_9(float progress, string expected) =>
        Assert.Equal(expected, SceneLoading.Percent(SceneLoading.Shown(progress)));

    [Fact]
    public void A_scene_change_to_a_missing_scene_leaves_the_loading_screen_and_says_why()
    {
        // With only two levels in this world, going on from Level 2 asks for a Level 3 that does
        // not exist.
        using var w = new FlowWorld(levels: 2).Playing("Level 2");
        // The failure is expected, so it must end up in the run's error list for the check below
        // instead of being thrown into the test.
        w.Run.Runtime.RethrowBehaviourErrors = false;
        w.Manager.GameFinish(0);
        w.StepSeconds(2.1f);
        w.Menu.NextLevel();
        w.Step(3);
        Assert.False(w.Shown(w.Menu.Loading));
        Assert.Contains(w.Run.Errors(), e => e.Contains("Level 3"));
        // The changing flag must be cleared after a failure, or later presses would be ignored as
        // repeats.
        Assert.False(w.Menu.IsChangingScene);
    }

    /// <summary>
    /// The highest unlocked level is capped at the number of levels, so 12 starts Level 8 while 1
    /// and 3 are used as they are.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(12, 8)]
    public void The_home_screen_starts_the_highest_unlocked_level_at_most_the_last(int highest, int expected)
    {
        using var w = new FlowWorld().Open("MainMenu");
        Assert.Equal(8, ProgressStore.totalLevels);
        ProgressStore.LevelHighest = highest;
        HomeScreen.Instance!.StartGame();
        w.StepUntilScene("Level " + expected);
        Assert.Equal(expected, ProgressStore.levelPlaying);
    }

    [Fact]
    public void The_other_buttons_give_coins_finish_the_level_and_switch_the_controls()
    {
        using var w = new FlowWorld().Playing();
        ProgressStore.SavedCoins = 5;
        // The button adds 100 coins: 5 becomes 105.
        w.Menu.GetMoney();
        Assert.Equal(105, ProgressStore.SavedCoins);

        w.Menu.TurnController(false);
        Assert.False(w.Shown(w.Menu.Controller));
        w.Menu.TurnGUI(false);
        Assert.False(w.Shown(w.Menu.GUI));
        w.Menu.TurnGUI(true);
        Assert.True(w.Shown(w.Menu.GUI));

        Assert.Equal("GUI", w.Menu.VisiblePanels());
        // The state changes to Finish at once, while the panel follows the usual two-second delay,
        // hence the 2.1 seconds before it is checked.
        w.Menu.ForceFinishLevel();
        Assert.Equal(GameManager.GameState.Finish, w.State);
        w.StepSeconds(2.1f);
        Assert.Equal("GameFinish", w.Menu.VisiblePanels());
    }
}
