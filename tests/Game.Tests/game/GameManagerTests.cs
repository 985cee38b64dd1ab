/*
 * Pins down the level's state changes, from menu through play to finish, death and continue, with
 * their effects on the player, stored progress, bullets, music and listeners. A test configures a
 * Level before Load(), usually calls Play(), triggers the manager directly or by a key, then steps
 * frames or seconds before it asserts. Level.Events records the broadcast callbacks, which shows
 * both their order and how often they ran. Delays are probed just before and just after they end,
 * so changing one in the game means changing these sample times. ProgressStore is static, and
 * tests that depend on a level number set it after loading.
 */
namespace Lanternfield.Game.Tests.game;

public class GameManagerTests
{
    [Fact]
    public void A_level_opens_in_Menu_with_the_player_at_the_start_point_and_play_begins_with_IPlay()
    {
        // The player is placed away from the start point at (2, 1), so finding it there proves
        // that loading moved it.
        using var level = new Level { PlayerAt = new Vector3(-4, 3, 0) }.Load();

        Assert.Equal(GameManager.GameState.Menu, level.State);
        Assert.Equal(new Vector3(2, 1, 0), level.Player.transform.position);
        Assert.Equal(new Vector2(2, 1), level.Manager.currentCheckpoint);
        Assert.Empty(level.Events.Received);
        Assert.False(level.Player.isPlaying);

        level.Play();
        Assert.Equal(GameManager.GameState.Playing, level.State);
        Assert.Equal(new[] { "IPlay" }, level.Events.Received);
        Assert.True(level.Player.isPlaying);
    }

    [Fact]
    public void Without_a_start_point_the_player_stays_where_the_level_placed_it()
    {
        using var level = new Level { PlayerAt = new Vector3(-4, 3, 0), StartPoint = null }.Load();
        Assert.Equal(new Vector3(-4, 3, 0), level.Player.transform.position);
        // With no start point the player's own position becomes the first checkpoint, with z
        // dropped.
        Assert.Equal(new Vector2(-4, 3), level.Manager.currentCheckpoint);
    }

    [Fact]
    public void Two_GameFinish_calls_in_a_frame_give_one_ISuccess_and_one_level_complete_two_seconds_after_the_first()
    {
        using var level = new Level().Load().Play();
        ProgressStore.levelPlaying = 1;

        level.Manager.GameFinish(2);
        // The argument is the delay in seconds. Had this second call counted, its 0 would have run
        // the sequence at once, so the player still playing at 1.9 s also proves that it was
        // dropped.
        level.Manager.GameFinish(0);
        Assert.Equal(GameManager.GameState.Finish, level.State);
        Assert.Equal(1, level.Events.CountOf("ISuccess"));

        level.StepSeconds(1.9f);
        Assert.True(level.Player.isPlaying, "the level-complete sequence ran before its 2 s delay");
        Assert.Equal(1, ProgressStore.LevelHighest);

        // 1.9 + 0.2 = 2.1 s, just past the delay. Only now is the next level unlocked.
        level.StepSeconds(0.2f);
        Assert.False(level.Player.isPlaying);
        Assert.Equal(2, ProgressStore.LevelHighest);
        Assert.Equal(1, level.Count("Unlock new level"));

        // The extra time would expose a second sequence that was merely late.
        level.StepSeconds(3);
        Assert.Equal(1, level.Count("播放通关插屏"));
        Assert.Equal(1, level.Events.CountOf("ISuccess"));
    }

    [Fact]
    public void The_level_complete_delay_stands_still_while_the_time_scale_is_0()
    {
        using var level = new Level().Load().Play();
        level.Manager.GameFinish(1);
        Time.timeScale = 0;
        // Three seconds of frames pass against a delay of 1 s, but at time scale 0 none of it
        // counts, so the wait after the scale is restored has to cover the whole delay. The scale
        // is static and must be back at 1 when the test ends.
        level.StepSeconds(3);
        Assert.True(level.Player.isPlaying);
        Time.timeScale = 1;
        level.StepSeconds(1.1f);
        Assert.False(level.Player.isPlaying);
    }

