/*
 * Checks a pair of linked platforms: the side that is stood on sinks, the other rises by the same
 * amount, and both return to level once it is left. Start builds two slabs at x -24 and -20, each
 * with a child TruckleTrigger that reports to the shared TruckleController. The tests put the
 * player or a rock on one side, step frames, and read the controller's flags and the slabs'
 * heights.
 */
namespace Lanternfield.Game.Tests.world;

public class PulleyTests
{
    /// <summary>
    /// Height of the slabs' upper surface at rest; they are half a unit thick, so their origins
    /// rest at 2.75.
    /// </summary>
    private const float Top = 3;

    private sealed class Pulley
    {
        public TruckleController Pair = null!;
        public Transform Left = null!;
        public Transform Right = null!;
        public TruckleTrigger LeftDetector = null!;
    }

    private static PlayerWorld Start(Vector2 player, out Pulley pulley, Action? extra = null)
    {
        var p = new Pulley();
        var w = MechanismWorld.Start(
            () =>
            {
                var root = new GameObject("Pulley");
                p.Pair = root.AddComponent<TruckleController>();
                p.Pair.speed = 1.5f;
                p.Pair.maxDrop = 2;
                p.Left = Side("Left", -24, TruckleTrigger.TRUCKLEPOS.LEFT, p.Pair, out p.LeftDetector);
                p.Right = Side("Right", -20, TruckleTrigger.TRUCKLEPOS.RIGHT, p.Pair, out _);
                p.Pair.leftPlatform = p.Left;
                p.Pair.rightPlatform = p.Right;
                extra?.Invoke();
            },
            player: player);
        pulley = p;
        return w;
    }

    /// <summary>
    /// The detector is a child of the slab and so travels with it, placed 0.25 up, at the slab's
    /// top. Its 1.8 wide check is narrower than the 2 wide slab, and its mask lets platform-layer
    /// objects count as well as the player.
    /// </summary>
    private static Transform Side(string name, float x, TruckleTrigger.TRUCKLEPOS pos, TruckleController pair, out TruckleTrigger detector)
    {
        var slab = MechanismWorld.Slab(name, x, Top, width: 2);
        var d = new GameObject(name + "Detector");
        d.transform.SetParent(slab.transform, false);
        d.transform.localPosition = new Vector3(0, 0.25f, 0);
        detector = d.AddComponent<TruckleTrigger>();
        detector.detectLayer = (1 << GameLayers.Player) | (1 << GameLayers.Platform);
        detector.pos = pos;
        detector.truckleController = pair;
        detector.checkSize = new Vector2(1.8f, 0.5f);
        detector.offset = new Vector2(0, 0.3f);
        return slab.transform;
    }

    /// <summary>
    /// Stays constant as long as one side falls by exactly what the other rises.
    /// </summary>
    private static float Sum(Pulley p) => p.Left.position.Y + p.Right.position.Y;

    [Fact]
    public void The_side_stood_on_sinks_to_its_limit_the_other_rises_and_both_level_out_when_left()
    {
        using var w = Start(new Vector2(-24, Top + PlayerWorld.PlayerHalfHeight + 0.01f), out var p);
        float sum = Sum(p), left0 = Top - 0.25f; // the rest height: it already sank while play settled
        Assert.True(p.Pair.isPlayerStand && !p.Pair.isPlayerStandOnRight, "the left detector reports the player");

        // Two seconds are enough to reach the drop limit, so the loop also covers the time spent
        // held there, when the sum and the rider's footing must not change.
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            Assert.Equal(sum, Sum(p), 3);
            Assert.True(w.Player.isGrounded, $"frame {i}: the rider stays on the sinking platform");
        }

        // From the rest height of 2.75, a maxDrop of 2 leaves the platform at 0.75.
        Assert.Equal(left0 - 2, p.Left.position.Y, 3);
        Assert.True(p.Pair.isLimited);

        // Off to the left, onto the floor: the pair lets go and drifts back to level.
        ControllerInput.Instance!.MoveLeft();
        w.StepSeconds(1);
        ControllerInput.Instance!.StopMove();
        Assert.False(p.Pair.isPlayerStand || p.Pair.isLimited);
        Assert.True(w.Run.StepUntil(() => MathF.Abs(p.Left.position.Y - left0) < 1e-4f, 60 * 4), "level again within 2.7 s");
        Assert.Equal(sum, Sum(p), 3);
    }

    [Fact]
    public void The_first_side_holds_the_pair_until_it_is_left_and_a_player_elsewhere_does_not_count()
    {
        using var w = Start(new Vector2(-40, PlayerWorld.PlayerHalfHeight + 0.01f), out var p);
        w.StepSeconds(0.5f);
        Assert.False(p.Pair.isPlayerStand);
        Assert.Equal(Top - 0.25f, p.Left.position.Y, 3);

        // A rock lands on the right: that side sinks.
        var rock = PlayerWorld.Box("Rock", new Vector2(-20, Top + 0.3f), new Vector2(0.5f, 0.5f), GameLayers.Platform);
        rock.AddComponent<GravityObject>().detectDistance = 0;
        // Parented with its world position kept, so the rock stays where it was placed and then
        // rides down with the slab.
        rock.transform.SetParent(p.Right, true);
        w.Step(2);
        // isPlayerStand is set for the rock too; isObjectStandingOn is the flag that shows an
        // object is there.
        Assert.True(p.Pair.isPlayerStand && p.Pair.isPlayerStandOnRight && p.Pair.isObjectStandingOn);
        w.StepSeconds(0.5f);
        Assert.True(p.Right.position.Y < Top - 0.5f);

        // The rock goes: the right side lets go.
        EngineObject.Destroy(rock);
        // Gives the destroyed rock time to go and the detector time to find its side empty.
        w.Step(2);
        Assert.False(p.Pair.isPlayerStand);
    }
}
