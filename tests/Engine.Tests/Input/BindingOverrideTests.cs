/*
 * Presses simulated controls and checks which action phases the recorders see while binding
 * overrides are set and cleared. All assets of a test share one input system, and the overrides
 * live there rather than in the assets, so one change reaches them all.
 */
namespace Lanternfield.Engine.Tests.Input;

/// <summary>The player's binding overrides: a layer over the action maps that every asset, enabled now or later, listens through.</summary>
public class BindingOverrideTests
{
    private readonly InputSystem system = new();

    /// <summary>
    /// Each call builds a separate asset on the shared system, so recorders made before and after
    /// an override can be compared.
    /// </summary>
    private PhaseRecorder Jump()
    {
        var asset = InputActionAsset.FromJson(ActionJson.PlayerControl, system);
        asset.FindActionMap("PlayerControl", throwIfNotFound: true)!.Enable();
        return new PhaseRecorder(asset["Jump"]);
    }

    /// <summary>
    /// An update follows both the press and the release, so that the system sees the control down
    /// once and up once.
    /// </summary>
    private void Tap(string path)
    {
        system.Devices.Press(path);
        system.Update();
        system.Devices.Release(path);
        system.Update();
    }

    [Fact]
    public void An_override_moves_the_action_to_its_new_control_in_assets_enabled_before_and_after_and_a_reset_moves_it_back()
    {
        var before = Jump();
        // The key names map, action and original control, so only that one binding of Jump moves.
        system.SetBindingOverrides(new Dictionary<string, string> { [InputSystem.OverrideKey("PlayerControl", "Jump", "<Keyboard>/space")] = "<Keyboard>/w" });
        var after = Jump();

        Tap("<Keyboard>/space");
        Assert.Equal("", before.Take());
        Assert.Equal("", after.Take());
        Tap("<Keyboard>/w");
        Assert.Equal("Started, Performed, Canceled", before.Take());
        Assert.Equal("Started, Performed, Canceled", after.Take());

        // The gamepad binding of the same action is untouched.
        Tap("<Gamepad>/buttonSouth");
        Assert.Equal("Started, Performed, Canceled", after.Take());
        // Empties the recorder of the gamepad tap, which would otherwise turn up in the check
        // after the reset.
        before.Take();

        system.SetBindingOverrides(new Dictionary<string, string>());
        Tap("<Keyboard>/w");
        Tap("<Keyboard>/space");
        // Two taps but one sequence: "w" no longer counts and "space" does again.
        Assert.Equal("Started, Performed, Canceled", before.Take());
    }

    [Fact]
    public void The_last_press_names_its_control_and_device()
    {
        Assert.Null(system.Devices.LastPressed);
        Tap("<Gamepad>/buttonSouth");

        // A trigger pulled short of its press point is no press.
        system.Devices.SetValue("<Gamepad>/leftTrigger", 0.3f);
        system.Update();
        Assert.Equal("<Gamepad>/buttonSouth", system.Devices.LastPressed);
        Tap("<Keyboard>/k");
        Assert.Equal("<Keyboard>/k", system.Devices.LastPressed);
        // The button and the key make two; the trigger at 0.3 was not counted.
        Assert.Equal(2, system.Devices.PressCount);
    }
}
