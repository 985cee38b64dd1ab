/*
 * Checks the timed and special states of the player: god mode, speed boost, teleport, pipe travel,
 * ice freeze and camera freeze. A test starts a state in a PlayerWorld, steps it, and compares how
 * long it lasts or what it blocks. SecondsWhile turns the frames a condition holds into seconds,
 * so a test that has already stepped for a while must allow for that time. Several tests trigger
 * the same effect twice to show that the second one neither restarts nor extends it.
 */
namespace Lanternfield.Game.Tests.player;

public class PowerUpTests
{
    /// <summary>
    /// Tests the condition before each step, so a condition that is already false gives 0. If it
    /// never turns false, the result is the budget in seconds, 1200 / 60 = 20, and the caller's
    /// comparison fails instead of the loop hanging.
    /// </summary>
    private static float SecondsWhile(PlayerWorld w, Func<bool> condition, int budget = 1200)
    {
        int frames = 0;
        while (condition() && frames < budget)
        {
            w.Step();
            frames++;
        }

        return frames / 60f;
    }

    [Theory]
    [InlineData(Lanternfield.Game.Player.GodType.Blinking, 10.6f)]
    [InlineData(Lanternfield.Game.Player.GodType.FX, 7f)]
    public void God_mode_lasts_its_time_and_a_second_item_does_not_extend_it(Lanternfield.Game.Player.GodType type, float seconds)
    {
        using var w = new PlayerWorld { Tune = p => p.godEffectType = type }.Load().Play();
        w.Player.InitGodmode();
        w.StepSeconds(1);
        w.Player.InitGodmode();
        // One second is already used, so 9.6 s remain for Blinking. Had the second item restarted
        // the time, this would read 10.6.
        Assert.Equal(seconds - 1, SecondsWhile(w, () => w.Player.GodMode), 1);
    }

    [Fact]
    public void In_god_mode_hits_cost_nothing_and_enemies_that_touch_take_50_at_most_every_half_second()
    {
        DamageLog? enemy = null;
        using var w = new PlayerWorld { Extra = () => enemy = PlayerWorld.Box("Enemy", new Vector2(3, 3), new Vector2(1, 1), GameLayers.Enemies).AddComponent<DamageLog>() }.Load().Play();
        // A plain object with no DamageLog: its hits must cost the player nothing either.
        var rock = new GameObject("Rock");
        w.Player.InitGodmode();
        w.Step(40); // past the first god-damage window
        // The passes fall on frames 0, 2 and so on up to 58. The first hits the enemy and the next
        // hit comes half a second later, near frame 30; a third would need frame 60 or later,
        // hence two hits.
        for (int i = 0; i < 30; i++)
        {
            w.Player.TakeDamage(1, Vector2.Zero, enemy!.gameObject, Vector3.Zero);
            w.Player.TakeDamage(1, Vector2.Zero, rock, Vector3.Zero);
            w.Step(2);
        }

        Assert.Equal(3, w.Player.Health);
        Assert.Equal(2, enemy!.Hits.Count);
        Assert.All(enemy.Hits, h => Assert.Equal(50, h.Damage));
    }

    [Fact]
    public void A_push_is_ignored_in_god_mode_but_a_spring_still_works()
    {
        using var w = new PlayerWorld().Load().Play();
        w.Player.InitGodmode();
        w.Player.SetForce(new Vector2(5, 5));
        // Y is compared with itself because gravity may leave a value there, so this pins X and Z
        // at zero.
        Assert.Equal(Vector3.Zero with { Y = w.Player.velocity.Y }, w.Player.velocity);
        // With true as the second argument the push gets through even in god mode.
        w.Player.SetForce(new Vector2(0, 12), true);
        Assert.Equal(12, w.Player.velocity.Y);
    }

    [Fact]
    public void A_speed_boost_doubles_the_run_for_exactly_its_time()
    {
        using var w = new PlayerWorld().Load().Play();
        w.Player.SpeedBoost(2, 3, false);
        w.Player.MoveRight();
        w.StepSeconds(1);
        Assert.Equal(6f, w.Player.velocity.X, 2);
        // Adds back the second spent getting up to speed, so the sum is the full three seconds of
        // the boost.
        Assert.Equal(3f, SecondsWhile(w, () => w.Player.mulSpeedc == 2) + 1, 1);
        // The multiplier drops at once, but the run gets time to settle back to 3 before it is
        // measured.
        w.StepSeconds(1);
        Assert.Equal(3f, w.Player.velocity.X, 2);
    }

