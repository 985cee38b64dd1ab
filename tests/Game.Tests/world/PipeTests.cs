/*
 * Checks the pipe's trip from entry to exit, and the cases where it must not take the player.
 * OnPipe builds a pipe with the player standing on it at a chosen sideways offset and an exit
 * marker at (5, 6); the tests then send input through ControllerInput. An accepted FallDown puts
 * the game into Waiting at once, the player glides down for 1 s and appears at the exit, and play
 * resumes half a second later.
 */
namespace Lanternfield.Game.Tests.world;

public class PipeTests
{
    private const float PipeX = -20, PipeTop = 1;

    /// <summary>
    /// offset is the player's sideways distance from the pipe's centre. The pipe is kept in a local
    /// first because a lambda cannot assign an out parameter.
    /// </summary>
    private static PlayerWorld OnPipe(float offset, out PipeController pipe)
    {
        PipeController? made = null;
        var w = MechanismWorld.Start(
            () =>
            {
                var go = MechanismWorld.Slab("Pipe", PipeX, PipeTop, width: 2);
                // The mouth's origin sits half a unit under its top: a cast that starts inside the
                // player's box would not see it.
                go.transform.position = new Vector3(PipeX, PipeTop - 0.5f, 0);
                // With the origin at 0.5, this puts the box's centre at 0.75; the slab is half a
                // unit thick, so its top stays at 1.
                go.GetComponent<BoxCollider2D>()!.offset = new Vector2(0, 0.25f);
                made = go.AddComponent<PipeController>();
                made.playerLayer = 1 << GameLayers.Player;
                made.nextPoint = MechanismWorld.Marker("Exit", 5, 6).transform;
            },
            player: new Vector2(PipeX + offset, PipeTop + PlayerWorld.PlayerHalfHeight + 0.01f));
        pipe = made!;
        return w;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(-0.4f)]
    public void Down_on_the_pipe_takes_the_player_in_and_out_at_the_next_point(float offset)
    {
        using var w = OnPipe(offset, out _);
        Assert.True(w.Player.isGrounded, "the player stands on the pipe");
        ControllerInput.Instance!.FallDown();

        Assert.Equal(GameManager.GameState.Waiting, w.Manager.State);
        // An exact match with no frame stepped: entering has to snap the player onto the centre
        // line, even from 0.4 to the side.
        Assert.Equal(PipeX, w.X);
        Assert.True(w.Player.isMovingInPipe);
        float y0 = w.Player.transform.position.Y;
        w.StepSeconds(0.9f);
        Assert.Equal(PipeX, w.X);
        Assert.True(y0 - w.Player.transform.position.Y > 1.2f, "it glides down into the pipe");
        Assert.Equal(GameManager.GameState.Waiting, w.Manager.State);

        // 12 frames are 0.2 s, taking the trip from 0.9 s to 1.1 s, just past its 1 s end.
        Assert.True(w.Run.StepUntil(() => !w.Player.isMovingInPipe, 12), "it leaves the pipe after 1 s");
        Assert.Equal(5, w.X, 2);
        Assert.Equal(GameManager.GameState.Waiting, w.Manager.State);

        // Play resumes 1.5 s after entry; by then the player has dropped out of the exit.
        Assert.True(w.Run.StepUntil(() => w.Manager.State == GameManager.GameState.Playing, 35), "playing again 0.5 s after coming out");
        Assert.True(w.Player.transform.position.Y < 6, "it leaves the exit falling");
        w.StepSeconds(1.5f);
        Assert.True(w.Player.isGrounded);
        Assert.Empty(w.Run.Errors());
    }

    /// <summary>
    /// Together with the accepted 0.4, these rows place the limit between 0.4 and 0.45 on the right
    /// and between 0.4 and 0.5 on the left.
    /// </summary>
    [Theory]
    [InlineData(0.45f)]
    [InlineData(-0.5f)]
    public void A_player_off_the_centre_line_is_not_taken_in(float offset)
    {
        using var w = OnPipe(offset, out _);
        float x = w.X;
        ControllerInput.Instance!.FallDown();
        w.Step(30);
        Assert.Equal(GameManager.GameState.Playing, w.Manager.State);
        Assert.False(w.Player.isMovingInPipe);
        Assert.Equal(x, w.X, 3);
    }

    [Fact]
    public void Left_right_and_a_pipe_that_is_not_in_use_do_nothing()
    {
        using var w = OnPipe(0, out var pipe);
        ControllerInput.Instance!.MoveLeft();
        ControllerInput.Instance!.StopMove();
        Assert.Equal(GameManager.GameState.Playing, w.Manager.State);

        var scenery = new GameObject("Scenery");
        // Made inactive first so that use is already false when the component wakes; it then has
        // to remove itself within a frame.
        scenery.SetActive(false);
        var unused = scenery.AddComponent<PipeController>();
        unused.use = false;
        scenery.SetActive(true);
        w.Step();
        Assert.False(unused);
        Assert.True(pipe);
    }
}
