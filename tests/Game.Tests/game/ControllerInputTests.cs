/*
 * Checks how keys, on-screen button methods and the game state combine into the direction the
 * player receives. A test loads a Level, calls Play() where commands should take effect, presses
 * keys through the runner and steps frames so they are read, then compares the adapter's held
 * flags with the player's input. Two tests also listen to the static inputEvent to see the
 * messages themselves; it outlives the level, so they unsubscribe in a finally block.
 */
namespace Lanternfield.Game.Tests.game;

public class ControllerInputTests
{
    private const string Left = "<Keyboard>/leftArrow";
    private const string Right = "<Keyboard>/rightArrow";

    [Fact]
    public void Holding_right_then_left_keeps_moving_right()
    {
        using var level = new Level().Load().Play();
        level.Run.Press(Right);
        level.Step();
        // Right is still down when left is pressed, and the direction held first wins: both flags
        // are set, yet the input stays 1.
        level.Run.Press(Left);
        level.Step(3);

        Assert.Equal(1, level.Player.input.X);
        Assert.True(level.Player.isFacingRight);
        Assert.True(level.Input.isMovingLeft && level.Input.isMovingRight);
    }

    [Fact]
    public void Releasing_one_of_two_held_directions_stops_and_the_other_does_not_resume_until_pressed_again()
    {
        using var level = new Level().Load().Play();
        level.Run.Press(Right);
        level.Run.Press(Left);
        level.Step();
        // Letting go of one key clears both flags although left is still physically down. The five
        // frames show that a key merely held is not picked up again.
        level.Run.Release(Right);
        level.Step(5);

        Assert.Equal(Vector2.Zero, level.Player.input);
        Assert.False(level.Input.isMovingLeft || level.Input.isMovingRight);

        // A direction starts on a new press, so left has to go up and down again; both may happen
        // within one frame.
        level.Run.Release(Left);
        level.Run.Press(Left);
        level.Step();
        Assert.Equal(-1, level.Player.input.X);
        Assert.False(level.Player.isFacingRight);
    }

    [Theory]
    [InlineData(GameManager.GameState.Menu)]
    [InlineData(GameManager.GameState.Dead)]
    [InlineData(GameManager.GameState.Finish)]
    [InlineData(GameManager.GameState.Waiting)]
    public void Commands_outside_play_are_ignored_and_not_remembered(GameManager.GameState state)
    {
        using var level = new Level().Load().Play();
        var seen = new List<Vector2>();
        // The delegate is kept in a variable so that the finally block removes the same handler
        // that was added.
        ControllerInput.InputEvent record = d => seen.Add(d);
        ControllerInput.inputEvent += record;
        try
        {
            level.Manager.SetGameState(state);
            level.Run.Press(Right);
            level.Step();
            // Direct calls, as the on-screen buttons make them, pass the same state check as the
            // key press above.
            level.Input.MoveLeft();
            level.Input.FallDown();

            Assert.False(level.Input.isMovingLeft || level.Input.isMovingRight);
            Assert.Empty(seen);

            // Holding the key through the return to play does not move the player.
            level.Manager.SetGameState(GameManager.GameState.Playing);
            level.Step(3);
            Assert.Equal(Vector2.Zero, level.Player.input);
            Assert.Empty(seen);
        }
        finally
        {
            ControllerInput.inputEvent -= record;
        }
    }

    [Fact]
    public void StopMove_outside_play_leaves_the_held_flags()
    {
        using var level = new Level().Load().Play();
        level.Input.MoveRight();
        level.Manager.SetGameState(GameManager.GameState.Waiting);
        // The stop is ignored while Waiting, so the flag survives and is what lets movement return
        // after the state changes back.
        level.Input.StopMove();
        Assert.True(level.Input.isMovingRight);

        // Once play resumes the held direction is sent again, restoring movement cleared meanwhile.
        level.Player.StopMove();
        level.Manager.SetGameState(GameManager.GameState.Playing);
        level.Step();
        Assert.Equal(1, level.Player.input.X);
    }

