/*
 * Checks what the headless runner provides around the frame loop: simulated key presses,
 * repeatable random numbers and preferences that stay in memory. Static calls such as Rand.Range
 * and Prefs.SetInt act on the runner made just before them, so the runner has to exist first.
 */
namespace Lanternfield.Engine.Tests.Runner;

public class RunnerServicesTests
{
    /// <summary>
    /// One action map with a single button action, Jump, bound to the space key.
    /// </summary>
    private const string Map = """
        { "name": "Controls", "maps": [ { "name": "Play", "id": "8d3e5d3c-1f6a-4a4e-9c1e-000000000001", "actions": [
            { "name": "Jump", "type": "Button", "id": "8d3e5d3c-1f6a-4a4e-9c1e-000000000002", "expectedControlType": "Button" } ],
          "bindings": [ { "name": "", "id": "8d3e5d3c-1f6a-4a4e-9c1e-000000000003", "path": "<Keyboard>/space", "interactions": "", "processors": "", "groups": "", "action": "Jump", "isComposite": false, "isPartOfComposite": false } ] } ],
          "controlSchemes": [] }
        """;

    [Fact]
    public void Presses_through_the_runner_reach_actions_in_the_next_frames_input_step()
    {
        using var run = new HeadlessRunner();
        var asset = InputActionAsset.FromJson(Map);
        asset.Enable();
        int started = 0, canceled = 0;
        asset.FindAction("Jump", throwIfNotFound: true)!.started += _ => started++;
        asset["Jump"].canceled += _ => canceled++;
        run.Press("<Keyboard>/space");
        // A press only waits in line until the next step, so the action has not started yet.
        Assert.Equal(0, started);
        run.Step();
        run.Release("<Keyboard>/space");
        run.Step();
        Assert.Equal((1, 1), (started, canceled));
    }

    [Fact]
    public void The_seed_makes_random_numbers_repeat_and_runner_preferences_stay_in_memory()
    {
        float[] Draw(int seed)
        {
            using var run = new HeadlessRunner(new RunnerOptions { Seed = seed });
            // ToArray draws the numbers at once; a lazy sequence would draw them after the runner
            // had been disposed of.
            return Enumerable.Range(0, 5).Select(_ => Rand.Range(0f, 10f)).ToArray();
        }

        Assert.Equal(Draw(3), Draw(3));
        Assert.NotEqual(Draw(3), Draw(4));

        using var r = new HeadlessRunner();
        Prefs.SetInt("Coins", 5);
        Assert.Equal(5, Prefs.GetInt("Coins", 0));
        Assert.True(r.Runtime.Services.Get<Lanternfield.Engine.Preferences>()!.IsInMemory);
    }
}
