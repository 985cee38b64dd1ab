namespace Lanternfield.Game.Tests.kit.services;

/// <summary>The effect pool's copies made ahead, with the shipped blast effect on the walker test level.</summary>
public class EffectPoolTests
{
    // A copy made ahead must stay out of the world until handed out, then come in clean, where a
    // new copy would (last in the object list), and run as one; once they are used up, copies are made.
    [Fact]
    public void Copies_made_ahead_stay_out_of_the_world_until_handed_out_then_come_in_as_new_copies_would()
    {
        using var w = WalkerWorld.Start(() => { }, content: true);
        var runtime = w.Run.Runtime;
        var pool = EffectPool.Current;
        var template = Resources.Load("BreakFX")!;
        int objects = runtime.ObjectCount;

        pool.Ready(template, 2);
        Assert.Equal(2, pool.ReadyCount(template));
        Assert.Equal(objects, runtime.ObjectCount);
        var found = new List<AutoDeactivate>();
        EngineObject.FindObjectsOfType(found, includeInactive: true);
        Assert.Empty(found);
        w.Step(3);

        var fx = EffectPool.GetNextObject(template, new Vector3(3, 2, 0));
        Assert.Equal(1, pool.ReadyCount(template));
        Assert.False(fx.IsTemplate);
        Assert.True(fx.activeInHierarchy);
        Assert.Same(fx, runtime.Objects[^1]);
        Assert.Equal(new Vector3(3, 2, 0), fx.transform.position);
        w.StepSeconds(0.5f);
        Assert.False(fx.activeSelf);

        Assert.Same(fx, EffectPool.GetNextObject(template, new Vector3(4, 2, 0)));
        var second = EffectPool.GetNextObject(template, new Vector3(5, 2, 0));
        Assert.NotSame(fx, second);
        Assert.Equal(0, pool.ReadyCount(template));
        var third = EffectPool.GetNextObject(template, new Vector3(6, 2, 0));
        Assert.True(third.activeInHierarchy);
        Assert.Equal(3, pool.CountOf(template));
        w.StepSeconds(0.5f);
        Assert.False(second.activeSelf);
        Assert.False(third.activeSelf);
        Assert.Empty(w.Run.Errors());
    }
}
