/*
 * Loads mechanism templates by name from Resources, places them in a world started with content:
 * true, and checks that they work once wired up. A test hands MechanismWorld.Start a callback that
 * places the templates and sets the references between them, such as a pipe's exit or a lever's
 * platform. It then drives the mechanism through player input, a hit or a moved player, steps
 * frames, reads the result from the components and finishes by checking that the run logged no
 * errors.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>The shipped mechanism templates with the real art, sounds and animations.</summary>
public class MechanismTemplateTests
{
    private static GameObject Place(string template, float x, float y) =>
        EngineObject.Instantiate(Resources.Load(template)!, new Vector3(x, y, 0), Quaternion.Identity);

    /// <summary>
    /// Height of the player's origin above the surface it stands on; the extra 0.01 starts it just
    /// clear of that surface. On the pipe, whose top is at 1, the start height is 1 + Stand.
    /// </summary>
    private const float Stand = PlayerWorld.PlayerHalfHeight + 0.01f;

    [Fact]
    public void The_pipe_takes_the_player_to_its_exit()
    {
        using var w = MechanismWorld.Start(
            () => Place("Pipe", -20, 0.5f).GetComponent<PipeController>()!.nextPoint = MechanismWorld.Marker("Exit", 6, 4).transform,
            player: new Vector2(-20.2f, 1 + Stand),
            content: true);
        Assert.True(w.Player.isGrounded, $"the player stands on the pipe (feet {w.Feet})");
        ControllerInput.Instance!.FallDown();
        // Checked before a frame is stepped, so FallDown itself has to start the trip and put the
        // game into Waiting.
        Assert.Equal(GameManager.GameState.Waiting, w.Manager.State);
        Assert.True(w.Run.StepUntil(() => w.Manager.State == GameManager.GameState.Playing, 100));
        Assert.Equal(6, w.X, 2);
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void The_teleporter_links_its_two_points()
    {
        using var w = MechanismWorld.Start(
            () =>
            {
                var t = Place("Teleport", 0, 0).GetComponent<Teleport>()!;
                t.position1 = Place("TeleportPoint", 2, 0).transform;
                t.position2 = Place("TeleportPoint", -30, PlayerWorld.PlayerHalfHeight).transform;
            },
            content: true);
        ControllerInput.Instance!.MoveRight();
        // Running right cannot lower X, so a value under -29 proves the jump to the far point at
        // -30; the spare unit allows for running on after arrival.
        Assert.True(w.Run.StepUntil(() => w.X < -29, 180), $"arrived at the far point (x {w.X})");
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void The_switch_runs_its_wheeled_platform_and_shows_it()
    {
        PlatformControllerSwitcher? lever = null;
        PlatformController? platform = null;
        using var w = MechanismWorld.Start(
            () =>
            {
                platform = Place("WheelPlatform", 20, 4).GetComponent<PlatformController>()!;
                lever = Place("PlatformSwitch", 5, 0).GetComponent<PlatformControllerSwitcher>()!;
                lever.targetControl = platform;
            },
            content: true);
        var wheel = platform!.transform.Find("WheelLeft")!;
        var sprite = lever!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("mechanisms/switch_off", sprite.sprite!.Name);
        lever.TakeDamage(1, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        w.StepSeconds(0.5f);
        Assert.Equal("mechanisms/switch_on", sprite.sprite!.Name);
        // The platform was placed at x 20, so it has to cover more than half a unit in the half
        // second after the hit.
        Assert.True(platform.transform.position.X > 20.5f);
        Assert.NotEqual(0f, wheel.eulerAngles.Z);
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void The_pulley_pair_sinks_under_the_player_and_its_rope_follows()
    {
        TruckleController? pair = null;
        using var w = MechanismWorld.Start(
            () => pair = Place("PulleyPlatforms", -30, 3).GetComponent<TruckleController>()!,
            player: new Vector2(-32, 3.0625f + Stand),
            content: true);
        w.StepSeconds(1);
        Assert.True(pair!.isPlayerStand && !pair.isPlayerStandOnRight);
        Assert.True(pair.leftPlatform!.position.Y < 2.2f && pair.rightPlatform!.position.Y > 3.8f);
        var rope = pair.GetComponent<LineRenderer>()!;
        // Compared exactly while the pair is in motion: the rope has to be updated after the
        // platforms move in a frame, or this point would lag behind.
        Assert.Equal(pair.rightPlatform.position, rope.GetPosition(3));
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void The_cycling_platforms_and_the_dark_room_work_from_their_templates()
    {
        GameObject? cycle = null;
        DarkRoomTrigger? room = null;
        using var w = MechanismWorld.Start(
            () =>
            {
                cycle = Place("CyclingPlatforms", 20, 3);
                room = Place("DarkRoom", 6, 2).GetComponent<DarkRoomTrigger>()!;
            },
            content: true);
        int Shown() => cycle!.GetComponentsInChildren<BoxCollider2D>().Length;
        Assert.Equal(2, Shown());
        Assert.Equal(new Vector3(6, 4, 1), room!.transform.localScale);
        var cover = room.GetComponent<SpriteRenderer>()!;
        Assert.Equal(1f, cover.color.a);

        // Puts the player one unit from the room's origin at x 6, inside its six-unit width, so
        // the cover has to fade out within 0.6 s.
        w.Player.transform.position = new Vector3(5, w.Player.transform.position.Y, 0);
        w.StepSeconds(0.6f);
        Assert.Equal(0f, cover.color.a, 3);
        Assert.Equal(2, Shown());
        Assert.Empty(w.Run.Errors());
    }
}
