/*
 * Checks the content folder for problems, then loads "Level 1" in a headless engine and asserts
 * what the scene must hold. The order counts: assets and content are installed into the runtime
 * before the scene is loaded, and two frames are stepped before objects are looked up.
 */
namespace Lanternfield.Game.Tests.world;

public class LevelOneTests
{
    [Fact]
    public void Level_one_loads_cleanly_with_start_checkpoints_dead_zones_a_goal_and_150_units_of_length()
    {
        var root = ContentPaths.FindContentRoot();
        var problems = ContentChecker.Check(root, out _);
        // The problems are joined into the failure message, so a single run lists them together.
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        using var run = new HeadlessRunner(new RunnerOptions { Seed = 7 });
        Assert.True(AssetSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(run.LoadScene("Level 1"), string.Join("\n", run.Errors()));
        run.Step(2);

        Assert.NotNull(GameObject.FindWithTag("StartPoint"));
        Assert.True(Tagged("Checkpoint") >= 2);
        Assert.True(Tagged("DeadZone") >= 2);
        Assert.NotNull(EngineObject.FindObjectOfType<GoalFlag>());
        Assert.NotNull(Menu_GUI.Instance);
        Assert.True(EngineObject.FindObjectOfType<LevelSettings>()!.width >= 150);
        // Without an ad host (this headless run) the level's ad bridge reports that it found none.
        Assert.DoesNotContain(run.Errors(), e => e != "get static object fail***");
        World.RemoveAll(run);
    }

    private static int Tagged(string tag)
    {
        int n = 0;
        foreach (var go in Runtime.RequireCurrent().Objects)
        {
            // Objects that are switched off, or that sit under a parent that is, do not count
            // towards the two required.
            if (go.CompareTag(tag) && go.activeInHierarchy)
            {
                n++;
            }
        }

        return n;
    }
}
