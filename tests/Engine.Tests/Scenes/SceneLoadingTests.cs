/*
 * Checks how scenes replace each other, at once or in the background, and what happens when a load
 * fails. Tests register scenes by name with a build function, load them through the runner or
 * SceneManager, and then look for objects by name to see which scene is live. A background load
 * moves on only as the runner steps. A failed load leaves the current scene in place.
 */
namespace Lanternfield.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// Makes one object per turn and yields the share done, 0.25 up to 1, so the build spreads over
    /// several frames.
    /// </summary>
    private static IEnumerable<float> SlowBuild(SceneBuild build)
    {
        for (int i = 0; i < 4; i++)
        {
            new GameObject("part" + i);
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void Background_load_progress_climbs_to_0_9_then_completes_on_activation()
    {
        using var run = new HeadlessRunner();
        run.AddScene("Old", _ => new GameObject("old"));
        run.AddScene("Slow", SlowBuild);
        run.LoadScene("Old");

        var op = SceneManager.LoadSceneAsync("Slow");
        var seen = new List<float>();
        // The cap of 20 frames lets a load that never completes fail at the isDone check below,
        // not hang the test.
        for (int f = 0; f < 20 && !op.isDone; f++)
        {
            run.Step();
            seen.Add(op.progress);
            if (!op.isDone)
            {
                // Until activation the old scene is the one running and the new objects are not live.
                Assert.NotNull(GameObject.Find("old"));
                Assert.Null(GameObject.Find("part0"));
            }
        }

        Assert.True(op.isDone);
        Assert.False(op.failed);
        // The build's share is scaled to 0.9, so 0.25 shows as 0.225. Progress then stays at 0.9
        // for one more frame, and the sixth step activates the scene and gives 1.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 1f }, seen.Select(p => MathF.Round(p, 3)));
        Assert.Null(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("part3"));
        Assert.Equal("Slow", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_load_held_back_by_allowSceneActivation_waits_at_0_9()
    {
        using var run = new HeadlessRunner();
        run.AddScene("Slow", SlowBuild);
        var op = SceneManager.LoadSceneAsync("Slow");
        op.allowSceneActivation = false;
        // Far more steps than the build needs, so only the flag can be holding the load back.
        run.Step(30);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        run.Step();
        Assert.True(op.isDone);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_listing_the_known_names_and_nothing_changes()
    {
        using var run = new HeadlessRunner();
        run.AddScene("MainMenu", _ => new GameObject("menu"));
        run.AddScene("Level 1", _ => { });
        run.LoadScene("MainMenu");
        Assert.False(run.LoadScene("Level 9"));
        var error = Assert.Single(run.Errors());
        Assert.Contains("Level 9", error);
        // The names are listed in the order they were added; sorted by name, Level 1 would come
        // first.
        Assert.Contains("MainMenu, Level 1", error);
        Assert.NotNull(GameObject.Find("menu"));
    }

    [Fact]
    public void A_scene_with_build_errors_is_not_loaded_at_all()
    {
        using var run = new HeadlessRunner();
        run.AddScene("Good", _ => new GameObject("good"));
        run.AddScene("Broken", b =>
        {
            // Made before the error is reported, this object shows that a failed build also
            // discards what it had already created.
            new GameObject("half");
            b.Error("Broken.scene.json: /half: something is wrong");
        });
        run.LoadScene("Good");
        Assert.False(run.LoadScene("Broken"));
        Assert.Null(GameObject.Find("half"));
        Assert.NotNull(GameObject.Find("good"));
        Assert.Contains(run.Errors(), e => e.Contains("something is wrong"));

        var op = SceneManager.LoadSceneAsync("Broken");
        run.Step(5);
        // A failed background load also counts as done, so isDone alone does not mean that the
        // scene was loaded.
        Assert.True(op.isDone && op.failed);
        Assert.Equal("Good", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_load_requested_during_a_frame_happens_at_its_removal_step()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        run.AddScene("A", _ =>
        {
            var p = new GameObject("a").AddComponent<Probe>();
            p.onUpdate = _ => SceneManager.LoadScene("B");
        });
        run.AddScene("B", _ => new GameObject("b"));
        run.LoadScene("A");
        var a = GameObject.Find("a")!.GetComponent<Probe>()!;
        // The journal is attached after the load but before the first step, so it opens with Start
        // and holds nothing from the load itself.
        a.journal = journal;
        run.Step();
        // LoadScene is called in Update, yet LateUpdate still runs before the old object is
        // disabled and destroyed. The new scene is there by the end of the same step.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.NotNull(GameObject.Find("b"));
    }
}
