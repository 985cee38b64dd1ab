/*
 * Each test opens a level through LevelPlay, places the player or lets him run from the start, and
 * steps frames until a condition holds or a frame budget runs out. Budgets are written as 60
 * frames times seconds. Keys go through the level's Run and stay down until released, so the order
 * of presses and releases is part of every script. The coordinates are tied to the layout of the
 * levels: moving scenery means moving the numbers here.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>
/// The levels played through by script with the real player: each from its start point to its
/// goal flag, and the sections of "Level 4" that lean on one mechanism each.
/// </summary>
public class LevelRouteTests
{
    [Fact]
    public void Level_four_is_played_from_the_start_through_the_parachute_hint_and_the_wind_to_its_far_half()
    {
        using var level = new LevelPlay(scene: "Level 4").Play();

        // The first gap, then the three steps.
        Assert.True(level.RunRightTo(31.4f), $"stuck at {level.Position}");
        level.JumpAndLand();
        Assert.True(level.RunRightTo(39.5f), $"stuck at {level.Position}");
        // Twenty frames with Right up separate this landing from the short approach to the next
        // jump at 40.5.
        level.Run.Release(LevelPlay.Right);
        level.Step(20);
        Assert.True(level.RunRightTo(40.5f));
        level.JumpAndLand();
        Assert.True(level.RunRightTo(45.2f));
        level.JumpAndLand();
        // Precision 1 rounds both heights to one decimal before comparing: 7.04 passes as 7.0,
        // while 7.06 becomes 7.1 and fails.
        Assert.Equal(7f, level.Position.Y, 1);

        // From the second step over the wall, into the spring and up onto the ledge.
        Assert.True(level.RunRightTo(58.5f, 60 * 8), $"stuck before the ledge at {level.Position}");
        Assert.True(level.StepUntil(() => level.Grounded, 120));
        Assert.Equal(10f, level.Position.Y, 1);

        // Along the ledge, where the parachute hint stops play until it is closed, and onto the post at its end.
        var hint = ShowTutorialUI.Instance!;
        Assert.True(level.StepUntil(() => hint.isShowing, 60 * 5), $"no hint on the ledge: {level.Position}");
        Assert.True(hint.parachuteGUI!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        level.Run.Release(LevelPlay.Right);
        // The hint can be closed only after a real second, and the game clock stands still at
        // scale 0, so 1.1 seconds are stepped before Jump is tapped.
        level.Run.StepSeconds(1.1f);
        level.Run.Press(LevelPlay.Jump);
        level.Step();
        level.Run.Release(LevelPlay.Jump);
        Assert.False(hint.isShowing);
        Assert.True(level.RunRightTo(85.5f), $"stuck on the ledge at {level.Position}");
        level.JumpOntoPost(12f, 86.4f);
        Assert.Equal(12f, level.Position.Y, 1);

        CrossTheWindWithTheParachute(level);
        // The crossing ends on a landing or on death alike, so where he came down has to be
        // checked here.
        Assert.True(level.Grounded && level.Position.X > 96.5f, $"missed the bridge: {level.Position}");

        // Over the bridge, past the rock and the spiked pit, on past the lanterns to the long plank bridge.
        Assert.True(level.RunRightJumpingAt(183f, 141.8f), $"stuck at {level.Position}");
        Assert.False(level.Player.isDead);
        Assert.Equal(5f, level.Position.Y, 1);
        Assert.DoesNotContain(level.Run.Errors(), e => e != "get static object fail***"); // the ad bridge has no host here
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_level_four_only_the_magnet_fetches_the_coins_high_over_the_spiked_pit(bool magnet)
    {
        // Played from the start panel: the magnet works from the HUD, which shows once play begins.
        using var level = new LevelPlay(scene: "Level 4");
        Assert.True(level.StepUntil(() => GameManager.Instance!.State == GameManager.GameState.Playing, 60 * 3), "play never started");
        // Counts the coins between x 212.5 and 218.5 that hang above 9.5. The scene is searched
        // afresh on each call, so coins fetched in the meantime drop out of the count.
        static int CoinsOverThePit() => EngineObject.FindObjectsOfType<ItemType>().Count(c => c.itemType == ItemType.Type.coin && c.transform.position is { X: > 212.5f and < 218.5f, Y: > 9.5f });
        Assert.Equal(6, CoinsOverThePit());
        // The starting place makes the two cases differ: from 209 the run also covers the 2.5
        // units up to 211.5, which the other run skips. The rest of the script is the same, jump
        // at 212.8 included.
        level.PlaceAt(magnet ? 209f : 211.5f, 5.2f);
        Assert.True(level.RunRightJumpingAt(221f, 212.8f), $"stuck at {level.Position}");
        Assert.False(level.Player.isDead);
        Assert.Equal(magnet ? 0 : 6, CoinsOverThePit());
    }

    [Fact]
    public void In_level_three_the_wall_at_the_far_meadow_is_climbed_by_jumping_into_it_again_and_again()
    {
        using var level = new LevelPlay(scene: "Level 3").Play();
        level.PlaceAt(183.5f, 3.2f);
        level.Run.Press(LevelPlay.Right);
        bool slid = false;
        // Right stays down for the whole climb, which keeps him pressed into the wall. One pass
        // may spend a whole jump, so 480 limits the number of decisions, not of frames.
        for (int i = 0; i < 60 * 8 && !(level.Position.X > 187f && level.Grounded); i++)
        {
            slid |= level.Player.wallSliding;
            if (level.Player.wallSliding || level.Grounded)
            {
                // The cap of 25 frames hands control back to the loop early, so that a slide begun
                // during the jump can be answered with the next one.
                level.JumpAndLand(holdFrames: 15, maxFrames: 25);
            }
            else
            {
                level.Step();
            }
        }

        // Without a slide he would have got up some other way, and the test would say nothing
        // about wall jumps.
        Assert.True(slid);
        Assert.True(level.Position.X > 187f && level.Grounded, $"not on top of the wall: {level.Position}");
        Assert.Equal(11f, level.Position.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_level_three_two_updrafts_carry_a_gliding_player_over_the_last_chasm_by_way_of_the_island(bool parachute)
    {
        using var level = new LevelPlay(scene: "Level 3").Play();
        level.PlaceAt(209.3f, 11.2f);
        level.Run.Press(LevelPlay.Right);
        level.Run.Press(LevelPlay.Jump);
        // Both cases hold Jump for 20 frames (3 + 17), so the parachute, pressed after the third,
        // is the only difference between them.
        level.Step(3);
        if (parachute)
        {
            level.Run.Press(LevelPlay.Parachute);
        }

        level.Step(17);
        level.Run.Release(LevelPlay.Jump);
        Assert.True(level.StepUntil(() => level.Grounded || level.Player.isDead, 60 * 6));
        if (!parachute)
        {
            // The first wait may also have ended on a landing. That is not yet a crossing: he has
            // another 120 frames in which he must die.
            Assert.True(level.StepUntil(() => level.Player.isDead, 60 * 2), $"crossed without the parachute: {level.Position}");
            return;
        }

        Assert.True(level.Position.X is > 218f and < 222f, $"missed the island: {level.Position}");
        Assert.Equal(10f, level.Position.Y, 1);

        // The parachute closes on landing: it is opened again off the island's edge.
        level.Run.Release(LevelPlay.Parachute);
        // Right has been down since the take-off, so he walks off the island's edge without a new
        // key press.
        Assert.True(level.StepUntil(() => !level.Grounded, 60 * 2));
        level.Step(3);
        level.Run.Press(LevelPlay.Parachute);
        Assert.True(level.StepUntil(() => level.Grounded || level.Player.isDead, 60 * 6));
        Assert.False(level.Player.isDead, $"fell at {level.Position}");
        Assert.True(level.Position.X > 234f, $"short of the far side: {level.Position}");
        Assert.Equal(8f, level.Position.Y, 1);
    }

    [Fact]
    public void In_level_two_the_spring_bed_at_the_foot_of_the_cliff_throws_a_running_player_onto_its_top()
    {
        using var level = new LevelPlay(scene: "Level 2").Play();
        level.PlaceAt(145.6f, 5.2f);
        // Jump is never pressed here, so the climb from about 5 to 11 has to come from the spring
        // bed.
        level.Run.Press(LevelPlay.Right);
        Assert.True(level.StepUntil(() => level.Position.X > 151f && level.Grounded, 60 * 3), $"not on the cliff: {level.Position}");
        Assert.Equal(11f, level.Position.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_level_two_the_crate_bridge_carries_a_running_player_across_and_one_who_stands_falls_to_the_floor_and_climbs_back_out(bool run)
    {
        using var level = new LevelPlay(scene: "Level 2").Play();
        // The runner starts at 174.5, before the stretch from 176 to 184 where the crates are
        // counted below; the one who stands is set down at 178.5, within it.
        level.PlaceAt(run ? 174.5f : 178.5f, 5.4f);
        if (run)
        {
            Assert.True(level.RunRightTo(187.5f, 60 * 4), $"stuck at {level.Position}");
            Assert.True(level.StepUntil(() => level.Grounded, 60));
            Assert.Equal(5f, level.Position.Y, 1);
            Assert.False(level.Player.isDead);
            // Both ends of the range are allowed: five crates left pass, a sixth fails.
            Assert.InRange(EngineObject.FindObjectsOfType<BreakableTreasureBox>().Count(c => c.transform.position.X is > 176f and < 184f), 0, 5); // the crates it bounced off are gone
        }
        else
        {
            // The limit of 2.1 lies just above the floor at 2, so the wait ends as he arrives, and
            // the ten frames that follow let him settle before the exact height is compared.
            Assert.True(level.StepUntil(() => level.Position.Y < 2.1f, 60 * 4), $"the crates held: {level.Position}");
            level.Step(10);
            Assert.Equal(2f, level.Position.Y, 1);

            // The crates are gone for good: the floor and the step at its end are the way on.
            Assert.True(level.RunRightTo(187.5f, 60 * 4), $"still in the pit: {level.Position}");
            Assert.True(level.StepUntil(() => level.Grounded, 60));
            Assert.Equal(5f, level.Position.Y, 1);
            Assert.False(level.Player.isDead);
        }
    }

    [Fact]
    public void The_spring_set_in_the_ground_is_walked_onto_and_throws_the_player_up_onto_the_ledge()
    {
        using var level = new LevelPlay(scene: "Level 4").Play();
        level.PlaceAt(54.5f, 3.2f);
        // Only Right is held: a rise from 3.2 to 10 without a jump can only be the spring's doing.
        level.Run.Press(LevelPlay.Right);
        Assert.True(level.StepUntil(() => level.Position.X > 58.5f && level.Grounded, 60 * 3), $"not on the ledge: {level.Position}");
        Assert.Equal(10f, level.Position.Y, 1);
    }

    [Fact]
    public void The_wall_before_the_spring_is_climbed_from_the_ground_by_wall_jumps()
    {
        using var level = new LevelPlay(scene: "Level 4").Play();
        level.PlaceAt(50f, 3.2f);
        level.Run.Press(LevelPlay.Right);
        bool slid = false;
        // Getting past x 53.2 is enough to end this climb, even in the air; the climb in "Level 3"
        // asks for a landing as well. As there, a pass may be a single frame or a whole jump.
        for (int i = 0; i < 60 * 8 && level.Position.X < 53.2f; i++)
        {
            slid |= level.Player.wallSliding;
            if (level.Player.wallSliding || level.Grounded)
            {
                level.JumpAndLand(holdFrames: 20, maxFrames: 25);
            }
            else
            {
                level.Step();
            }
        }

        Assert.True(slid);
        Assert.True(level.Position.X > 53.2f, $"still below the wall top: {level.Position}");
        Assert.False(level.Player.isDead);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dead_zone_after_the_ledge_is_crossed_only_with_the_parachute_in_the_wind(bool parachute)
    {
        using var level = new LevelPlay(scene: "Level 4").Play();
        level.PlaceAt(86.6f, 12.2f);
        // He is placed 0.2 above the post, and this confirms that both cases begin at its top, at
        // height 12.
        Assert.Equal(12f, level.Position.Y, 1);
        if (parachute)
        {
            CrossTheWindWithTheParachute(level);
            Assert.True(level.Grounded && level.Position.X is > 96.5f and < 106.5f, $"missed the bridge: {level.Position}");
            Assert.Equal(8.2f, level.Position.Y, 1);
            Assert.False(level.Player.isDead);
        }
        else
        {
            level.Run.Press(LevelPlay.Right);
            // Right is held through one long jump. The limit of 600 frames leaves time for the
            // whole fall, so that death, and not the end of the budget, decides the outcome.
            level.JumpAndLand(maxFrames: 600);
            Assert.True(level.Player.isDead, $"crossed without the parachute: {level.Position}");
            Assert.Equal(GameManager.GameState.Dead, GameManager.Instance!.State);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bridge_planks_hold_a_running_player_but_drop_one_who_stands(bool run)
    {
        using var level = new LevelPlay(scene: "Level 4").Play();
        level.PlaceAt(97.5f, 8.4f);
        Assert.True(level.Grounded);
        // The two cases start from the same plank and differ only in whether a key is pressed: the
        // runner has to come down alive at height 5 beyond the bridge, the other has 240 frames in
        // which to be dropped to his death.
        if (run)
        {
            Assert.True(level.RunRightTo(107.5f), $"fell at {level.Position}");
            Assert.True(level.StepUntil(() => level.Grounded, 60));
            Assert.Equal(5f, level.Position.Y, 1);
            Assert.False(level.Player.isDead);
        }
        else
        {
            Assert.True(level.StepUntil(() => level.Player.isDead, 60 * 4), $"the plank held: {level.Position}");
        }
    }

    [Fact]
    public void The_crate_and_the_two_platforms_before_the_flag_lead_up_to_the_third_scroll()
    {
        using var level = new LevelPlay(scene: "Level 4").Play();
        level.PlaceAt(149.5f, 6.2f);
        Assert.Equal(6f, level.Position.Y, 1); // on the crate
        level.Run.Press(LevelPlay.Right);
        level.JumpAndLand();
        // A plain tolerance is kinder than rounding to one decimal: 8.06 passes here, but would
        // round to 8.1 and fail against 8.
        Assert.True(MathF.Abs(level.Position.Y - 8f) < 0.1f, $"first platform: {level.Position}");
        Assert.True(level.RunRightTo(154.3f));
        level.JumpAndLand();
        Assert.True(MathF.Abs(level.Position.Y - 10f) < 0.1f, $"second platform: {level.Position}");
        // Right is still held from before. Running past x 159 ends the wait too, so a missed
        // scroll shows up in the next check, which looks only for an active scroll with ID 3.
        Assert.True(level.StepUntil(() => EngineObject.FindObjectOfType<ScrollItem>() is null || level.Position.X > 159f, 60 * 3));
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<ScrollItem>(), s => s.ID == 3 && s.gameObject.activeInHierarchy);
    }

    /// <summary>From the post at the ledge's end: off it to the right, the parachute opened in the air, down onto the bridge.</summary>
    private static void CrossTheWindWithTheParachute(LevelPlay level)
    {
        // Right is still down when this method returns, while the parachute key is released;
        // callers that go on running rely on RunRightTo or its jumping variant from there.
        level.Run.Press(LevelPlay.Right);
        Assert.True(level.StepUntil(() => !level.Grounded, 60));
        level.Step(3);
        level.Run.Press(LevelPlay.Parachute);
        // Death ends the wait as well as a landing does, so passing this line does not mean he got
        // across. The callers assert his position or that he is alive.
        Assert.True(level.StepUntil(() => level.Grounded || level.Player.isDead, 60 * 8));
        level.Run.Release(LevelPlay.Parachute);
    }
}
