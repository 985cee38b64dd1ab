/*
 * Every test gets its own runner from the constructor, which installs assets and content and
 * registers a recording host before any scene exists. Tests choose their settings, call
 * OpenLevelOne and then advance frames by hand, so 60 steps are one real second. The manager and
 * menu are looked up through static instances, which makes them usable only once the level is
 * loaded. Dispose clears the world before it releases the runner.
 */
namespace Lanternfield.Game.Tests.platform;

/// <summary>
/// The desktop shell in play, on the shipped "Level 1" with its real templates: assist speed and
/// invincibility, and the pause when the player steps away (focus lost, gamepad unplugged).
/// Fixed 1/60 s frames, seed 7, options in memory.
/// </summary>
public sealed class ShellPlayTests : IDisposable
{
    private readonly HeadlessRunner run;

    public ShellPlayTests()
    {
        run = new HeadlessRunner(new RunnerOptions { Seed = 7 });
        var root = ContentPaths.FindContentRoot();
        // The runner's collected errors go into the assert message, so a failed install shows its
        // cause instead of a bare false.
        Assert.True(AssetSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        run.Runtime.Services.Add<IHostActivity>(new RecordingActivity());
        Settings = GameSettings.Of(run.Runtime);
    }

    private GameSettings Settings { get; }

    /// <summary>
    /// Looked up anew on each use, so it follows the current instance after a level is restarted.
    /// </summary>
    private GameManager Manager => GameManager.Instance!;

    private MenuManager Menu => MenuManager.Instance!;

    private ApplicationState App => run.Runtime.Services.Get<ApplicationState>()!;

    public void Dispose()
    {
        World.RemoveAll(run);
        run.Dispose();
    }

    /// <summary>
    /// With play set to false it returns one frame after loading, while the opening is still
    /// running; otherwise it waits until the manager reports Playing.
    /// </summary>
    private void OpenLevelOne(bool play = true)
    {
        Assert.True(run.LoadScene("Level 1"), string.Join("\n", run.Errors()));
        run.Step();
        if (play)
        {
            Assert.True(run.StepUntil(() => Manager.State == GameManager.GameState.Playing, 300), "play begins within 5 real seconds of the level opening (at half speed its 2 s take 4)");
        }
    }

    /// <summary>
    /// The last two rows check the limits: 0.44 is raised to 0.5 and 1.3 is lowered to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(0.44f, 0.5f)]
    [InlineData(1.3f, 1f)]
    public void Assist_speed_scales_game_time_and_outlives_a_pause_and_a_scene_change(float chosen, float expected)
    {
        Settings.SetAssistSpeed(chosen);
        OpenLevelOne();
        float before = Time.time;
        // Sixty frames are one real second, so the game time gained equals the speed itself, for
        // example 0.7 s at 0.7.
        run.Step(60);
        Assert.True(Math.Abs(Time.time - before - expected) < 0.01f, $"one real second gave {Time.time - before:0.000} s of game time, expected {expected}");

        // The pause sets the time scale back to 1 when it ends; the assist stays.
        Menu.Pause();
        run.Step();
        // Pause is a toggle: the first call stopped the game and this one resumes it.
        Menu.Pause();
        // The assist lives in the clock's speedMultiplier and not in timeScale, which is why a
        // time scale of 1 can go with slowed game time.
        Assert.Equal(1f, Time.timeScale);
        before = Time.time;
        run.Step(60);
        Assert.True(Math.Abs(Time.time - before - expected) < 0.01f, $"after the pause one second gave {Time.time - before:0.000} s");

        Menu.RestartGame();
        // The pattern also accepts a missing instance, so the wait cannot throw if there is no
        // manager while the scene is being replaced.
        Assert.True(run.StepUntil(() => GameManager.Instance is { State: GameManager.GameState.Playing }, 300), "the restarted level plays");
        Assert.Equal(expected, run.Runtime.Clock.speedMultiplier, 3);
    }

    [Fact]
    public void Locked_assist_plays_at_full_speed_and_without_invincibility_whatever_was_chosen()
    {
        Settings.SetAssistSpeed(0.5f);
        Settings.SetAssistInvincible(true);
        Settings.AssistLocked = true;
        // Applied after the lock is set, so that the lock overrides the 0.5 speed and the
        // invincibility chosen above.
        Settings.Apply();
        OpenLevelOne();
        float before = Time.time;
        run.Step(60);
        Assert.Equal(1f, Time.time - before, 2);
        Assert.False(Manager.Player!.GodMode);
    }

    [Fact]
    public void Invincibility_keeps_god_mode_on_through_hits_but_a_fall_into_a_dead_zone_still_ends_the_run()
    {
        Settings.SetAssistInvincible(true);
        OpenLevelOne();
        var player = Manager.Player!;
        run.Step();
        Assert.True(player.GodMode, "the assist turns god mode on at once");
        int health = player.Health;
        player.TakeDamage(1, Vector2.Zero, null!, Vector3.Zero);
        // Half a second passes so that god mode is checked well after the hit and not just in its
        // own frame.
        run.Step(30);
        Assert.Equal(health, player.Health);
        Assert.True(player.GodMode);

        var pit = new GameObject("Pit") { tag = "DeadZone" };
        // The trigger is centred on the player, so contact needs no movement. The run ends through
        // the zone's tag, although damage is ignored.
        pit.transform.position = player.transform.position;
        var box = pit.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(4, 4);
        Assert.True(run.StepUntil(() => Manager.State == GameManager.GameState.Dead, 30), $"the fall counts; state is {Manager.State}");
    }

    [Fact]
    public void Losing_the_focus_in_play_opens_the_pause_panel_once_and_never_during_the_opening()
    {
        // Stops in the opening, where the state is not yet Playing and lost focus must leave the
        // pause panel closed.
        OpenLevelOne(play: false);
        App.Focused = false;
        run.Step(10);
        Assert.False(Menu.GamePause!.activeSelf, "no pause over the start panel");
        App.Focused = true;
        Assert.True(run.StepUntil(() => Manager.State == GameManager.GameState.Playing, 180), "play begins");
        Assert.Equal(1f, Time.timeScale);

        App.Focused = false;
        run.Step();
        Assert.True(Menu.GamePause!.activeSelf, "focus lost in play pauses");
        Assert.Equal(0f, Time.timeScale);

        // Coming back leaves the pause up for the player; leaving again does not toggle it off.
        App.Focused = true;
        // The regained focus has to last a frame, so that the next loss is seen as a new one. A
        // plain toggle would then close the panel.
        run.Step();
        App.Focused = false;
        run.Step();
        Assert.True(Menu.GamePause.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Hints_name_the_control_of_the_device_used_last_with_the_players_bindings()
    {
        var table = TextTable.Of(run.Runtime);
        Assert.Equal("Press Space (or the up button). Hold it to jump higher.", table.Get("tutorial.jumpText"));

        // Any press makes its device the source of the hints. The west button is X on the pad, so
        // the strike hint names X while jump names A.
        run.Press("<Gamepad>/buttonWest");
        run.Step();
        run.Release("<Gamepad>/buttonWest");
        run.Step();
        Assert.StartsWith("Press A ", table.Get("tutorial.jumpText"), StringComparison.Ordinal);
        Assert.StartsWith("Press X ", table.Get("tutorial.strikeText"), StringComparison.Ordinal);

        // The key is built from map, action and default path, and the value is the path that
        // replaces it.
        Settings.SetBindingOverrides(new Dictionary<string, string> { [InputSystem.OverrideKey("PlayerControl", "Jump", "<Keyboard>/space")] = "<Keyboard>/w" });
        // The pad was used last, so a keyboard press is needed before the hint can name the new W
        // binding.
        run.Press("<Keyboard>/k");
        run.Step();
        Assert.StartsWith("Press W ", table.Get("tutorial.jumpText"), StringComparison.Ordinal);
        Settings.SetLanguage(GameSettings.Chinese);
        // No step is needed after the language change, because the hint text is put together when
        // it is asked for.
        Assert.StartsWith("按 W ", table.Get("tutorial.jumpText"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_gamepad_unplugged_in_play_pauses_and_one_plugged_in_drives_the_player_at_once()
    {
        OpenLevelOne();
        var devices = run.Runtime.Services.Get<InputSystem>()!.Devices;
        devices.GamepadConnected = true;
        // One frame lets the game notice the pad before the stick is pressed.
        run.Step();
        float x = Manager.Player!.transform.position.X;
        run.Press("<Gamepad>/leftStick/right");
        run.Step(30);
        run.Release("<Gamepad>/leftStick/right");
        Assert.True(Manager.Player.transform.position.X > x + 0.5f, "the new pad runs the player right");
        Assert.False(Menu.GamePause!.activeSelf);

        devices.GamepadConnected = false;
        run.Step();
        Assert.True(Menu.GamePause.activeSelf, "unplugging the pad in play pauses");
        Assert.Equal(0f, Time.timeScale);
    }
}
