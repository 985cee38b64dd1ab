/*
 * Plays the hazards of the shipped level with the real player: dark rooms, laser roofs, fences and
 * frost mines. Each test loads the level through LevelPlay, finds its objects by component, puts
 * the player near one with PlaceAt and drives him by input or steps. The outcome is read from
 * cover alpha, from health, which starts at three hearts, or from position.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>
/// "Level 11" as shipped, the dark depths: its rooms darken and clear as the player comes and
/// goes, its laser roofs spare a short hop and burn a full jump, its fences are drawn and hurt,
/// and its frost mines freeze the player.
/// </summary>
public class LevelElevenTests
{
    [Fact]
    public void Dark_rooms_clear_or_fill_while_the_player_is_inside_and_turn_back_when_he_leaves()
    {
        using var level = new LevelPlay(scene: "Level 11");
        // Sorted by x so that the indexes below mean left to right; the middle room is counted but
        // not visited.
        var rooms = EngineObject.FindObjectsOfType<DarkRoomTrigger>().OrderBy(r => r.transform.position.X).ToList();
        Assert.Equal(3, rooms.Count);
        var toTransparent = rooms[0];
        var toFill = rooms[2];
        Assert.Equal(DarkRoomTrigger.Type.ToFill, toFill.type);
        Assert.Equal(1f, Alpha(toTransparent), 2);
        Assert.Equal(0f, Alpha(toFill), 2);

        level.Play();
        foreach (var (room, inside) in new[] { (toTransparent, 0f), (toFill, 1f) })
        {
            // Three units in from its left edge: clear of the steps, fences and mines inside.
            level.PlaceAt(room.transform.position.X - (room.transform.localScale.X / 2) + 3, 3);
            // 45 steps are 0.75 s, enough for the cover to finish fading before it is read.
            level.Step(45);
            Assert.Equal(inside, Alpha(room), 2);
            level.PlaceAt(room.transform.position.X - 20, 3);
            level.Step(45);
            // The outside alpha is the opposite of the inside one: 0 inside gives 1 outside, and 1
            // gives 0.
            Assert.Equal(1 - inside, Alpha(room), 2);
        }
    }

    [Theory]
    [InlineData(4, 3)]
    [InlineData(40, 2)]
    public void Under_a_laser_roof_a_short_hop_is_safe_and_a_full_jump_costs_a_heart(int holdFrames, int heartsLeft)
    {
        using var level = new LevelPlay(scene: "Level 11").Play();
        var laser = EngineObject.FindObjectsOfType<LaserObstacle>().OrderBy(l => l.transform.position.X).First();
        level.PlaceAt(laser.transform.position.X + 6, 3);
        // A line of n points has n - 1 segments, so three points are the least that show one
        // bounce.
        Assert.True(laser.lineRen!.positionCount >= 3, $"the beam has {laser.lineRen.positionCount - 1} segment(s); it should bounce off the far wall");

        level.JumpAndLand(holdFrames);

        Assert.Equal(heartsLeft, level.Player.Health);
    }

    [Fact]
    public void A_laser_fence_is_drawn_from_post_to_post_and_costs_a_heart_to_walk_into()
    {
        using var level = new LevelPlay(scene: "Level 11").Play();
        // The damage component alone doesn't identify a fence, so the object's name prefix narrows
        // the search.
        var fence = EngineObject.FindObjectsOfType<GiveDamageToTarget>().First(g => g.gameObject.name.StartsWith("Fence", StringComparison.Ordinal));
        var line = fence.GetComponent<LineRenderer>()!;
        Assert.Equal(2, line.positionCount);
        Assert.True(line.GetPosition(1).Y - line.GetPosition(0).Y > 0.4f, "the beam runs up from the floor post to the top post");

        level.PlaceAt(fence.transform.position.X - 1.5f, 3);
        // The target lies beyond the fence, so the run has to pass through the beam; the proof is
        // the lost heart, not the place reached.
        level.RunRightTo(fence.transform.position.X + 1, 60);
        Assert.Equal(2, level.Player.Health);
    }

    [Fact]
    public void Walking_up_to_a_frost_mine_freezes_the_player_for_four_seconds_and_costs_a_heart()
    {
        using var level = new LevelPlay(scene: "Level 11").Play();
        var mine = EngineObject.FindObjectsOfType<Miner>().OrderBy(m => m.transform.position.X).First();
        var player = level.Player;
        level.PlaceAt(mine.transform.position.X - 3, 3);
        // The key stays held to the end: an unchanged x shows that the ice stops him, and later
        // movement shows that the held input takes effect again.
        level.Run.Press(LevelPlay.Right);
        Assert.True(level.StepUntil(() => player.isFreezing, 60), "the mine's blast froze nobody");
        float x = level.Position.X;
        // Three of the four seconds. The wait below allows 90 more steps, so he must thaw within
        // about 4.5 s of freezing.
        level.Step(60 * 3);
        Assert.True(player.isFreezing, "thawed before four seconds");
        Assert.Equal(x, level.Position.X, 3);
        Assert.Equal(2, player.Health);
        Assert.True(level.StepUntil(() => !player.isFreezing, 90), "still frozen after four seconds");
        level.Step(20);
        Assert.True(level.Position.X > x + 0.5f, "the held run goes on once the ice breaks");
    }

    private static float Alpha(DarkRoomTrigger room) => room.GetComponent<SpriteRenderer>()!.color.a;
}
