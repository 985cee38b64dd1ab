/*
 * Presses real device controls and checks what the player does when DesktopInput works beside
 * ControllerInput. World builds the player world with the overlay that holds both components, or
 * the adapter alone. Controls stay down until released, and a press or release reaches the player
 * only when a frame is stepped, so tests step before reading input. The main rules covered are
 * that down drops through platforms, that a direction still held comes back after a start, pause
 * or respawn, and that two controls for one direction count as one.
 */
namespace Lanternfield.Game.Tests.ui;

/// <summary>The desktop input component beside the input adapter, driven through the devices as a player would.</summary>
public class DesktopInputTests
{
    /// <summary>
    /// The right arrow is on the player's own map and D on the desktop map, so choosing between
    /// them chooses the route under test. Swapping them would leave the mixed cases checking one
    /// map only.
    /// </summary>
    private const string Right = "<Keyboard>/rightArrow";
    private const string D = "<Keyboard>/d";
    private const string PadRight = "<Gamepad>/dpad/right";
    private const string StickRight = "<Gamepad>/leftStick/right";

    /// <summary>The player world with the control overlay: the adapter and, unless told not to, the desktop component.</summary>
    private static PlayerWorld World(Vector2? start = null, bool desktop = true)
    {
        var w = new PlayerWorld
        {
            Extra = () =>
            {
                var overlay = new GameObject("Controller", typeof(CanvasGroup), typeof(ControllerInput));
                if (desktop)
                {
                    overlay.AddComponent<DesktopInput>();
                }
            },
        };
        // With no start given, PlayerWorld keeps its own default position.
        if (start is { } s)
        {
            w.PlayerStart = s;
        }

        return w.Load();
    }

    [Theory]
    [InlineData("<Keyboard>/downArrow")]
    [InlineData("<Keyboard>/s")]
    [InlineData("<Gamepad>/dpad/down")]
    [InlineData("<Gamepad>/leftStick/down")]
    public void Down_drops_through_a_one_way_platform(string control)
    {
        // On the one-way platform (top y 3, x −8 to −4).
        using var w = World(new Vector2(-6, 3 + PlayerWorld.PlayerHalfHeight + 0.01f)).Play();
        Assert.True(w.Mover.below && w.Feet > 2.9f, $"stands on the platform, feet {w.Feet}");
        w.Run.Press(control);
        // A fall of 3 units takes about 24 frames, so 40 leave time to land.
        w.Step(40);
        Assert.True(w.Feet < 0.1f, $"{control}: expected to drop to the floor, feet at {w.Feet}");
    }

    [Fact]
    public void After_down_is_let_go_the_next_fall_onto_a_one_way_platform_lands_on_it()
    {
        using var w = World(new Vector2(-6, 3 + PlayerWorld.PlayerHalfHeight + 0.01f)).Play();
        w.Run.Press("<Keyboard>/downArrow");
        // The key is down for only six frames, yet the drop that has begun must finish after it is
        // let go.
        w.Step(6);
        w.Run.Release("<Keyboard>/downArrow");
        w.Step(40);
        Assert.True(w.Feet < 0.1f, $"expected to drop to the floor, feet at {w.Feet}");

        // Dropped from above, as from a hop off an enemy: the platform holds this time.
        w.Player.transform.position = new Vector3(-6, 5, 0);
        // A down command left over from the first drop would let the player through the platform
        // again.
        w.Step(60);
        Assert.True(w.Mover.below && w.Feet > 2.9f, $"expected to land on the platform, feet at {w.Feet}");
    }

