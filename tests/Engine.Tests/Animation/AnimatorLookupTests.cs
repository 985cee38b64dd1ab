/*
 * Exercises animators whose surroundings change after they have started: the controller is
 * swapped, the sprite renderer is replaced, art arrives late, or animators join and leave during a
 * tick. Each test makes its own HeadlessRunner, registers or loads controllers in that runtime's
 * AnimationSystem, and moves time on with Step. Controllers must be known to the system under the
 * name that an animator's controller field uses.
 */
namespace Lanternfield.Engine.Tests.Animation;

/// <summary>What an animator finds once and keeps (its renderer, parameter slots, the list it ticks in) follows the object as it changes.</summary>
public class AnimatorLookupTests
{
    // Both controllers name the same parameters, in a different order.
    private const string First = """
    {
      "parameters": { "speed": "float", "open": "bool" },
      "states": { "shut": { "frames": ["a/0"] }, "fast": { "frames": ["a/1"] }, "open": { "frames": ["a/2"] } },
      "transitions": [
        { "from": "shut", "to": "fast", "when": ["speed > 0.5"] },
        { "from": "shut", "to": "open", "when": ["open"] }
      ]
    }
    """;

    /// <summary>
    /// Here "open" comes first, where First has "speed". A parameter position remembered from the
    /// other controller would therefore read or write the wrong value.
    /// </summary>
    private const string Second = """
    {
      "parameters": { "open": "bool", "speed": "float" },
      "states": { "shut": { "frames": ["b/0"] }, "fast": { "frames": ["b/1"] }, "open": { "frames": ["b/2"] } },
      "transitions": [
        { "from": "shut", "to": "fast", "when": ["speed > 0.5"] },
        { "from": "shut", "to": "open", "when": ["open"] }
      ]
    }
    """;

    // The second frame of "go" has the object spawn an animated object and remove the one after it.
    private const string Spawner = """
    {
      "states": { "go": { "frames": ["s/0", "s/1"], "fps": 60, "events": [{ "frame": 1, "message": "OnPose" }] } }
    }
    """;

    /// <summary>
    /// Receives the OnPose message of the Spawner controller on the object it shares with an
    /// animator, and so changes the set of animators while a tick is under way.
    /// </summary>
    private sealed class Spawn : Behaviour
    {
        public Animator? victim;
        public Animator? spawned;

        public void OnPose()
        {
            // Only the first OnPose acts; later ones would otherwise spawn again and destroy the
            // victim a second time.
            if (spawned != null)
            {
                return;
            }

            var go = new GameObject("spawned");
            spawned = go.AddComponent<Animator>();
            spawned.controller = "ping";
            EngineObject.Destroy(victim!.gameObject);
        }
    }

    [Fact]
    public void Parameters_set_by_name_land_in_the_controller_bound_now()
    {
        using var run = new HeadlessRunner();
        var system = AnimationSystem.For(run.Runtime);
        system.Register(AnimatorController.Parse(First, "first.anim.json", "first"));
        system.Register(AnimatorController.Parse(Second, "second.anim.json", "second"));
        var anim = new GameObject("door").AddComponent<Animator>();
        anim.controller = "first";
        anim.SetBool("open", false);
        // 0.25 does not pass the "speed > 0.5" transition and "open" is false, so the first step
        // stays in "shut".
        anim.SetFloat("speed", 0.25f);
        run.Step();
        Assert.Equal("shut", anim.CurrentStateName);

        anim.controller = "second";
        anim.SetBool("open", true);
        // Read before any step: the set call alone must have bound the new controller. Speed is 0,
        // so the 0.25 given to the first controller was not carried over.
        Assert.Equal((true, 0f), (anim.GetBool("open"), anim.GetFloat("speed")));
        run.Step();
        Assert.Equal(("second", "open"), (anim.runtimeAnimatorController!.Name, anim.CurrentStateName));

        // This time the controller is assigned as an object instead of by name. "open" reads false
        // again, so the true set under the second one does not leak, and speed 1 leads to "fast".
        anim.runtimeAnimatorController = system.Find("first");
        anim.SetFloat("speed", 1f);
        Assert.Equal((false, 1f), (anim.GetBool("open"), anim.GetFloat("speed")));
        run.Step();
        Assert.Equal("fast", anim.CurrentStateName);
    }

    [Fact]
    public void Frames_go_to_the_sprite_renderer_the_object_has_now_from_the_art_added_later()
    {
        using var run = new HeadlessRunner();
        AnimationSystem.For(run.Runtime).LoadAll(TestContent.Root);
        var go = new GameObject("Coin");
        var first = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<Animator>();
        anim.controller = "coin";
        run.Step(10); // no art yet: frame names only
        Assert.Null(first.sprite);
        run.Runtime.Services.Add(ArtLibrary.Load(TestContent.Root));
        Assert.True(run.StepUntil(() => first.sprite?.Name == "items/coin_1", 30), "the coin should turn");

        EngineObject.Destroy(first);
        // One step runs between destroying the old renderer and adding the new one, so the
        // animator must get through a tick in between.
        run.Step();
        var second = go.AddComponent<SpriteRenderer>();
        Assert.True(run.StepUntil(() => second.sprite != null, 30), "the new renderer should get frames");
        // The removed renderer's last sprite name is noted so that the end of the test can show
        // that no further frames reached it.
        string? left = first.sprite?.Name;
        run.Step(20);
        Assert.Equal(anim.CurrentFrameName, second.sprite!.Name);
        Assert.Equal(left, first.sprite?.Name);
    }

    [Fact]
    public void A_tick_advances_the_animators_it_began_with_once_each()
    {
        using var run = new HeadlessRunner();
        AnimationSystem.For(run.Runtime).Register(AnimatorController.Parse(Spawner, "ping.anim.json", "ping"));
        var source = new GameObject("source");
        var spawn = source.AddComponent<Spawn>();
        var a = source.AddComponent<Animator>();
        a.controller = "ping";
        // Creation order matters: the victim stands between "source" and "last", so removing it
        // mid-tick would shift "last" in a list that is walked by index.
        var victim = new GameObject("victim").AddComponent<Animator>();
        victim.controller = "ping";
        var last = new GameObject("last").AddComponent<Animator>();
        last.controller = "ping";
        spawn.victim = victim;

        run.Step(); // "source" shows its second frame: mid-tick, one animator joins and one goes (-1: never ran)
        Assert.NotNull(spawn.spawned);
        // One step carries an animator to frame 1. Had "last" been skipped it would show -1, and
        // had it been advanced twice it would be back at 0.
        Assert.Equal((-1, 1, -1), (victim.CurrentFrame, last.CurrentFrame, spawn.spawned!.CurrentFrame));
        run.Step(); // the one that joined starts now
        // With two frames, "last" wraps from 1 to 0, while the spawned animator has its first tick
        // and is one step behind at 1.
        Assert.Equal((0, 1), (last.CurrentFrame, spawn.spawned.CurrentFrame));
    }
}
