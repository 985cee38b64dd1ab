/*
 * Drives an Animator through small JSON controllers and checks state changes, clip frames, events,
 * warnings and parse errors. Most tests get a runner and an animator from Make, set parameters,
 * advance time with Step or StepUntil, then read the current state or frame. Setting a parameter
 * changes no state by itself: the change shows after the next step. A step is 1/60 s, so a clip at
 * 10 fps changes frame each six steps. The last two tests call the parser alone and need no
 * runner.
 */
namespace Lanternfield.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The two idle-to-run entries act as an OR, while the two conditions in the single run-to-idle
    /// entry act as an AND. A speed of exactly 0.5 meets neither speed test. The hit clip does not
    /// loop, sends OnHitPose on its second frame and leaves through exitTime once it has played
    /// through.
    /// </summary>
    private const string Fixture = """
    {
      "parameters": { "moving": "bool", "speed": "float", "level": "int", "hit": "trigger" },
      "defaultState": "idle",
      "states": {
        "idle": { "frames": ["a/idle_0", "a/idle_1"], "fps": 10 },
        "run":  { "frames": ["a/run_0", "a/run_1", "a/run_2"], "fps": 10 },
        "hit":  { "frames": ["a/hit_0", "a/hit_1"], "fps": 10, "loop": false, "events": [{ "frame": 1, "message": "OnHitPose" }] },
        "top":  { "frames": ["a/top_0"] }
      },
      "transitions": [
        { "from": "any", "to": "hit", "when": ["hit"] },
        { "from": "hit", "to": "idle", "exitTime": 1 },
        { "from": "any", "to": "top", "when": ["level == 3"] },
        { "from": "idle", "to": "run", "when": ["speed > 0.5"] },
        { "from": "idle", "to": "run", "when": ["moving"] },
        { "from": "run", "to": "idle", "when": ["speed < 0.5", "!moving"] }
      ]
    }
    """;

    /// <summary>
    /// Sits on the same object as the animator and counts the clip events that reach it.
    /// </summary>
    private sealed class PoseCounter : Behaviour
    {
        public int hits;

        /// <summary>
        /// Found through the message text "OnHitPose" in the fixture, so renaming one without the
        /// other leaves hits at 0.
        /// </summary>
        public void OnHitPose() => hits++;
    }

    /// <summary>
    /// The third Parse argument, "fixture", is the key that anim.controller looks up, so both
    /// strings must match. The caller owns the returned runner and has to dispose it.
    /// </summary>
    private static (HeadlessRunner Run, Animator Anim) Make()
    {
        var run = new HeadlessRunner();
        AnimationSystem.For(run.Runtime).Register(AnimatorController.Parse(Fixture, "fixture.anim.json", "fixture"));
        var go = new GameObject("hero");
        go.AddComponent<PoseCounter>();
        var anim = go.AddComponent<Animator>();
        anim.controller = "fixture";
        return (run, anim);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        var (run, anim) = Make();
        // A variable from a deconstructed tuple cannot be declared with using, so this second name
        // is what disposes the runner when the test ends.
        using var _ = run;
        anim.SetTrigger("hit");
        anim.SetTrigger("hit"); // set twice before use still counts once
        run.Step();
        Assert.Equal("hit", anim.CurrentStateName);

        // The clip is 0.2 s; exit time 1 brings it back to idle, and the used trigger does not re-enter hit.
        Assert.True(run.StepUntil(() => anim.IsInState("idle"), 30), $"still in {anim.CurrentStateName} after 30 frames");
        // Thirty steps are 0.5 s, longer than the 0.2 s hit clip, so a trigger that was still
        // pending would show up as a second hit in the counter.
        run.Step(30);
        Assert.Equal("idle", anim.CurrentStateName);
        Assert.Equal(1, anim.GetComponent<PoseCounter>()!.hits);
        // GetBool on a trigger tells whether it is still waiting to be used.
        Assert.False(anim.GetBool("hit"));

        // A trigger reset before the frame never fires.
        anim.SetTrigger("hit");
        anim.ResetTrigger("hit");
        run.Step();
        Assert.Equal("idle", anim.CurrentStateName);
    }

    /// <summary>
    /// Each row starts in idle and gets one step. 0.4 stays under the 0.5 limit and 0.6 passes it;
    /// moving alone is enough for run; level 3 meets the equality test, while level 2 does not and
    /// leaves the choice to speed.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0, "idle")]
    [InlineData(0.4f, false, 0, "idle")]
    [InlineData(0.6f, false, 0, "run")]
    [InlineData(0f, true, 0, "run")]
    [InlineData(0f, false, 3, "top")]
    [InlineData(0.6f, false, 2, "run")]
    public void Bool_float_and_int_conditions_pick_the_state(float speed, bool moving, int level, string expected)
    {
        var (run, anim) = Make();
        using var _ = run;
        anim.SetFloat("speed", speed);
        anim.SetBool("moving", moving);
        anim.SetInteger("level", level);
        run.Step();
        Assert.Equal(expected, anim.CurrentStateName);
    }

    [Fact]
    public void Run_goes_back_to_idle_only_when_every_condition_holds()
    {
        var (run, anim) = Make();
        using var _ = run;
        anim.SetFloat("speed", 1);
        anim.SetBool("moving", true);
        run.Step();
        // Speed 0 now meets "speed < 0.5", but "!moving" still fails, so three more steps must not
        // leave run.
        anim.SetFloat("speed", 0);
        run.Step(3);
        Assert.Equal("run", anim.CurrentStateName); // still moving
        anim.SetBool("moving", false);
        run.Step();
        Assert.Equal("idle", anim.CurrentStateName);
    }

    [Fact]
    public void Frames_follow_the_clip_rate_and_loop()
    {
        var (run, anim) = Make();
        using var _ = run;
        // Read before any step: the default state already shows its first frame once the
        // controller is set.
        Assert.Equal("a/idle_0", anim.CurrentFrameName);
        var seen = new List<string?>();
        // Subscribed after the first frame is up, so the list holds later changes only. They are
        // due at steps 6, 12, 18 and 24.
        anim.FrameChanged += a => seen.Add(a.CurrentFrameName);
        run.Step(24); // 0.4 s at 10 fps: four frame changes, looping over two frames
        Assert.Equal(new[] { "a/idle_1", "a/idle_0", "a/idle_1", "a/idle_0" }, seen);
    }

    [Fact]
    public void Playing_a_state_again_shows_its_first_frame_and_fires_its_events_again()
    {
        var (run, anim) = Make();
        using var _ = run;
        // Playing the state that is already current must neither fail nor skip ahead: after one
        // step it is still on frame 0.
        anim.Play("idle"); // at once, within the first frame of the clip it is in
        run.Step();
        Assert.Equal(("idle", 0), (anim.CurrentStateName, anim.CurrentFrame));

        anim.SetTrigger("hit");
        // Frame 1 can only be that of the hit clip here, since the trigger leaves idle on the next
        // step and idle would need six steps to reach its own frame 1.
        Assert.True(run.StepUntil(() => anim.CurrentFrame == 1, 30), "the hit clip should reach its second frame");
        anim.Play("hit");
        run.Step();
        Assert.Equal(("hit", 0), (anim.CurrentStateName, anim.CurrentFrame));
        Assert.True(run.StepUntil(() => anim.CurrentFrame == 1, 30), "the hit clip should play again");
        // One event for each pass over frame 1: the first before Play restarted the clip, the
        // second after it.
        Assert.Equal(2, anim.GetComponent<PoseCounter>()!.hits);
    }

    [Fact]
    public void Speed_zero_freezes_pose_and_state_machine_until_it_is_raised()
    {
        var (run, anim) = Make();
        using var _ = run;
        anim.SetFloat("speed", 1);
        run.Step(4);
        Assert.Equal("run", anim.CurrentStateName);
        // This is the animator's playback rate, not the controller parameter "speed" set above,
        // which stays at 1 and keeps the run state chosen.
        anim.speed = 0;
        int frame = anim.CurrentFrame;
        // Set while frozen, the trigger has to stay pending through all 60 steps and fire on the
        // first step after the rate is raised. Unfrozen, 60 steps would be ten frame changes in a
        // clip of three frames, so the frame would differ too.
        anim.SetTrigger("hit");
        run.Step(60);
        Assert.Equal(("run", frame), (anim.CurrentStateName, anim.CurrentFrame));
        anim.speed = 1;
        run.Step();
        Assert.Equal("hit", anim.CurrentStateName);
    }

    [Fact]
    public void A_disabled_animator_does_nothing_and_resumes_when_enabled()
    {
        var (run, anim) = Make();
        using var _ = run;
        anim.enabled = false;
        // Parameters can be set while the animator is disabled. The trigger is kept, not dropped,
        // and is used on the first step after enabling.
        anim.SetTrigger("hit");
        run.Step(60);
        Assert.Equal(("idle", 0), (anim.CurrentStateName, anim.CurrentFrame));
        anim.enabled = true;
        run.Step();
        Assert.Equal("hit", anim.CurrentStateName);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_and_change_nothing()
    {
        var (run, anim) = Make();
        using var _ = run;
        // Five rounds of the same two mistakes, a name the fixture does not declare and a float
        // written to a bool, must give one warning for each and not five.
        for (int i = 0; i < 5; i++)
        {
            anim.SetBool("isGrouned", true);
            anim.SetFloat("moving", 2);
        }

        Assert.False(anim.GetBool("isGrouned"));
        // Had the float 2 been stored as true in "moving", this step would go to run.
        run.Step();
        Assert.Equal("idle", anim.CurrentStateName);
        // Collected after the GetBool call above, so reading the unknown name must not add a
        // second warning either.
        var warnings = run.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Single(warnings, w => w.Contains("\"isGrouned\""));
        Assert.Single(warnings, w => w.Contains("\"moving\" is a bool"));
    }

    [Fact]
    public void An_animator_naming_no_controller_warns_once_and_runs_nothing()
    {
        using var run = new HeadlessRunner();
        var anim = new GameObject("x").AddComponent<Animator>();
        // No controller is registered under this name. Two setters and three steps then share a
        // single log line, and the state name stays null.
        anim.controller = "nope";
        anim.SetTrigger("go");
        anim.SetFloat("speed", 1);
        run.Step(3);
        Assert.Null(anim.CurrentStateName);
        Assert.Single(run.Log.Lines, l => l.Message.Contains("no animation controller \"nope\""));
    }

    /// <summary>
    /// Each row pairs a faulty document with a part of the message, mostly the path to the bad
    /// element and then the fault. Indexes in paths count from 0, so alpha[1] is the second key,
    /// whose time 0 comes after time 1. The last row lacks a closing brace and fails as JSON before
    /// any path exists.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": {} }""", "states: has no states")]
    [InlineData("""{ "states": { "a": { "frames": [] } } }""", "states.a.frames: a state needs at least one frame or a track")]
    [InlineData("""{ "states": { "a": { "tracks": { "color": [[0, 1]] } } } }""", "states.a.tracks.color: unknown track")]
    [InlineData("""{ "states": { "a": { "tracks": { "alpha": [[1, 1], [0, 0]] } } } }""", "states.a.tracks.alpha[1]: key times must be")]
    [InlineData("""{ "parameters": { "p": "double" }, "states": { "a": { "frames": ["x"] } } }""", "parameters.p: type must be")]
    [InlineData("""{ "states": { "a": { "frames": ["x"], "fps": 0 } } }""", "states.a.fps: must be a number above 0")]
    [InlineData("""{ "states": { "a": { "frames": ["x"] } }, "transitions": [ { "from": "a", "to": "b", "when": [] } ] }""", "transitions[0].to: names no state")]
    [InlineData("""{ "parameters": { "s": "float" }, "states": { "a": { "frames": ["x"] } }, "transitions": [ { "from": "any", "to": "a", "when": ["s"] } ] }""", "transitions[0].when[0]: 's' is a float")]
    [InlineData("""{ "states": { "a": { "frames": ["x"] } }, "transitions": [ { "from": "a", "to": "a", "when": ["ghost"] } ] }""", "'ghost' is not a parameter")]
    [InlineData("""{ "states": { "a": { "frames": ["x"] } }, "transitions": [ { "to": "a", "exitTime": 1 } ] }""", "transitions[0].from: missing")]
    [InlineData("""{ "states": { "a": { "frames": ["x"] } }, "transitions": [ { "from": "a", "to": "a" } ] }""", "needs conditions")]
    [InlineData("""{ "states": { "a": { "frames": ["x"], "events": [{ "frame": 4, "message": "M" }] } } }""", "frame 4 is outside")]
    [InlineData("""{ "states": { "a": { "frames": ["x"] } }""", "not valid JSON")]
    public void Bad_controller_files_name_the_file_the_path_and_the_fault(string json, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => AnimatorController.Parse(json, "animations/bad.anim.json", "bad"));
        // One matching entry is enough, so a document may report other faults as well. The prefix
        // is the file name given to Parse, not the controller key "bad".
        Assert.Contains(ex.Errors, e => e.StartsWith("animations/bad.anim.json: ", StringComparison.Ordinal) && e.Contains(expected));
    }

    [Fact]
    public void All_faults_of_a_file_are_reported_together()
    {
        // Holds a numeric loop, a state without frames, a negative fps and a defaultState that
        // names no state. Asking for three or more errors proves that parsing goes on after the
        // first fault.
        const string json = """{ "states": { "a": { "frames": ["x"], "loop": 1 }, "b": { "fps": -1 } }, "defaultState": "c" }""";
        var ex = Assert.Throws<ContentException>(() => AnimatorController.Parse(json, "f.anim.json", "f"));
        Assert.True(ex.Errors.Count >= 3, string.Join("\n", ex.Errors));
    }
}