    [Theory]
    [InlineData(5, 5, 6)]
    [InlineData(3, 5, 5)]
    [InlineData(1, 1, 2)]
    public void Winning_unlocks_the_next_level_only_from_the_highest_one(int playing, int highest, int expected)
    {
        using var level = new Level().Load().Play();
        ProgressStore.levelPlaying = playing;
        ProgressStore.LevelHighest = highest;

        level.Manager.GameFinish(0);
        // Even with no delay the sequence is given two frames to run.
        level.Step(2);

        Assert.Equal(expected, ProgressStore.LevelHighest);
        Assert.Equal(expected > highest ? 1 : 0, level.Count("Unlock new level"));
    }

    [Fact]
    public void Game_over_after_the_level_was_won_still_ends_in_Dead()
    {
        using var level = new Level().Load().Play();
        level.Manager.GameFinish(1);
        // Finish blocks a second GameFinish but not a game over, so listeners receive both endings
        // in this order.
        level.Manager.GameOver(false);

        Assert.Equal(GameManager.GameState.Dead, level.State);
        Assert.Equal(new[] { "IPlay", "ISuccess", "IGameOver" }, level.Events.Received);
    }

    [Fact]
    public void Two_causes_of_failure_in_one_frame_run_one_game_over_routine()
    {
        using var level = new Level().Load().Play();
        // The lower maximum is set before the respawn, after which a single point of damage is
        // enough to kill.
        level.Player.maxHealth = 1;
        level.Player.RespawnAt(new Vector2(2, 1));

        // The fatal hit causes a game over by itself; the direct call that follows in the same
        // frame must not broadcast another.
        level.Player.TakeDamage(1, Vector2.Zero, level.Manager.gameObject, Vector3.Zero);
        level.Manager.GameOver(false);
        level.Step();

        Assert.Equal(GameManager.GameState.Dead, level.State);
        Assert.Equal(1, level.Events.CountOf("IGameOver"));
        Assert.True(level.Player.isDead);
        Assert.False(level.Player.isPlaying);
    }

