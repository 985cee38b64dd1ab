/*
 * Checks world mechanisms by building them in a MechanismWorld and watching transforms, active
 * flags and sorting layers over time. The lever test sends hits through TakeDamage, the cycle
 * tests record which platforms are active from frame to frame, the wheel test moves the object and
 * measures its turn, and the layer test changes the player's renderer. Expected times and angles
 * assume 60 frames a second.
 */
namespace Lanternfield.Game.Tests.world;

public class SwitchAndCycleTests
{
    [Fact]
    public void Each_hit_on_the_switch_starts_or_stops_its_platform()
    {
        PlatformController? platform = null;
        PlatformControllerSwitcher? lever = null;
        using var w = MechanismWorld.Start(() =>
        {
            platform = MechanismWorld.Slab("Lift", 20, 4).AddComponent<PlatformController>();
            platform.points = [Vector2.Zero, new Vector2(0, 5)];
            var go = new GameObject("Lever");
            lever = go.AddComponent<PlatformControllerSwitcher>();
            lever.targetControl = platform;
        });
        var lift = platform!.transform;
        float y0 = lift.position.Y;
        // The test sets neither flag itself; a platform tied to a lever must already be under
        // manual control and stopped when play begins.
        Assert.True(platform.isManualControl && platform.isStop);
        w.StepSeconds(1);
        Assert.Equal(y0, lift.position.Y);

        var player = w.Player.gameObject;
        // Hits are delivered by calling TakeDamage directly with the player as instigator. The
        // flag flips within the call, and the movement is checked a second later.
        lever!.TakeDamage(1, Vector2.Zero, player, Vector3.Zero);
        Assert.False(platform.isStop);
        w.StepSeconds(1);
        float moved = lift.position.Y;
        Assert.True(moved > y0 + 1.5f, $"running after the first hit (y {moved})");

        lever.TakeDamage(1, Vector2.Zero, player, Vector3.Zero);
        w.StepSeconds(1);
        Assert.True(platform.isStop);
        // The stop takes hold before the next step, so a further second must leave the height
        // unchanged to two decimals.
        Assert.Equal(moved, lift.position.Y, 2);
    }

    [Fact]
    public void Three_platforms_show_in_pairs_changing_once_a_second()
    {
        GameObject[] row = [];
        ShowHidePlatformer? cycle = null;
        using var w = MechanismWorld.Start(() =>
        {
            row = [MechanismWorld.Slab("P0", 20, 3), MechanismWorld.Slab("P1", 24, 3), MechanismWorld.Slab("P2", 28, 3)];
            cycle = new GameObject("Cycle").AddComponent<ShowHidePlatformer>();
            cycle.platformers = row;
        });
        // Writes the visible set as a string of indices: platforms 0 and 2 active with 1 hidden
        // gives "02".
        string Shown() => string.Concat(row[0].activeSelf ? "0" : "", row[1].activeSelf ? "1" : "", row[2].activeSelf ? "2" : "");

        // Play has already run a few frames; watch the next changes and when they come.
        var seen = new List<string> { Shown() };
        var at = new List<float>();
        // Four seconds of frames hold four changes at one a second. A new entry is made when the
        // set differs from the last one seen, so seen has one more item than at.
        for (int i = 0; i < 60 * 4; i++)
        {
            w.Step();
            if (Shown() != seen[^1])
            {
                seen.Add(Shown());
                at.Add(Time.time);
            }
        }

        Assert.Equal(["02", "01", "12", "02", "01"], seen);
        // Only gaps between recorded changes are measured, because the first pair was already
        // showing when watching began. The range leaves room for a change landing a few frames off
        // the second.
        for (int i = 1; i < at.Count; i++)
        {
            Assert.InRange(at[i] - at[i - 1], 0.98f, 1.06f);
        }
    }

    [Fact]
    public void A_single_platform_is_always_shown()
    {
        GameObject? only = null;
        using var w = MechanismWorld.Start(() =>
        {
            only = MechanismWorld.Slab("Only", 20, 3);
            new GameObject("Cycle").AddComponent<ShowHidePlatformer>().platformers = [only];
        });
        // At 60 frames a second this lasts 2.5 s, long enough to pass two of the one-second
        // changes at which a lone platform might be hidden.
        for (int i = 0; i < 150; i++)
        {
            w.Step();
            Assert.True(only!.activeSelf);
        }
    }

    [Theory]
    [InlineData(1f, -1f, -1)] // right and down: an increase wins
    [InlineData(0f, 1f, -1)]
    [InlineData(-1f, 0f, 1)]
    [InlineData(0f, -1f, 1)]
    [InlineData(0f, 0f, 0)]
    public void A_wheel_spins_by_the_sign_of_its_move(float dx, float dy, int sign)
    {
        WheelRotation? wheel = null;
        using var w = MechanismWorld.Start(() => wheel = new GameObject("Wheel").AddComponent<WheelRotation>());
        var t = wheel!.transform;
        float before = Angle(t);
        for (int i = 0; i < 6; i++)
        {
            // The move is 0.01 units along each given axis per frame, small enough to show that
            // its sign, not its size, sets the spin.
            t.position += new Vector3(dx, dy, 0) * 0.01f;
            w.Step();
        }

        // Six frames at 300 degrees a second is 30 degrees, however far it moved.
        float turned = Mathf.DeltaAngle(before, Angle(t));
        Assert.Equal(sign * 30f, turned, 1);
    }

    [Fact]
    public void A_follower_and_its_children_take_the_players_sorting_layer_when_it_changes()
    {
        SpriteRenderer? own = null, child = null;
        using var w = MechanismWorld.Start(() =>
        {
            var lamp = new GameObject("Lamp", typeof(SpriteRenderer), typeof(SetLayerFollowPlayer));
            own = lamp.GetComponent<SpriteRenderer>();
            var glow = new GameObject("Glow", typeof(SpriteRenderer));
            glow.transform.SetParent(lamp.transform, false);
            child = glow.GetComponent<SpriteRenderer>();
        });
        // The player's renderer is added after play has started, so the follower has to pick up a
        // layer that was not there at its own start.
        var body = w.Player.gameObject.AddComponent<SpriteRenderer>();
        body.sortingLayerName = "Foreground";
        w.Step();
        Assert.Equal("Foreground", own!.sortingLayerName);
        Assert.Equal("Foreground", child!.sortingLayerName);

        // A second change shows that the layer is followed continuously and not copied once.
        body.sortingLayerName = "Top";
        w.Step();
        Assert.Equal("Top", own.sortingLayerName);
        Assert.Equal("Top", child.sortingLayerName);
    }

    private static float Angle(Transform t) => t.eulerAngles.Z;
}
