/*
 * Checks when routines and delayed calls run, how they behave as game time stops, and what ends
 * them. Setup makes a runner and a Host behaviour, and the tests start work on the Host and step
 * the runner frame by frame. The Host writes what happened to its log, mostly with the frame
 * number, so the expected lists fix both order and timing. Frames last a sixtieth of a second, and
 * Setup leaves the runner at frame 1.
 */
using System.Collections;

namespace Lanternfield.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> log = new();

        public void Mark(string s) => log.Add($"{s}@{Time.frameCount}");

        public void Ping() => log.Add($"Ping@{Time.frameCount}");

        /// <summary>
        /// Logs once before and once after a single wait, so two entries mean it has ended. A null
        /// wait lasts one frame.
        /// </summary>
        public IEnumerator Routine(YieldInstruction? wait, string label)
        {
            log.Add($"{label}:begin@{Time.frameCount}");
            yield return wait;
            log.Add($"{label}:end@{Time.frameCount}");
        }

        public IEnumerator Outer()
        {
            log.Add("outer:1");
            yield return Inner();
            log.Add("outer:2");
        }

        private IEnumerator Inner()
        {
            log.Add("inner:1");
            yield return null;
            log.Add("inner:2");
        }
    }

    /// <summary>
    /// The caller owns the runner and must dispose of it, which the tests do with a using on the
    /// returned value.
    /// </summary>
    private static (HeadlessRunner Run, Host Host) Setup()
    {
        var run = new HeadlessRunner();
        var host = new GameObject("host").AddComponent<Host>();
        run.Step(); // frame 1: Start
        return (run, host);
    }

    [Theory]
    [InlineData(false)] // the first run ended before the restart
    [InlineData(true)] // the first run still waits and is stopped by the restart
    public void A_restarted_routine_reuses_its_object_and_runs_as_a_stop_and_a_start_would(bool stillRunning)
    {
        var (run, host) = Setup();
        using var _ = run;
        // With no earlier routine to reuse, a restart acts as a plain start and returns a new
        // object.
        var first = host.RestartCoroutine(null, host.Routine(null, "a"));
        var other = host.StartCoroutine(host.Routine(null, "b"));
        if (!stillRunning)
        {
            // One step ends both a and b, so the restart meets a finished object.
            run.Step();
        }

        // Drops the begin entries of a and b, so the lists below hold only what happens from the
        // restart on.
        host.log.Clear();
        var again = host.RestartCoroutine(first, host.Routine(null, "c"));
        Assert.Same(first, again);
        Assert.False(again.IsFinished);
        run.Step();

        // The stopped run never ends; the restarted one runs after the ones started before it.
        Assert.Equal(
            stillRunning ? new[] { "c:begin@1", "b:end@2", "c:end@2" } : new[] { "c:begin@2", "c:end@3" },
            host.log);
        Assert.True(again.IsFinished && other.IsFinished);
        Assert.Equal(0, run.Runtime.Routines.Count);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_nested_routines_run_inside()
    {
        var (run, host) = Setup();
        using var _ = run;
        host.StartCoroutine(host.Outer());
        // Nothing has been stepped yet, so both entries come from inside the StartCoroutine call.
        Assert.Equal(new[] { "outer:1", "inner:1" }, host.log);
        // One step is enough for both ends: when the inner routine finishes, the outer one goes on
        // in the same frame.
        run.Step();
        Assert.Equal(new[] { "outer:1", "inner:1", "inner:2", "outer:2" }, host.log);
    }

    /// <summary>
    /// A negative second number marks a wait that must not end at time scale 0, and only then is
    /// the third number compared, with one frame of leeway either way.
    /// </summary>
    public static TheoryData<string, int, int> WaitsAtScaleZero => new()
    {
        // wait kind, frames run at time scale 0, frames run after scale returns to 1
        { "frame", 1, 0 },
        { "realtime", 30, 0 },
        { "endOfFrame", 0, 0 },
        { "gameSeconds", -1, 30 },
    };

    [Theory]
    [MemberData(nameof(WaitsAtScaleZero))]
    public void Game_time_waits_stand_still_at_time_scale_zero_while_frame_and_real_time_waits_go_on(string kind, int framesAtZero, int framesAfter)
    {
        var (run, host) = Setup();
        using var _ = run;
        YieldInstruction? wait = kind switch
        {
            "realtime" => new WaitForSecondsRealtime(0.49f),
            "endOfFrame" => new WaitForEndOfFrame(),
            "gameSeconds" => new WaitForSeconds(0.49f),
            _ => null,
        };
        // The scale is set before the start, so no game time passes for the wait until it is put
        // back.
        run.Runtime.Clock.timeScale = 0;
        host.StartCoroutine(host.Routine(wait, kind));
        // Sixty frames are a full second, twice the 0.49 second waits, so a game-time wait that
        // wrongly ticked would be caught.
        int budget = 60;
        bool ended = run.StepUntil(() => host.log.Count == 2, budget);
        if (framesAtZero < 0)
        {
            Assert.False(ended, $"{kind} resumed at time scale 0: {string.Join(", ", host.log)}");
            run.Runtime.Clock.timeScale = 1;
            int before = run.Frame;
            Assert.True(run.StepUntil(() => host.log.Count == 2, budget), $"{kind} did not resume within {budget} frames after the scale came back");
            // 0.49 seconds are 29.4 frames, so the wait ends on about the 30th, and 29 to 31 are
            // accepted.
            Assert.InRange(run.Frame - before, framesAfter - 1, framesAfter + 1);
        }
        else
        {
            Assert.True(ended, $"{kind} did not resume within {budget} frames at time scale 0");
        }
    }

    [Fact]
    public void Delayed_calls_stand_still_at_time_scale_zero_and_resume_after()
    {
        var (run, host) = Setup();
        using var _ = run;
        host.Invoke(nameof(Host.Ping), 0.5f);
        Assert.True(host.IsInvoking(nameof(Host.Ping)));
        run.Step(15); // a quarter second
        run.Runtime.Clock.timeScale = 0;
        run.Step(120);
        Assert.Empty(host.log);
        run.Runtime.Clock.timeScale = 1;
        // 15 + 14 = 29 frames of game time, one short of the 30 that half a second takes. The two
        // steps after this go past it.
        run.Step(14);
        Assert.Empty(host.log);
        run.Step(2);
        Assert.Single(host.log);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void Repeating_calls_repeat_until_cancelled()
    {
        var (run, host) = Setup();
        using var _ = run;
        // The first number is the delay to the first call and the second the gap between calls.
        // The fifth call would come at 1.1, after the second stepped here.
        host.InvokeRepeating(nameof(Host.Ping), 0.1f, 0.25f);
        run.StepSeconds(1.0f); // calls at 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, host.log.Count);
        host.CancelInvoke(nameof(Host.Ping));
        run.StepSeconds(1.0f);
        Assert.Equal(4, host.log.Count);

        // Started again (on the same entries, reused): only the new timing, once per call.
        host.InvokeRepeating(nameof(Host.Ping), 0.5f, 0.5f);
        // A single call and a repeating one to the same method stand side by side, adding one and
        // two calls to the four already logged.
        host.Invoke(nameof(Host.Ping), 0.2f);
        run.StepSeconds(1.05f); // calls at +0.2, +0.5, +1.0
        Assert.Equal(7, host.log.Count);
        // Without a name this cancels all the pending calls, and IsInvoking without a name asks
        // whether any are left.
        host.CancelInvoke();
        run.StepSeconds(1.0f);
        Assert.Equal(7, host.log.Count);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void A_delayed_call_to_a_missing_method_logs_one_error_naming_type_and_method_and_play_goes_on()
    {
        var (run, host) = Setup();
        using var _ = run;
        host.Invoke("NoSuchMethod", 0.1f);
        host.SendMessage("AlsoMissing");
        // Thirty frames go well past the 0.1 second delay, so an error repeated when the call
        // falls due would break the count of two.
        run.Step(30);
        var errors = run.Errors();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Host", errors[0]);
        // The order matters: this error must be logged before the one from SendMessage, although
        // the delay is not yet over when SendMessage is called.
        Assert.Contains("NoSuchMethod", errors[0]);
        Assert.Contains("AlsoMissing", errors[1]);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void Routines_stop_one_by_one_all_at_once_and_with_their_object()
    {
        var (run, host) = Setup();
        using var _ = run;
        var a = host.StartCoroutine(host.Routine(new WaitForSeconds(0.1f), "a"));
        host.StartCoroutine(host.Routine(new WaitForSeconds(0.1f), "b"));
        host.StopCoroutine(a);
        run.Step(10);
        // Both waits take 6 frames from frame 1, so b ends at 7, and the stopped a leaves no end
        // entry.
        Assert.Equal(new[] { "a:begin@1", "b:begin@1", "b:end@7" }, host.log);

        host.log.Clear();
        host.StartCoroutine(host.Routine(null, "c"));
        host.StopAllCoroutines();
        host.StartCoroutine(host.Routine(null, "d"));
        host.gameObject.SetActive(false);
        // Switching the object back on must not revive d, which was stopped when the object went
        // inactive.
        host.gameObject.SetActive(true);
        run.Step(3);
        Assert.Equal(new[] { "c:begin@11", "d:begin@11" }, host.log);
        Assert.Equal(0, run.Runtime.Routines.Count);
    }
}