    [Fact]
    public void On_screen_buttons_and_keys_send_the_same_directions_in_order()
    {
        using var level = new Level().Load().Play();
        var seen = new List<Vector2>();
        ControllerInput.InputEvent record = d => seen.Add(d);
        ControllerInput.inputEvent += record;
        try
        {
            // No frame passes between these three calls, yet each must give its own message; the
            // key events below need a step to be read.
            level.Input.MoveLeft();
            level.Input.StopMove();
            level.Input.FallDown();
            level.Run.Press(Right);
            level.Step();
            level.Run.Release(Right);
            level.Step();
        }
        finally
        {
            ControllerInput.inputEvent -= record;
        }

        // The frame the key went down also re-sent the held direction once.
        Assert.Equal(new Vector2[] { new(-1, 0), Vector2.Zero, new(0, -1), new(1, 0), new(1, 0), Vector2.Zero }, seen);
        Assert.Equal(Vector2.Zero, level.Player.input);
        Assert.True(level.Count("leftleft") >= 1);
    }

    [Fact]
    public void A_disabled_adapter_ignores_keys_while_the_finish_shortcut_still_works()
    {
        using var level = new Level().Load().Play();
        level.Input.enabled = false;
        // Disabling the adapter also switches off its own PlayerControl map. The F key still ends
        // the level below, so the shortcut does not depend on that map.
        Assert.False(level.Input.controls!.PlayerControl.enabled);

        level.Run.Press(Right);
        level.Step();
        Assert.Equal(Vector2.Zero, level.Player.input);

        level.Run.Press("<Keyboard>/f");
        level.Step();
        Assert.False(level.Player.isPlaying);
    }

    [Fact]
    public void Parachute_follows_the_players_permission_and_the_button_greys_out_with_it()
    {
        using var level = new Level().Load();
        var button = level.Input.parachuteBtn!;
        // The level is still in its menu here, so the parachute key must do nothing.
        level.Run.Press("<Keyboard>/l");
        level.Step();
        Assert.False(level.Player.isUsingPatachute);

        level.Play();
        // The key is released and pressed again so that a fresh press arrives during play.
        level.Run.Release("<Keyboard>/l");
        level.Step();
        level.Run.Press("<Keyboard>/l");
        level.Step();
        // Both the parachute and the button are compared with the player's own answer, so the test
        // holds whether or not this level permits a parachute.
        Assert.Equal(level.Player.canUseParachute(), level.Player.isUsingPatachute);
        Assert.Equal(level.Player.canUseParachute(), button.interactable);

        level.Run.Release("<Keyboard>/l");
        level.Step();
        Assert.False(level.Player.isUsingPatachute);
    }

    [Fact]
    public void The_overlay_shows_and_hides_and_the_buttons_switch()
    {
        using var level = new Level().Load();
        level.Input.btnJump = new GameObject("Jump");
        level.Input.btnRange = new GameObject("Range");
        var group = level.Input.canvasGroup!;

        level.Input.ShowController(false);
        // Alpha alone would leave an invisible overlay that still catches touches, so all three
        // settings must change together.
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksRaycasts));
        level.Input.ShowController(true);
        Assert.Equal((1f, true, true), (group.alpha, group.interactable, group.blocksRaycasts));

        level.Input.TurnJump(false);
        level.Input.TurnRange(false);
        Assert.False(level.Input.btnJump!.activeSelf || level.Input.btnRange!.activeSelf);
        level.Input.TurnJump(true);
        Assert.True(level.Input.btnJump.activeSelf);
    }

    [Fact]
    public void A_level_without_a_player_logs_it_and_commands_do_no_harm()
    {
        using var level = new Level { WithPlayer = false }.Load();
        // The text must equal a whole logged error, so rewording that message breaks this test.
        Assert.True(level.Run.Errors().Contains("There are no Player character on scene"), string.Join("\n", level.Run.Log.Lines));
        level.Manager.StartGame();
        level.Input.MoveRight();
        level.Input.Jump();
        level.Input.Parachute(true);
        level.Step(3);
        // The held flag is set even though there is no player to receive the direction.
        Assert.True(level.Input.isMovingRight);
    }
}
