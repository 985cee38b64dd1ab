/*
 * Drives the engine without a window and checks which behaviour moments run in a frame, in what
 * order, and how faults and time are handled. Most tests attach recording behaviours that write
 * "object.moment" into a shared journal, step the runner and compare the journal with the expected
 * sequence. The journal is often cleared after a first step, so that only the entries of interest
 * remain. Runners rethrow behaviour errors unless told otherwise, so the tests about logged faults
 * switch that off.
 */
namespace Lanternfield.Engine.Tests.Core;

public class FrameLoopTests
{
    /// <summary>
    /// The journal is attached after AddComponent returns. During play Awake has already run by
    /// then and leaves no entry; inside a scene builder it is held back until the builder is done,
    /// so it is recorded.
    /// </summary>
    private static Probe Make(string name, List<string> journal)
    {
        var go = new GameObject(name);
        var p = go.AddComponent<Probe>();
        p.journal = journal;
        return p;
    }

    [Fact]
    public void One_frame_runs_the_moments_in_order()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        run.AddScene("S", _ => Make("a", journal));
        run.LoadScene("S");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        journal.Clear();
        run.Step(2); // the first physics step falls in the second frame (0.02 s > 1/60 s)
        // The second frame shows that Start is not repeated and that physics runs ahead of Update.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Loaded_objects_all_exist_before_the_first_Awake_and_Start_precedes_Update()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        var seenAtAwake = new List<int>();
        run.AddScene("S", _ =>
        {
            for (int i = 0; i < 3; i++)
            {
                var go = new GameObject("o" + i);
                // This assignment is in time only because Awake waits for the whole scene to be
                // built; an Awake run inside AddComponent would meet a null list.
                go.AddComponent<CountAtAwake>().seen = seenAtAwake;
            }
        });
        run.LoadScene("S");
        // Each of the three sees all three. Had Awake run as each object was made, the counts
        // would be 1, 2, 3.
        Assert.Equal(new[] { 3, 3, 3 }, seenAtAwake);

