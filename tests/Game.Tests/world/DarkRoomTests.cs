/*
 * Checks the cover of a dark room, which fades as the player enters and fades back as he leaves.
 * Room builds the trigger with a sprite, a tilemap or both, and the tests teleport bodies across
 * its edge and read the alpha of the renderers. ToFill goes from clear to opaque inside, and
 * ToTransparent the other way round.
 */
namespace Lanternfield.Game.Tests.world;

public class DarkRoomTests
{
    private static DarkRoomTrigger Room(DarkRoomTrigger.Type type, bool sprite, bool tiles)
    {
        // Centre 4 and width 4 put the room's edges at x 2 and x 6.
        var go = PlayerWorld.Box("Room", new Vector2(4, 2), new Vector2(4, 4), Layers.IgnoreRaycast, trigger: true);
        if (sprite)
        {
            go.AddComponent<SpriteRenderer>();
        }

        if (tiles)
        {
            go.AddComponent<Tilemap>();
            go.AddComponent<TilemapRenderer>();
        }

        var room = go.AddComponent<DarkRoomTrigger>();
        // Set after AddComponent, so code that runs during the add still sees the default type.
        room.type = type;
        return room;
    }

    [Theory]
    [InlineData(DarkRoomTrigger.Type.ToFill, true, false, 0f, 1f)]
    [InlineData(DarkRoomTrigger.Type.ToTransparent, true, false, 1f, 0f)]
    [InlineData(DarkRoomTrigger.Type.ToTransparent, false, true, 1f, 0f)]
    [InlineData(DarkRoomTrigger.Type.ToFill, true, true, 0f, 1f)]
    public void The_cover_fades_in_half_a_second_on_entry_and_back_on_exit(DarkRoomTrigger.Type type, bool sprite, bool tiles, float outside, float inside)
    {
        DarkRoomTrigger? room = null;
        using var w = MechanismWorld.Start(() => room = Room(type, sprite, tiles), player: new Vector2(-2, PlayerWorld.PlayerHalfHeight + 0.01f));
        var go = room!.gameObject;
        // Takes the base Renderer, so one loop can check sprite and tilemap covers alike.
        float Alpha(Renderer? r) => r!.color.a;
        var renderers = new List<Renderer>();
        if (sprite)
        {
            renderers.Add(go.GetComponent<SpriteRenderer>()!);
        }

        if (tiles)
        {
            renderers.Add(go.GetComponent<TilemapRenderer>()!);
        }

        foreach (var r in renderers)
        {
            Assert.Equal(outside, Alpha(r));
        }

        // Step in: the body's edge crosses the room's edge at x 2.
        w.Player.transform.position = new Vector3(3, w.Player.transform.position.Y, 0);
        // Halfway through the half-second fade alpha should be near 0.5; the wide band leaves room
        // for the frame on which contact begins, yet still rejects an instant switch.
        w.StepSeconds(0.25f);
        foreach (var r in renderers)
        {
            Assert.InRange(Alpha(r), 0.2f, 0.8f);
        }

        // Brings the total to 0.55 s, just past the end of the fade.
        w.StepSeconds(0.3f);
        foreach (var r in renderers)
        {
            Assert.Equal(inside, Alpha(r), 3);
        }

        w.Player.transform.position = new Vector3(-3, w.Player.transform.position.Y, 0);
        w.StepSeconds(0.6f);
        foreach (var r in renderers)
        {
            Assert.Equal(outside, Alpha(r), 3);
        }
    }

    [Fact]
    public void Objects_on_other_layers_leave_the_cover_alone_and_overPlayer_draws_it_on_Top()
    {
        DarkRoomTrigger? room = null;
        using var w = MechanismWorld.Start(() =>
        {
            room = Room(DarkRoomTrigger.Type.ToTransparent, true, false);
            room.overPlayer = true;
        });
        var sprite = room!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Top", sprite.sortingLayerName);
        Assert.Equal(-10, sprite.sortingOrder);

        var crate = PlayerWorld.Box("Crate", new Vector2(-6, 1), new Vector2(0.5f, 0.5f));
        // The body lets the physics report the crate's overlap with the trigger; without one, an
        // unchanged cover could merely mean that no contact was seen.
        crate.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        crate.transform.position = new Vector3(4, 1, 0);
        w.StepSeconds(0.6f);
        // Compared without tolerance, so even the start of a fade would fail.
        Assert.Equal(1f, sprite.color.a);
    }
}
