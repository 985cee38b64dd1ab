/*
 * Links two trigger boxes through one Teleport and checks where the player or an object is sent.
 * The walking test goes through real input and contact, then follows the fade by watching
 * isPlaying and x; the others call the teleport directly with a chosen starting position. That
 * position is compared with the two ends to pick the destination, so the points are placed at the
 * player's own centre height.
 */
namespace Lanternfield.Game.Tests.world;

public class TeleportTests
{
    private static Teleport Pair(float x1, float x2)
    {
        var t = new GameObject("Teleport").AddComponent<Teleport>();
        t.position1 = Point("End1", x1).transform;
        t.position2 = Point("End2", x2).transform;
        return t;
    }

    private static GameObject Point(string name, float x)
    {
        // The box is a trigger, so the player walks into it without being blocked, and
        // TeleportPoint is what turns it into an end of the pair.
        var go = PlayerWorld.Box(name, new Vector2(x, PlayerWorld.PlayerHalfHeight), new Vector2(0.8f, 1.4f), Layers.IgnoreRaycast, trigger: true);
        go.AddComponent<TeleportPoint>();
        return go;
    }

    [Fact]
    public void Walking_into_one_end_fades_the_player_out_and_in_at_the_other()
    {
        using var w = MechanismWorld.Start(() => Pair(3, -30));
        ControllerInput.Instance!.MoveRight();
        // Control being taken away is the sign that the end has caught the player. The input is
        // released straight after, so no held direction pushes the player on arrival.
        Assert.True(w.Run.StepUntil(() => !w.Player.isPlaying, 120), "the player reaches the first end");
        ControllerInput.Instance!.StopMove();

        // About a third of a second to fade out, 1.2 s unseen, a third of a second to fade in.
        Assert.True(w.Run.StepUntil(() => w.X < -29, 30), $"moved to the far end after the fade (x {w.X})");
        Assert.Equal(-30, w.X, 3);
        w.StepSeconds(1.1f);
        Assert.False(w.Player.isPlaying);
        Assert.True(w.Run.StepUntil(() => w.Player.isPlaying, 40), "playable again after the fade in");

        // Standing in the far end does not send it back.
        w.StepSeconds(2);
        Assert.Equal(-30, w.X, 1);
        Assert.True(w.Player.isPlaying);
    }

    [Theory]
    [InlineData(4f, -10f)] // from exactly position1: to position2
    [InlineData(-10f, 4f)] // from position2: to position1
    [InlineData(0f, 4f)] // from anywhere else: to position1
    public void The_destination_is_the_far_end_of_position1_and_position1_otherwise(float from, float expected)
    {
        Teleport? pair = null;
        using var w = MechanismWorld.Start(() => pair = Pair(4, -10));
        var at = new Vector3(from, PlayerWorld.PlayerHalfHeight, 0);
        // The destination depends on the position passed in, not on where the player stands, so
        // the player need not be moved first.
        pair!.TeleportPlayer(at);
        w.StepSeconds(0.5f);
        Assert.Equal(expected, w.X, 3);
    }

    [Fact]
    public void An_object_sent_twice_in_a_row_moves_only_the_first_time()
    {
        Teleport? pair = null;
        using var w = MechanismWorld.Start(() => pair = Pair(4, -10));
        var crate = MechanismWorld.Marker("Crate", 4, PlayerWorld.PlayerHalfHeight);
        pair!.TeleportObj(pair.position1!.position, crate);
        Assert.Equal(-10, crate.transform.position.X);
        // These calls come with no steps between them, so the block does not depend on time. The
        // first send moves the crate from 4 to -10, the second is ignored, and the third takes it
        // back to 4.
        pair.TeleportObj(pair.position2!.position, crate);
        Assert.Equal(-10, crate.transform.position.X);
        pair.TeleportObj(pair.position2!.position, crate);
        Assert.Equal(4, crate.transform.position.X);
    }
}