    [Fact]
    public void Game_over_clears_the_held_direction_before_the_state_leaves_Playing()
    {
        using var level = new Level().Load().Play();
        level.Input.MoveRight();
        // Order matters inside this call: a stop is ignored once the state is no longer Playing,
        // so a direction cleared too late would stay held and be sent again when play resumes.
        level.Manager.GameOver(true);

        Assert.False(level.Input.isMovingRight);
        Assert.Equal(Vector2.Zero, level.Player.input);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_continue_respawns_at_the_last_checkpoint_or_the_start_and_play_resumes_after_1_5_s(bool touchedCheckpoint)
    {
        using var level = new Level().Load().Play();
        if (touchedCheckpoint)
        {
            level.Manager.SaveCheckPoint(new Vector2(30, 4));
        }

        // Far from both possible respawn points, so the position checked after the continue cannot
        // be a leftover.
        level.Player.transform.position = new Vector3(50, -20, 0);
        level.Manager.GameOver(true);
        level.StepSeconds(2);

        level.Manager.Continue();
        // Without a saved checkpoint the start point (2, 1) serves as one.
        var expected = touchedCheckpoint ? new Vector3(30, 4, 0) : new Vector3(2, 1, 0);
        Assert.Equal(expected, level.Player.transform.position);
        Assert.Equal("IOnRespawn", level.Events.Received[^1]);
        Assert.False(level.Player.isDead);

        // The player is placed and alive at once, but the state stays Dead for 1.5 s: movement is
        // still refused at 1.4 s and play is back at 1.6 s.
        level.StepSeconds(1.4f);
        Assert.Equal(GameManager.GameState.Dead, level.State);
        level.Input.MoveRight();
        Assert.False(level.Input.isMovingRight);

        level.StepSeconds(0.2f);
        Assert.Equal(GameManager.GameState.Playing, level.State);
    }

    [Fact]
    public void Bullets_are_added_unless_the_scene_makes_them_unlimited()
    {
        using (var level = new Level().Load())
        {
            level.Manager.AddBullet(5);
            // The count starts at 3, so 3 + 5 = 8; in the unlimited scene below it stays at 3 and
            // nothing is written to the preferences.
            Assert.Equal(8, ProgressStore.Bullets);
        }

        using (var level = new Level { Extra = () => new GameObject("Defaults").AddComponent<DefaultValue>().defaultBulletMax = true }.Load())
        {
            level.Manager.AddBullet(5);
            Assert.Equal(3, ProgressStore.Bullets);
            Assert.False(Prefs.HasKey("Bullets"));
            Assert.Equal(1, level.Count("NO LIMIT BULLET"));
        }
    }

    [Fact]
    public void The_finish_shortcut_ends_the_level_as_the_goal_does_and_the_timer_stops()
    {
        // Three seconds on the clock: the shortcut must leave no time-up behind the level-complete panel.
        using var level = new Level { TuneTimer = t => t.timer = 3 }.Load().Play();
        ProgressStore.levelPlaying = 1;

        level.Run.Press("<Keyboard>/f");
        level.Step();

        Assert.Equal(GameManager.GameState.Finish, level.State);
        Assert.Equal(1, level.Events.CountOf("ISuccess"));
        Assert.False(level.Player.isPlaying);
        Assert.Equal(2, ProgressStore.LevelHighest);

        int before = level.Timer.currentTimer;
        level.Run.Release("<Keyboard>/f");
        level.Run.Press("<Gamepad>/leftTrigger");
        // Five seconds outlast the three on the clock, so a timer that kept running would have
        // caused a game over by now.
        level.StepSeconds(5f);
        Assert.Equal(before, level.Timer.currentTimer);
        Assert.Equal(GameManager.GameState.Finish, level.State);
        Assert.Equal(0, level.Events.CountOf("IGameOver"));
        Assert.Equal(1, level.Count("播放通关插屏")); // the second shortcut press adds nothing
    }

    [Fact]
    public void The_gamepad_left_trigger_is_the_finish_shortcut_too_and_works_in_any_state()
    {
        using var level = new Level().Load();
        // Play() was not called, so the shortcut is taken straight from the menu state.
        level.Run.Devices.SetValue("<Gamepad>/leftTrigger", 1);
        level.Step();
        Assert.Equal(GameManager.GameState.Finish, level.State);
        Assert.Equal(1, level.Count("播放通关插屏"));
    }

    [Fact]
    public void A_muted_finish_shortcut_hears_neither_f_nor_the_left_trigger()
    {
        // What the desktop host does without --dev.
        using var level = new Level();
        // The action is muted before the level loads, and the scene loaded afterwards must still
        // obey it.
        level.Run.Runtime.Services.Get<InputSystem>()!.MuteAction("PlayerControl", "FinishLevelShortcut");
        level.Load().Play();
        level.Run.Press("<Keyboard>/f");
        level.Run.Devices.SetValue("<Gamepad>/leftTrigger", 1);
        level.Step(3);
        Assert.Equal(GameManager.GameState.Playing, level.State);
        Assert.True(level.Player.isPlaying);
    }

    [Fact]
    public void The_broadcast_skips_inactive_objects_and_behaviours_created_during_it()
    {
        GameObject? spawned = null;
        using var level = new Level().Load();
        var sleeping = new GameObject("Sleeping", typeof(EventRecorder));
        // Switched off before play begins, so the IPlay broadcast must pass it by.
        sleeping.SetActive(false);
        var spawner = new GameObject("Spawner").AddComponent<SpawnOnPlay>();
        // This runs inside the spawner's own IPlay, which creates a new listener while the
        // broadcast is under way.
        spawner.Spawn = () => spawned = new GameObject("Late", typeof(EventRecorder));

        level.Play();

        Assert.Empty(sleeping.GetComponent<EventRecorder>()!.Received);
        Assert.NotNull(spawned);
        Assert.Empty(spawned!.GetComponent<EventRecorder>()!.Received);
        Assert.Equal(new[] { "IPlay" }, level.Events.Received);

        sleeping.SetActive(true);
        level.Manager.GameOver(true);
        // Once active again the object hears the next broadcast, but the IPlay it missed is not
        // delivered later.
        Assert.Equal(new[] { "IGameOver" }, sleeping.GetComponent<EventRecorder>()!.Received);
    }

    [Fact]
    public void A_level_without_listeners_or_menu_runs_every_sequence_and_logs_the_missing_menu()
    {
        using var level = new Level { WithPlayer = false, WithControllerInput = false }.Load();
        EngineObject.Destroy(level.Events.gameObject);
        EngineObject.Destroy(level.Timer.gameObject);
        // The step lets the two destructions take effect before any sequence runs.
        level.Step();

        level.Manager.StartGame();
        level.Manager.GameOver(true);
        level.Manager.Continue();
        // Past the 1.5 s resume delay, so the finish that follows starts from play.
        level.StepSeconds(1.6f);
        level.Manager.GameFinish(0);
        level.Manager.ResetLevel();
        level.Step();

        Assert.Equal(GameManager.GameState.Finish, level.State);
        // The missing menu is noted in the log without counting as an error.
        Assert.Empty(level.Run.Errors());
        Assert.Contains(level.Run.Log.Lines, l => l.Message.Contains("no MenuManager", StringComparison.Ordinal));
    }

    [Fact]
    public void The_chosen_character_replaces_the_scene_player_and_is_placed_at_the_start_point()
    {
        using var level = new Level();
        level.Run.Runtime.Templates.Register("Hero", () => new GameObject("Hero", typeof(Player)));
        // The chosen character is taken from a CharacterHolder, so the menu scene that creates it
        // has to load before the level.
        level.Run.AddScene("MainMenu", _ => new GameObject("Holder").AddComponent<CharacterHolder>().characters.Add(Resources.Load("Hero")!));
        level.Run.LoadScene("MainMenu");
        level.Load();

        Assert.Equal("Hero", level.Player.name);
        Assert.Equal(new Vector3(2, 1, 0), level.Player.transform.position);
        // The scene's own player must be gone and the controller must point at the replacement,
        // otherwise input would drive the wrong object.
        Assert.Null(GameObject.Find("Player"));
        Assert.Same(level.Player, level.Input.Player);
        Assert.Single(EngineObject.FindObjectsOfType<Player>());
    }

    [Fact]
    public void Each_end_of_play_sounds_and_mutes_the_music_as_it_should()
    {
        // The clips differ by name, which is how the sound counts and volumes below tell them
        // apart.
        static AudioClip Clip(string name) => new(name, 100, new float[1000]);
        using var level = new Level
        {
            TuneSound = s =>
            {
                s.soundLevelStart = Clip("levelStart");
                s.soundGameover = Clip("gameOver");
                s.soundGamefinish = Clip("levelComplete");
                s.musicsGame = Clip("musicGame");
            },
        }.Load();
        var music = SoundManager.Instance!;
        Assert.Equal(1, level.Sounds.Count("levelStart"));

        level.Play();
        Assert.Equal("musicGame", music.musicAudio!.clip!.Name);
        Assert.True(music.musicAudio.isPlaying);

        level.Manager.GameOver(true);
        Assert.Equal(0.5f, level.Sounds.VolumeOf("gameOver"));
        Assert.True(music.IsMusicPaused);

        level.Manager.Continue();
        level.StepSeconds(1.6f);
        Assert.False(music.IsMusicPaused);

        level.Manager.GameFinish(0);
        level.Step();
        Assert.Equal(0.3f, level.Sounds.VolumeOf("levelComplete"), 4);
        Assert.True(music.IsMusicPaused);
        // Pausing the music does not stop its source: it reports playing even while IsMusicPaused
        // is true.
        Assert.True(music.musicAudio.isPlaying);
    }

    [Fact]
    public void The_key_flag_is_stored_on_every_write()
    {
        using var level = new Level().Load();
        level.Manager.isHasKey = true;
        Assert.True(level.Manager.isHasKey);
        level.Manager.isHasKey = false;
        // The repeated write covers storing a value that is already there.
        level.Manager.isHasKey = false;
        Assert.False(level.Manager.isHasKey);
    }

    /// <summary>
    /// Listener that acts only on IPlay, running whatever the test put in Spawn; the other
    /// callbacks are empty because the interface requires them.
    /// </summary>
    private sealed class SpawnOnPlay : Behaviour, IListener
    {
        /// <summary>
        /// While this is null, IPlay does nothing, so it must be set before play begins.
        /// </summary>
        public Action? Spawn;

        public void IPlay() => Spawn?.Invoke();

        public void ISuccess()
        {
        }

        public void IPause()
        {
        }

        public void IUnPause()
        {
        }

        public void IGameOver()
        {
        }

        public void IOnRespawn()
        {
        }

        public void IOnStopMovingOn()
        {
        }

        public void IOnStopMovingOff()
        {
        }
    }
}