        // Created during play: Awake and OnEnable at once, Start before its first Update.
        var late = Make("late", journal);
        Assert.Empty(journal); // journal attached after AddComponent ran Awake
        run.Step();
        Assert.Equal("late.Start", journal[0]);
        // FixedUpdate is filtered out so the check does not hang on whether a physics step falls
        // in this frame.
        Assert.Equal(new[] { "late.Update", "late.LateUpdate" }, journal.Skip(1).Where(s => s != "late.FixedUpdate"));
    }

    [Fact]
    public void A_behaviour_created_during_Update_is_not_called_in_that_Update_but_gets_Start_and_LateUpdate()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        var spawner = Make("spawner", journal);
        run.Step();
        journal.Clear();
        spawner.onUpdate = _ =>
        {
            Make("child", journal);
            // The hook removes itself, so just one child is made and the next step shows that
            // child's ordinary frame.
            spawner.onUpdate = null;
        };
        run.Step();
        Assert.DoesNotContain("child.Update", journal);
        Assert.True(journal.IndexOf("child.Start") < journal.IndexOf("child.LateUpdate"));
        journal.Clear();
        run.Step();
        Assert.Contains("child.Update", journal);
    }

    [Fact]
    public void Disabled_behaviours_and_inactive_objects_get_no_frame_moments()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        var p = Make("p", journal);
        run.Step();
        journal.Clear();
        p.enabled = false;
        run.Step();
        Assert.Equal(new[] { "p.OnDisable" }, journal);

        // Enabled again before its object is switched off, so the silence that follows is due to
        // the inactive object alone. The journal is cleared after both changes to drop whatever
        // they log.
        p.enabled = true;
        p.gameObject.SetActive(false);
        journal.Clear();
        run.Step();
        Assert.Empty(journal);
        p.gameObject.SetActive(true);
        // No step lies between the switch and this check: OnEnable runs inside SetActive.
        Assert.Equal(new[] { "p.OnEnable" }, journal);
    }

    [Fact]
    public void Physics_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        Make("p", journal);
        run.Step(60); // one second at 0.02 s a step
        // 60 frames of 1/60 s make 1 s, and 1 / 0.02 = 50 steps.
        Assert.Equal(50, journal.Count(s => s == "p.FixedUpdate"));

        run.Runtime.Clock.timeScale = 0;
        journal.Clear();
        run.Step(30);
        Assert.DoesNotContain("p.FixedUpdate", journal);
        // Frames still go by at scale zero, so Update runs once in each of the 30 while physics
        // gathers no time.
        Assert.Equal(30, journal.Count(s => s == "p.Update"));
    }

    [Fact]
    public void A_fault_in_one_behaviour_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        using var run = new HeadlessRunner(new RunnerOptions { RethrowBehaviourErrors = false });
        var journal = new List<string>();
        // Made before "good", so its fault comes first and could cut off the other's Update.
        var bad = Make("bad", journal);
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        Make("good", journal);
        run.Step();
        Assert.Contains("good.Update", journal);
        Assert.Contains(run.Errors(), e => e.Contains("Probe.Update") && e.Contains("boom"));
    }

    [Theory]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnGUI")]
    public void A_fault_in_a_moment_is_logged_at_every_call_and_the_behaviours_after_it_still_get_theirs(string moment)
    {
        using var run = new HeadlessRunner(new RunnerOptions { RethrowBehaviourErrors = false });
        var journal = new List<string>();
        foreach (var name in new[] { "before", "faulty", "after" })
        {
            var m = new GameObject(name).AddComponent<MomentRecorder>();
            m.journal = journal;
            // A null failIn matches no moment, so "before" and "after" never throw.
            m.failIn = name == "faulty" ? moment : null;
        }

        run.Step(6);
        var calls = journal.Where(e => e.EndsWith("." + moment, StringComparison.Ordinal)).ToList();
        // Six calls are at least two rounds of the three objects, enough to show that a behaviour
        // that failed once is called again. Physics has the fewest rounds to offer, as six frames
        // cover only 0.1 s.
        Assert.True(calls.Count >= 6, string.Join(", ", calls));
        for (int i = 0; i < calls.Count; i++)
        {
            // Calls must come in whole rounds in creation order: calls[4], for example, is 4 % 3 =
            // 1, "faulty".
            Assert.Equal(new[] { "before", "faulty", "after" }[i % 3] + "." + moment, calls[i]);
        }

        var errors = run.Errors().Where(e => e.Contains($"MomentRecorder.{moment} on 'faulty' failed", StringComparison.Ordinal) && e.Contains("boom")).ToList();
        // One call in three is the faulty one and each must leave its own error, so 6 calls need 2
        // errors and repeats are not merged.
        Assert.Equal(calls.Count / 3, errors.Count);
    }

    [Fact]
    public void A_fault_in_a_moment_reaches_the_caller_when_rethrowing()
    {
        using var run = new HeadlessRunner();
        var m = new GameObject("faulty").AddComponent<MomentRecorder>();
        m.journal = new List<string>();
        m.failIn = "LateUpdate";
        // Assert.Throws wants this exact type, so the behaviour's own exception must come through
        // unwrapped.
        var ex = Assert.Throws<InvalidOperationException>(() => run.Step());
        Assert.Equal("boom in LateUpdate", ex.Message);
    }

    [Fact]
    public void Time_values_advance_with_scale_and_cap()
    {
        using var run = new HeadlessRunner();
        var clock = run.Runtime.Clock;
        run.Runtime.Step(1f); // a long hitch is capped
        // Only the game's delta is cut to a third of a second; the unscaled delta and the real
        // time keep the full second.
        Assert.Equal(1f / 3f, clock.deltaTime, 5);
        Assert.Equal(1f, clock.unscaledDeltaTime, 5);
        Assert.Equal(1f, clock.realtimeSinceStartup, 5);
        clock.timeScale = 0.5f;
        run.Runtime.Step(0.1f);
        Assert.Equal(0.05f, clock.deltaTime, 5);
        // The total adds up the capped and scaled deltas: 0.3333 + 0.1 * 0.5 = 0.3833.
        Assert.Equal((1f / 3f) + 0.05f, clock.time, 5);
        Assert.Equal(2, clock.frameCount);
    }

    /// <summary>
    /// The journal must be set before the first step, since Hit does not check for null. Awake is
    /// not overridden, so setting it right after AddComponent is early enough.
    /// </summary>
    private sealed class MomentRecorder : Behaviour
    {
        public List<string>? journal;
        public string? failIn;

        protected override void FixedUpdate() => Hit("FixedUpdate");

        protected override void Update() => Hit("Update");

        protected override void LateUpdate() => Hit("LateUpdate");

        protected override void OnGUI() => Hit("OnGUI");

        private void Hit(string moment)
        {
            // Recorded before the throw, so that failing calls are counted as well.
            journal!.Add(name + "." + moment);
            if (moment == failIn)
            {
                throw new InvalidOperationException("boom in " + moment);
            }
        }
    }

    private sealed class CountAtAwake : Behaviour
    {
        public List<int>? seen;

        /// <summary>
        /// Needs the list in place before Awake, so this behaviour can only be added inside a scene
        /// builder.
        /// </summary>
        protected override void Awake() => seen!.Add(FindObjectsOfType<CountAtAwake>().Length);
    }
}
