/*
 * Steps a small world frame by frame to check that a moving platform carries its rider without
 * drift, and that a platform stays put when stopped and visits its points in a ring when looping.
 * Each test builds its slabs in the callback given to MechanismWorld.Start and keeps the
 * components in captured locals, which are null until that callback has run. After that the tests
 * only step the world and read positions or TargetIndex.
 */
namespace Lanternfield.Game.Tests.kit.level;

public class MovingPlatformTests
{
    [Theory]
    [InlineData(6f, 0f)] // sideways
    [InlineData(0f, 3f)] // up, then back down
    [InlineData(4f, -2f)] // diagonal, down first
    public void A_rider_keeps_its_place_on_the_platform_every_frame(float dx, float dy)
    {
        PlatformController? platform = null;
        using var w = MechanismWorld.Start(
            () =>
            {
                // The last argument is the height of the top face, not the centre: the slab made
                // at 4 in the next test sits at y 3.75. The rider therefore starts 0.01 above this
                // lift.
                var go = MechanismWorld.Slab("Lift", 0, 3.5f);
                platform = go.AddComponent<PlatformController>();
                platform.points = [Vector2.Zero, new Vector2(dx, dy)];
                platform.speed = 2.5f;
                platform.waitTime = 0.2f;
                // Held still at first, so that the gap below is measured with the rider at rest;
                // SetStop(false) then sends it off.
                platform.isStop = true;
            },
            player: new Vector2(0.3f, 3.5f + PlayerWorld.PlayerHalfHeight + 0.01f));
        var lift = platform!.transform;
        Assert.True(w.Player.isGrounded, "the rider stands on the lift before it sets off");
        var gap = w.Player.transform.Xy() - lift.Xy();
        platform.SetStop(false);

        // Out, pause, and most of the way back: every frame the rider sits where it sat.
        float worst = 0, farthest = 0;
        var home = lift.Xy();
        // For the 6-unit row this is 2 * 6 / 2.5 = 4.8 s of travel plus 0.6 s for waiting, about
        // 324 frames.
        int frames = (int)((2 * new Vector2(dx, dy).Length() / 2.5f + 0.6f) * 60);
        for (int i = 0; i < frames; i++)
        {
            w.Step();
            var now = w.Player.transform.Xy() - lift.Xy();
            worst = MathF.Max(worst, (now - gap).Length());
            farthest = MathF.Max(farthest, (lift.Xy() - home).Length());
            Assert.True(w.Player.isGrounded, $"frame {i}: the rider left the lift (lift at {lift.position}, rider at {w.Player.transform.position})");
        }

        Assert.True(worst < 0.02f, $"rider drifted {worst} units relative to the lift (budget 0.02)");
        // A lift that never moved would pass the drift check, so the distance covered is checked
        // too.
        Assert.True(farthest > new Vector2(dx, dy).Length() - 0.01f, $"the lift went {farthest} of its way");
    }

    [Fact]
    public void A_stopped_platform_stays_and_a_looping_one_runs_round_its_points()
    {
        PlatformController? stopped = null, looping = null;
        using var w = MechanismWorld.Start(() =>
        {
            stopped = MechanismWorld.Slab("Stopped", -20, 4).AddComponent<PlatformController>();
            stopped.isStop = true;
            looping = MechanismWorld.Slab("Loop", 20, 4).AddComponent<PlatformController>();
            looping.points = [Vector2.Zero, new Vector2(2, 0), new Vector2(2, 2)];
            looping.loop = true;
            looping.speed = 4;
            looping.waitTime = 0;
        });
        // Grows only when the index changes, so it holds the order of targets and not one entry a
        // frame.
        var targets = new List<int> { looping!.TargetIndex };
        // 150 frames are 2.5 s, enough for the fourth target, which comes up after 6.83 units or
        // about 1.7 s. Going back and forth would give 1, 2, 1, 0 instead.
        for (int i = 0; i < 150; i++)
        {
            w.Step();
            if (looping.TargetIndex != targets[^1])
            {
                targets.Add(looping.TargetIndex);
            }
        }

        Assert.Equal(new Vector3(-20, 3.75f, 0), stopped!.transform.position);
        // 2 + 2 + 2.83 units at 4 units/s is about 1.7 s a lap: round, not back and forth.
        Assert.Equal([1, 2, 0, 1], targets.Take(4));
    }
}
