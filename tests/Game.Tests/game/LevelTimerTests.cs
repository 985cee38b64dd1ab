/*
 * Checks the level countdown: when it runs, when it holds, and what happens at the alarm value and
 * at zero. Each test builds a Level through Timed, drives the game state through its Manager,
 * steps frames, then reads currentTimer and how often each sound played. Frames run at 60 to the
 * second and the count drops once a second, so the tests stop shortly before or after a boundary,
 * not on it.
 */
namespace Lanternfield.Game.Tests.game;

public class LevelTimerTests
{
    /// <summary>
    /// The values go in through TuneTimer, which is set before Load. The clip names are the keys
    /// the tests later pass to Sounds.Count.
    /// </summary>
    private static Level Timed(int timer = 120, int alarm = 60)
    {
        var level = new Level
        {
            TuneTimer = t =>
            {
                t.timer = timer;
                t.alarmTimeLess = alarm;
                t.soundTimeLess = Clip("alarm");
                t.soundTimeUp = Clip("timeUp");
            },
        };
        return level.Load();
    }

    private static AudioClip Clip(string name) => new(name, 8000, new float[8]);

    [Fact]
    public void With_the_defaults_the_alarm_sounds_once_at_60_and_the_level_fails_120_s_after_play_starts()
    {
        using var level = Timed();
        Assert.Equal(120, level.Timer.currentTimer);
        level.StepSeconds(5);
        Assert.Equal(120, level.Timer.currentTimer);

        level.Manager.StartGame();
        // 3595 frames is five short of 60 s, so 59 drops have happened and 61 is left. The next
        // ten frames cross the boundary, reaching 60 and the alarm.
        level.Step(59 * 60 + 55);
        Assert.Equal(61, level.Timer.currentTimer);
        Assert.Equal(0, level.Sounds.Count("alarm"));
        level.Step(10);
        Assert.Equal(60, level.Timer.currentTimer);
        Assert.Equal(1, level.Sounds.Count("alarm"));

        level.Step(59 * 60 + 50);
        Assert.Equal(GameManager.GameState.Playing, level.State);
        level.Step(10);
        Assert.Equal(0, level.Timer.currentTimer);
        Assert.Equal(GameManager.GameState.Dead, level.State);
        Assert.Equal(1, level.Sounds.Count("alarm"));
        Assert.Equal(1, level.Sounds.Count("timeUp"));

        level.StepSeconds(5);
        Assert.Equal(0, level.Timer.currentTimer);
    }

    [Theory]
    [InlineData(true, 85)]
    [InlineData(false, 120)]
    public void A_continue_resumes_from_the_last_checkpoint_value_or_the_full_time(bool checkpoint, int expected)
    {
        using var level = Timed();
        level.Play();
        // The extra 0.02 s lands just past the 35th drop, so 120 - 35 = 85 is on the clock when
        // the checkpoint is saved.
        level.StepSeconds(120 - 85 + 0.02f);
        Assert.Equal(85, level.Timer.currentTimer);
        if (checkpoint)
        {
            level.Manager.SaveCheckPoint(new Vector2(10, 0));
        }

        level.StepSeconds(55);
        Assert.Equal(30, level.Timer.currentTimer);
        level.Manager.GameOver(true);
        level.StepSeconds(3);
        Assert.Equal(30, level.Timer.currentTimer);

        level.Manager.Continue();
        Assert.Equal(expected, level.Timer.currentTimer);

        // Held while the state stays Dead for 1.5 s; the waiting step counts as soon as play resumes.
        level.Step(88);
        Assert.Equal(expected, level.Timer.currentTimer);
        level.Step(4);
        Assert.Equal(expected - 1, level.Timer.currentTimer);
        level.Step(60);
        Assert.Equal(expected - 2, level.Timer.currentTimer);
    }

    [Theory]
    [InlineData(GameManager.GameState.Waiting)]
    [InlineData(GameManager.GameState.Finish)]
    [InlineData(GameManager.GameState.Menu)]
    public void The_timer_holds_while_the_state_is_not_Playing_and_resumes_within_a_frame(GameManager.GameState state)
    {
        using var level = Timed();
        level.Play();
        level.StepSeconds(10.02f);
        Assert.Equal(110, level.Timer.currentTimer);

        level.Manager.SetGameState(state);
        level.StepSeconds(20);
        Assert.Equal(110, level.Timer.currentTimer);

        level.Manager.SetGameState(GameManager.GameState.Playing);
        // Two frames are enough because the step that was waiting when play stopped counts on
        // return, with no fresh second to wait for.
        level.Step(2);
        Assert.Equal(109, level.Timer.currentTimer);
    }

    /// <summary>
    /// Alarm and time-up both fall on the drop to 0, and the alarm takes it: the state is still
    /// Playing after 10 s, well past the 3 s on the clock.
    /// </summary>
    [Fact]
    public void With_the_alarm_at_0_the_last_second_sounds_the_alarm_and_the_level_does_not_fail()
    {
        using var level = Timed(timer: 3, alarm: 0);
        level.Play();
        level.StepSeconds(10);

        Assert.Equal(0, level.Timer.currentTimer);
        Assert.Equal(GameManager.GameState.Playing, level.State);
        Assert.Equal(1, level.Sounds.Count("alarm"));
        Assert.Equal(0, level.Sounds.Count("timeUp"));
    }

    /// <summary>
    /// The alarm needs the count to arrive at its value; being below it is not enough. A count that
    /// starts at 5 never arrives at 10.
    /// </summary>
    [Fact]
    public void An_alarm_above_the_level_time_never_sounds()
    {
        using var level = Timed(timer: 5, alarm: 10);
        level.Play();
        level.StepSeconds(6);
        Assert.Equal(0, level.Sounds.Count("alarm"));
        Assert.Equal(GameManager.GameState.Dead, level.State);
    }

    [Fact]
    public void Pausing_with_the_time_scale_stops_the_count()
    {
        using var level = Timed();
        level.Play();
        Time.timeScale = 0;
        // Frames still run at time scale 0 but add nothing to the count, so it goes on from 120
        // once the scale is back at 1.
        level.StepSeconds(10);
        Assert.Equal(120, level.Timer.currentTimer);
        Time.timeScale = 1;
        level.StepSeconds(1.02f);
        Assert.Equal(119, level.Timer.currentTimer);
    }
}