    [Fact]
    public void Down_while_running_drops_through_and_the_run_goes_on_when_down_is_let_go()
    {
        using var w = World(new Vector2(-7, 3 + PlayerWorld.PlayerHalfHeight + 0.01f)).Play();
        w.Run.Press(D);
        w.Step(3);
        w.Run.Press("<Keyboard>/s");
        // In these 13 frames the run covers at most 0.65 units, so the player is still far from
        // the platform's end, and being lower can only come from dropping through.
        w.Step(10);

        // Through the platform, not off its end (at x −4).
        Assert.True(w.Feet < 2.8f && w.X < -5, $"expected to drop through the platform, feet at {w.Feet}, x {w.X}");
        w.Step(30);
        Assert.True(w.Feet < 0.1f, $"expected to land on the floor, feet at {w.Feet}");
        // While S is down the run is suspended, although D is still held.
        Assert.Equal(0, w.Player.input.X);
        w.Run.Release("<Keyboard>/s");
        w.Step();
        // D was not pressed again: the component must notice that it is still held and send the
        // direction anew.
        Assert.Equal(1, w.Player.input.X);
    }

    [Fact]
    public void Down_on_the_shipped_pipe_takes_the_player_through_it()
    {
        GameObject? exit = null;
        using var w = new ShippedCharacterWorld(
            start: new Vector2(3, 1.51f),
            extra: () =>
            {
                new GameObject("Controller", typeof(CanvasGroup), typeof(ControllerInput), typeof(DesktopInput));
                // The pipe's top is at y 1.5, and the start at 1.51 puts the player on it. Its
                // nextPoint is set to an exit far to the left, so arriving there cannot be
                // confused with falling off the side.
                var pipe = ShippedCharacterWorld.Place("Pipe", 3, 1);
                exit = new GameObject("Exit");
                exit.transform.position = new Vector3(-10, 0.01f, 0);
                pipe.GetComponent<PipeController>()!.nextPoint = exit.transform;
            }).Play();
        Assert.True(w.Mover.below && MathF.Abs(w.Feet - 1.5f) < 0.05f, $"stands on the pipe, feet {w.Feet}");
        w.Run.Press("<Keyboard>/s");
        w.Step(2);
        // Waiting is the state during the trip, so two frames after the press the pipe has already
        // taken over.
        Assert.Equal(GameManager.GameState.Waiting, GameManager.Instance!.State);
        // Let go during the trip, so the key is up when the player comes out; the trip must finish
        // without it.
        w.Run.Release("<Keyboard>/s");
        Assert.True(w.Run.StepUntil(() => GameManager.Instance!.State == GameManager.GameState.Playing, 120), "comes out");
        Assert.Equal(-10f, w.Player.transform.position.X, 1);
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void Down_pressed_in_the_pause_panel_moves_the_focus_only()
    {
        // On the one-way platform, paused: S walks the menu and must not drop the player on resume.
        using var w = World(new Vector2(-6, 3 + PlayerWorld.PlayerHalfHeight + 0.01f)).Play();
        // Both keys go down and up again within the pause, so nothing is held when time runs again
        // and no command may be left over.
        Time.timeScale = 0;
        w.Run.Press("<Keyboard>/s");
        w.Run.Press(D);
        w.Step(3);
        w.Run.Release("<Keyboard>/s");
        w.Run.Release(D);
        w.Step(3);
        Time.timeScale = 1;
        w.Step(20);
        Assert.True(w.Feet > 2.9f && w.Mover.below, $"still on the platform, feet {w.Feet}");
        Assert.Equal(0, w.Player.input.X);
    }

    [Fact]
    public void Down_on_solid_ground_only_stops_the_run()
    {
        using var w = World().Play();
        w.Run.Press("<Keyboard>/s");
        w.Step(20);
        Assert.True(w.Mover.below);
        // Down on a solid floor must neither sink the player nor lift him.
        Assert.Equal(PlayerWorld.FloorTop, w.Feet, 2);
    }

    [Theory]
    [InlineData(Right, true, true)] // the player's own map, re-issued
    [InlineData(D, true, true)] // the desktop map
    [InlineData(PadRight, true, true)]
    [InlineData(Right, false, false)] // without the component the adapter forgets it, as it always did
    public void A_direction_held_through_the_start_panel_runs_when_play_starts(string control, bool desktop, bool runs)
    {
        using var w = World(desktop: desktop);
        w.Run.Press(control);
        w.Step(30);
        // Before play starts the held key must not reach the player.
        Assert.Equal(0, w.Player.input.X);
        float x0 = w.X;
        w.Manager.StartGame();
        // The key is not pressed again after StartGame, so the direction can come only from
        // noticing that it is still held. One frame must be enough.
        w.Step();
        Assert.Equal(runs ? 1 : 0, w.Player.input.X);
        w.Step(30);
        // At 3 units a second, 30 frames give about 1.5 units, so more than 1 is a real run and
        // not a single stray frame.
        Assert.Equal(runs, w.X > x0 + 1);
    }

    [Theory]
    [InlineData("respawn")]
    [InlineData("resume")]
    public void A_direction_held_through_a_respawn_or_a_pause_runs_when_play_comes_back(string how)
    {
        using var w = World().Play();
        w.Run.Press(D);
        w.Step(5);
        Assert.Equal(1, w.Player.input.X);
        if (how == "respawn")
        {
            w.Manager.GameOver(true);
            w.Step(30);
            Assert.Equal(0, w.Player.input.X);
            w.Manager.Continue();
            // Play does not return at once after Continue, so the test waits up to 200 frames for
            // it.
            Assert.True(w.Run.StepUntil(() => w.Manager.State == GameManager.GameState.Playing, 200), "play comes back");
        }
        else
        {
            // What the pause button does.
            ControllerInput.Instance!.StopMove();
            Time.timeScale = 0;
            w.Step(30);
            Assert.Equal(0, w.Player.input.X);
            Time.timeScale = 1;
        }

        // The direction is sent again during a frame, so one step is needed before it shows.
        w.Step();
        Assert.Equal(1, w.Player.input.X);
    }

    [Theory]
    [InlineData(Right, D, Right, true)] // keyboard arrow and D: letting go of one keeps running
    [InlineData(Right, D, D, true)]
    [InlineData(Right, PadRight, Right, true)] // keyboard and pad
    [InlineData(StickRight, D, StickRight, true)]
    public void The_same_direction_on_two_controls_survives_letting_go_of_one(string first, string second, string released, bool running)
    {
        using var w = World().Play();
        w.Run.Press(first);
        w.Step();
        // A separate frame for each press makes the order definite: the second control joins a run
        // that is already going.
        w.Run.Press(second);
        w.Step();
        w.Run.Release(released);
        w.Step();
        Assert.Equal(running ? 1 : 0, w.Player.input.X);

        // Lets go of whichever control is still down. Only now may the run end, so neither control
        // leaves a stuck direction behind.
        w.Run.Release(released == first ? second : first);
        w.Step();
        Assert.Equal(0, w.Player.input.X);
    }

    [Fact]
    public void Two_directions_on_two_maps_still_follow_the_adapter_rule()
    {
        // → on the player's map, A on the desktop map: letting go of one stops everything.
        using var w = World().Play();
        w.Run.Press(Right);
        w.Run.Press("<Keyboard>/a");
        w.Step();
        w.Run.Release("<Keyboard>/a");
        w.Step(3);
        // The right arrow is still down, yet the run stays stopped for three frames: with two
        // opposed directions the component must not bring the remaining one back.
        Assert.Equal(0, w.Player.input.X);
    }

    [Theory]
    [InlineData(false, 0)] // the pad alone: unplugging it lets go
    [InlineData(true, 1)] // D still held on the keyboard keeps the run
    public void Unplugging_the_gamepad_lets_go_of_what_it_held(bool keyboardToo, int expected)
    {
        using var w = World().Play();
        w.Run.Press(StickRight);
        if (keyboardToo)
        {
            w.Run.Press(D);
        }

        w.Step(3);
        Assert.Equal(1, w.Player.input.X);
        // Lets go of all the pad's controls at once, as when it is unplugged, without a release
        // for the stick itself.
        w.Run.Devices.ReleaseDevice("<Gamepad>");
        w.Step(3);
        // With D also down the run must not break, because the keyboard still holds the same
        // direction.
        Assert.Equal(expected, w.Player.input.X);
    }
}
