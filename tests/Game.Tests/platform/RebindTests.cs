/*
 * Passes a set of overrides to RebindCatalog.Rebind and reads the returned set through PathOf, so
 * a chain of rebinds works only if each call is given the result of the one before.
 */
namespace Lanternfield.Game.Tests.platform;

/// <summary>The rebind layer over the shipped action maps: swaps, a way back to the defaults, and what gets offered.</summary>
public class RebindTests
{
    /// <summary>
    /// Filters by map as well as action, because the catalog also offers DesktopControl entries for
    /// the keyboard. A misspelt action throws here.
    /// </summary>
    private static RebindCatalog.Entry Keyboard(string action) =>
        RebindCatalog.Of(ControlNames.Keyboard).First(e => e.Map == "PlayerControl" && e.Action == action);

    /// <summary>
    /// Jump starts on space. Melee owns j and Move Left owns a, so whichever loses its key receives
    /// space; w has no owner to swap with, hence the nulls.
    /// </summary>
    [Theory]
    [InlineData("Jump", "<Keyboard>/j", "Melee", "<Keyboard>/space")]
    [InlineData("Jump", "<Keyboard>/a", "Move Left", "<Keyboard>/space")]
    [InlineData("Jump", "<Keyboard>/w", null, null)]
    public void A_control_in_use_is_swapped_with_the_old_one_and_a_free_one_is_taken(string action, string path, string? swapped, string? swappedTo)
    {
        var (overrides, change) = RebindCatalog.Rebind(new Dictionary<string, string>(), Keyboard(action), path);
        Assert.Equal(path, RebindCatalog.PathOf(Keyboard(action), overrides));
        Assert.Equal(swapped, change.Swapped?.Action);
        Assert.Equal(swappedTo, change.SwappedTo);
        if (change.Swapped is { } other)
        {
            Assert.Equal(swappedTo, RebindCatalog.PathOf(other, overrides));
        }
    }

    [Fact]
    public void Binding_an_action_back_to_its_default_leaves_no_override()
    {
        var (moved, _) = RebindCatalog.Rebind(new Dictionary<string, string>(), Keyboard("Jump"), "<Keyboard>/j");
        // Starts from the moved set, where Jump has j and Melee has space. Taking space back swaps
        // Melee onto j again, so both actions are at their defaults and both overrides must
        // vanish.
        var (back, _) = RebindCatalog.Rebind(moved, Keyboard("Jump"), "<Keyboard>/space");
        Assert.Empty(back);
    }

    [Fact]
    public void Both_maps_are_offered_for_both_devices_and_the_developer_shortcut_is_not()
    {
        var maps = RebindCatalog.Entries.Select(e => e.Map).Distinct().ToList();
        Assert.Contains("PlayerControl", maps);
        Assert.Contains("DesktopControl", maps);
        foreach (var device in new[] { ControlNames.Keyboard, ControlNames.Gamepad })
        {
            var actions = RebindCatalog.Of(device).Select(e => e.Action).ToList();
            Assert.Contains("Jump", actions);
            Assert.Contains("Down", actions);
            Assert.DoesNotContain("FinishLevelShortcut", actions);
        }
    }
}
