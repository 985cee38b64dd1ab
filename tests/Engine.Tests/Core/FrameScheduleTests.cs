/*
 * Checks how named systems are ordered within a frame stage and how the stages follow each other.
 * Systems are added to the runtime with optional "after" and "before" names, and the schedule
 * works out an order that can be read through Order or seen by stepping a frame. Constraints that
 * cannot be met surface as an exception when the order is asked for.
 */
namespace Lanternfield.Engine.Tests.Core;

public sealed class FrameScheduleTests
{
    /// <summary>
    /// Of the systems whose constraints are met, the lowest name goes next. In the second row "a"
    /// waits for "c", so b, c, a; in the last only "x" is free at first, then "z", then "y".
    /// </summary>
    [Theory]
    // Registered in either order, the constraints and then the names decide.
    [InlineData(new[] { "b", "a", "c" }, new[] { "", "", "" }, new[] { "", "", "" }, "a,b,c")]
    [InlineData(new[] { "a", "b", "c" }, new[] { "c", "", "" }, new[] { "", "", "" }, "b,c,a")]
    [InlineData(new[] { "c", "b", "a" }, new[] { "", "", "" }, new[] { "", "", "b" }, "a,b,c")]
    [InlineData(new[] { "z", "y", "x" }, new[] { "", "z", "" }, new[] { "", "", "z" }, "x,z,y")]
    public void Systems_run_in_constraint_then_name_order_whatever_the_registration_order(string[] names, string[] after, string[] before, string expected)
    {
        using var run = new HeadlessRunner();
        var ran = new List<string>();
        for (int i = 0; i < names.Length; i++)
        {
            // A local for each turn, because the callback runs after the loop has ended and i has
            // moved past the array.
            string n = names[i];
            run.Runtime.AddSystem(FrameStage.LateUpdate, n, () => ran.Add(n), after[i].Length > 0 ? after[i] : null, before[i].Length > 0 ? before[i] : null);
        }

        run.Step();
        Assert.Equal(expected, string.Join(",", ran));
        // The stage's two built-in entries come ahead of the added systems.
        Assert.Equal(new[] { "Start points", "LateUpdate" }.Concat(expected.Split(',')), run.Runtime.Schedule.Order(FrameStage.LateUpdate));
    }

    [Theory]
    [InlineData("a", "b", "b", "a", "wait on each other in a circle")]
    [InlineData("a", "nobody", "b", null, "runs after 'nobody', which the phase does not have")]
    public void A_circle_or_a_missing_name_is_a_clear_error(string first, string? firstAfter, string second, string? secondAfter, string message)
    {
        using var run = new HeadlessRunner();
        run.Runtime.AddSystem(FrameStage.Update, first, () => { }, firstAfter);
        run.Runtime.AddSystem(FrameStage.Update, second, () => { }, secondAfter);
        // The additions above must succeed, as a named system may still be added later; only
        // working out the order can fail.
        var e = Assert.Throws<InvalidOperationException>(() => run.Runtime.Schedule.Order(FrameStage.Update));
        Assert.Contains(message, e.Message);
        Assert.Contains("'Update'", e.Message);
    }

    [Fact]
    public void The_phases_run_in_the_frame_order()
    {
        using var run = new HeadlessRunner();
        var seen = new List<string>();
        foreach (var phase in FrameSchedule.Phases)
        {
            var name = phase.Name;
            run.Runtime.AddSystem(phase.Stage, "probe." + name, () => seen.Add(name));
        }

        run.Step();
        Assert.Equal(FrameSchedule.Phases.Select(p => p.Name), seen);
        // The line above compares with the schedule's own list and would follow any change to it;
        // this one pins the order itself.
        Assert.Equal(new[] { "input", "physics steps", "Update", "routines", "LateUpdate", "removals", "draw", "end of frame" }, seen);
    }
}