    [Fact]
    public void During_a_teleport_the_player_takes_no_hits_and_arrives_at_the_target()
    {
        using var w = new PlayerWorld().Load().Play();
        var target = new GameObject("Target");
        target.transform.position = new Vector3(-3, 1, 0);
        w.Player.Teleport(target.transform, 0.5f);
        int playableFrames = 0;
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            w.Player.TakeDamage(1, Vector2.Zero, target, Vector3.Zero);
            playableFrames += w.Player.isPlaying ? 1 : 0;
        }

        // One playable frame is tolerated, as the loop may catch a frame at the boundary of the
        // teleport.
        Assert.True(playableFrames <= 1, $"playable on {playableFrames} frames");
        w.StepSeconds(1);
        Assert.True(w.Player.isPlaying);
        Assert.True(MathF.Abs(w.X + 3) < 0.01f);
        // The sprite must be fully opaque again once the teleport is over.
        Assert.Equal(1f, w.Player.GetSpriteColor().a);
    }

    [Fact]
    public void In_a_pipe_the_player_glides_two_units_down_and_falls_out_at_ten()
    {
        using var w = new PlayerWorld { PlayerStart = new Vector2(0, 6) }.Load().Play(1);
        float y0 = w.Player.transform.position.Y;
        w.Player.SetInThePipe(true, new Vector2(0, -1));
        w.StepSeconds(0.5f);
        // The glide runs at 1.5 units a second, so half a second covers 0.75.
        Assert.Equal(y0 - 0.75f, w.Player.transform.position.Y, 1);
        w.StepSeconds(2);
        // Two units take about 1.33 s. After 2.5 s the player is still at that depth, held there
        // until the pipe lets go.
        Assert.Equal(y0 - 2f, w.Player.transform.position.Y, 3);
        w.Player.SetInThePipe(false, Vector2.Zero);
        Assert.Equal(-10f, w.Player.velocity.Y);
        Assert.False(w.Player.isMovingInPipe);
    }

    [Fact]
    public void An_ice_freeze_holds_the_body_for_four_seconds_and_a_second_blast_changes_nothing()
    {
        var overlay = default(GameObject);
        using var w = new PlayerWorld
        {
            PlayerStart = new Vector2(0, 6),
            Extra = () => overlay = new GameObject("Ice"),
        }.Load();
        // Assigned between Load and the first step, so the player already has its overlay when
        // play starts.
        w.Player.frozenObjFX = overlay;
        w.Step();
        w.Play(1);
        w.Player.Freeze(overlay!);
        float y = w.Player.transform.position.Y;
        w.StepSeconds(2);
        w.Player.Freeze(overlay!);
        Assert.True(overlay!.activeSelf);
        Assert.Equal(y, w.Player.transform.position.Y);
        // Two of the four seconds are used. A blast that restarted the freeze would leave four
        // here.
        Assert.Equal(2f, SecondsWhile(w, () => w.Player.isFreezing), 1);
        Assert.False(overlay.activeSelf);
        // Once thawed the body must fall again, so the hold has not left it hanging.
        w.Step(5);
        Assert.True(w.Player.transform.position.Y < y);
    }

    [Fact]
    public void A_character_that_cannot_freeze_ignores_blasts()
    {
        using var w = new PlayerWorld { Tune = p => p.canBeFreeze = false }.Load().Play();
        w.Player.Freeze(w.Player.gameObject);
        Assert.False(w.Player.isFreezing);
    }

    [Fact]
    public void A_camera_freeze_stops_body_and_animation_until_released()
    {
        using var w = new PlayerWorld { PlayerStart = new Vector2(0, 6) }.Load();
        var anim = w.Player.gameObject.AddComponent<Animator>();
        w.Player.anim = anim;
        w.Play(1);
        w.Player.Frozen(true);
        float y = w.Player.transform.position.Y;
        // Sent while frozen to show that a command does not move or wake the body.
        w.Player.MoveRight();
        w.Step(30);
        Assert.Equal(y, w.Player.transform.position.Y);
        Assert.False(anim.enabled);
        w.Player.Frozen(false);
        Assert.True(anim.enabled);
        // The run is ordered again after the release, and leaving x 0 shows that control is back.
        w.Player.MoveRight();
        w.Step(10);
        Assert.True(w.X > 0);
    }
}
