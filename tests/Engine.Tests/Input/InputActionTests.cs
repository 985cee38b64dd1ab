/*
 * Drives actions with simulated device input and checks which phases their subscribers see. Build
 * parses a new asset on the test's own InputSystem, a PhaseRecorder subscribes to one action, and
 * Frame queues device changes and then runs one system.Update, which turns them into Started,
 * Performed and Canceled. Take is called between steps and compares only what came since the
 * previous Take. Disabling, disposing or rebinding reports its cancel at once, without an Update.
 */
namespace Lanternfield.Engine.Tests.Input;

public class InputActionTests
{
    private readonly InputSystem system = new();

    /// <summary>
    /// Each call parses the text again, so several calls give independent assets that listen to the
    /// same system. With enable false the map stays off, and its actions must report nothing.
    /// </summary>
    private InputActionAsset Build(bool enable = true)
    {
        var asset = InputActionAsset.FromJson(ActionJson.PlayerControl, system);
        if (enable)
        {
            asset.FindActionMap("PlayerControl", throwIfNotFound: true)!.Enable();
        }

        return asset;
    }

    /// <summary>
    /// The input has to come before Update, because device changes wait in a queue until then.
    /// Without input this is a frame in which nothing changes, used to show that a held control
    /// does not report again.
    /// </summary>
    private void Frame(Action? input = null)
    {
        input?.Invoke();
        system.Update();
    }

    /// <summary>
    /// The "&lt;gamepad&gt;/BUTTONSOUTH" row shows that control paths match without regard to case,
    /// unlike map names. The stick and trigger rows press analog controls as if they were buttons.
    /// </summary>
    [Theory]
    [InlineData("Jump", "<Keyboard>/space")]
    [InlineData("Jump", "<gamepad>/BUTTONSOUTH")]
    [InlineData("Move Left", "<Gamepad>/leftStick/left")]
    [InlineData("FinishLevelShortcut", "<Gamepad>/leftTrigger")]
    public void Held_and_released_button_reports_once_to_each_enabled_asset(string actionName, string path)
    {
        // The qualified "map/action" form and the bare action name must find the same action, so
        // one recorder uses each.
        var first = new PhaseRecorder(Build()["PlayerControl/" + actionName]);
        var second = new PhaseRecorder(Build()[actionName]);
        var disabled = new PhaseRecorder(Build(enable: false)[actionName]);

        Frame(() => system.Devices.Press(path));
        Frame();
        Frame();
        Assert.Equal("Started, Performed", first.Take());
        Assert.Equal("Started, Performed", second.Take());

        Frame(() => system.Devices.Release(path));
        Frame();
        Assert.Equal("Canceled", first.Take());
        Assert.Equal("Canceled", second.Take());
        Assert.Empty(disabled.Phases);
    }

    [Fact]
    public void Device_changes_wait_for_the_update_and_a_tap_within_one_frame_is_not_lost()
    {
        var jump = Build()["Jump"];
        var rec = new PhaseRecorder(jump);

        system.Devices.Press("<Keyboard>/space");
        // The device state itself is still the old one here: Press has only queued the change.
        Assert.False(system.Devices.IsPressed("<Keyboard>/space"));
        Assert.Empty(rec.Phases);

        system.Devices.Release("<Keyboard>/space");
        // Both changes are handled in order within this one Update, so the tap gives all three
        // phases even though the key ends the frame released, as it began.
        system.Update();
        Assert.Equal("Started, Performed, Canceled", rec.Take());
        Assert.False(jump.IsPressed());
    }

    [Fact]
    public void Action_is_held_while_any_of_its_bindings_is_held()
    {
        var jump = Build()["Jump"];
        var rec = new PhaseRecorder(jump);

        Frame(() => system.Devices.Press("<Keyboard>/space"));
        // The second control adds no phase, since the action is already held. Letting go of space
        // does not cancel either, because buttonSouth still holds it; only the last release does.
        Frame(() => system.Devices.Press("<Gamepad>/buttonSouth"));
        Frame(() => system.Devices.Release("<Keyboard>/space"));
        Assert.Equal("Started, Performed", rec.Take());
        Assert.True(jump.IsPressed());

        Frame(() => system.Devices.Release("<Gamepad>/buttonSouth"));
        Assert.Equal("Canceled", rec.Take());
        Assert.False(jump.IsPressed());
    }

    [Fact]
    public void Analog_control_presses_at_the_threshold_only()
    {
        var rec = new PhaseRecorder(Build()["Move Left"]) { WithValues = true };
        const string stick = "<Gamepad>/leftStick/left";

        // 0.3 does not press and 0.6 does, so the press threshold lies between them. The further
        // move to 0.9 stays silent because a button action reports the crossing and not each
        // change.
        Frame(() => system.Devices.SetValue(stick, 0.3f));
        Assert.Empty(rec.Phases);
        Frame(() => system.Devices.SetValue(stick, 0.6f));
        Frame(() => system.Devices.SetValue(stick, 0.9f));
        Assert.Equal("Started 0.6, Performed 0.6", rec.Take());
        Frame(() => system.Devices.SetValue(stick, 0.2f));
        // The cancel carries 0 although the stick still stands at 0.2: below the threshold a
        // button action reads as at rest, while the device keeps the raw value.
        Assert.Equal("Canceled 0", rec.Take());
        Assert.Equal(0.2f, system.Devices.GetValue(stick));
    }

    [Fact]
    public void Disabling_while_held_cancels_and_a_key_held_through_enable_counts_only_when_pressed_again()
    {
        var asset = Build();
        var map = asset.FindActionMap("PlayerControl")!;
        var rec = new PhaseRecorder(map["Move Right"]);

        Frame(() => system.Devices.Press("<Keyboard>/rightArrow"));
        Assert.Equal("Started, Performed", rec.Take());

        // The key is down at this point, so switching the map off must send the closing Canceled
        // straight away, with no Update in between.
        map.Disable();
        Assert.Equal("Canceled", rec.Take());
        Assert.False(map.enabled);

        // The key is still down from before. Enabling does not count that as a press, so the
        // release that follows has nothing to cancel, and only the new press starts the action.
        map.Enable();
        Frame(() => system.Devices.Release("<Keyboard>/rightArrow"));
        Assert.Empty(rec.Phases);

        Frame(() => system.Devices.Press("<Keyboard>/rightArrow"));
        Assert.Equal("Started, Performed", rec.Take());

        // Disposing while the key is held also sends the closing Canceled. After that, Enable does
        // not bring the asset back: a full release and press reaches no subscriber.
        asset.Dispose();
        Assert.Equal("Canceled", rec.Take());
        asset.Enable();
        Frame(() => system.Devices.Release("<Keyboard>/rightArrow"));
        Frame(() => system.Devices.Press("<Keyboard>/rightArrow"));
        Assert.Empty(rec.Phases);
    }

    [Fact]
    public void Pass_through_reports_every_change_and_cancels_at_rest()
    {
        // Two triggers feed one pass-through action, so the test can show which value is reported
        // when both are away from zero.
        const string json = """
            { "name": "T", "maps": [ { "name": "M", "id": "", "actions": [
                { "name": "Aim", "type": "PassThrough", "id": "", "expectedControlType": "" } ],
              "bindings": [
                { "name": "", "id": "", "path": "<Gamepad>/rightTrigger", "action": "Aim", "groups": "" },
                { "name": "", "id": "", "path": "<Gamepad>/leftTrigger", "action": "Aim", "groups": "" } ] } ],
              "controlSchemes": [] }
            """;
        var asset = InputActionAsset.FromJson(json, system);
        asset.Enable();
        var aim = asset["Aim"];
        var rec = new PhaseRecorder(aim) { WithValues = true };

        Frame(() => system.Devices.SetValue("<Gamepad>/rightTrigger", 0.25f));
        Frame(() => system.Devices.SetValue("<Gamepad>/rightTrigger", 0.75f));
        Assert.Equal(0.75f, aim.ReadValue<float>());
        // The control that changed last gives the value, not the larger one: 0.5 is reported
        // although the right trigger stands at 0.75. When the right one then drops to 0, the
        // action falls back to the left and performs 0.5 again. Only when both are at 0 does it
        // cancel.
        Frame(() => system.Devices.SetValue("<Gamepad>/leftTrigger", 0.5f));
        Frame(() => system.Devices.SetValue("<Gamepad>/rightTrigger", 0f));
        Frame(() => system.Devices.SetValue("<Gamepad>/leftTrigger", 0f));
        Assert.Equal("Performed 0.25, Performed 0.75, Performed 0.5, Performed 0.5, Canceled 0", rec.Take());
    }

    [Fact]
    public void Binding_with_an_empty_path_never_reports()
    {
        var closeInfor = Build()["Close Infor"];
        var rec = new PhaseRecorder(closeInfor);
        // The type matters here: a pass-through action reports every change of a bound control, so
        // silence shows that the empty path matched no control.
        Assert.Equal(InputActionType.PassThrough, closeInfor.type);

        Frame(() => system.Devices.Press("<Keyboard>/space"));
        Frame(() => system.Devices.Release("<Keyboard>/space"));
        Assert.Empty(rec.Phases);
    }

    [Fact]
    public void Device_filter_and_binding_mask_limit_the_bindings_listened_to()
    {
        var asset = Build();
        var rec = new PhaseRecorder(asset["Jump"]);

        // The filter leaves only keyboard bindings, so the gamepad press is not reported. The
        // device itself still records the button as down, which matters further on.
        asset.devices = new[] { "<Keyboard>" };
        Frame(() => system.Devices.Press("<Gamepad>/buttonSouth"));
        Assert.Empty(rec.Phases);
        Frame(() => system.Devices.Press("<Keyboard>/space"));
        Assert.Equal("Started, Performed", rec.Take());

        // Clearing the filter and setting the mask both change which bindings apply. Space was
        // holding the action, and the two changes together must give exactly one Canceled.
        asset.devices = null;
        asset.bindingMask = new InputBinding("<Gamepad>/buttonSouth");
        Assert.Equal("Canceled", rec.Take()); // rebinding lets go of what was held
        Frame(() => system.Devices.Release("<Keyboard>/space"));
        // buttonSouth has been down since the filtered step. It must be released first, because a
        // control already down when the bindings change starts the action only on a new press.
        Frame(() => system.Devices.Release("<Gamepad>/buttonSouth"));
        Frame(() => system.Devices.Press("<Gamepad>/buttonSouth"));
        Assert.Equal("Started, Performed", rec.Take());
    }

    [Fact]
    public void Subscribers_run_in_order_and_a_faulty_or_leaving_one_does_not_stop_the_others()
    {
        var jump = Build()["Jump"];
        var calls = new List<string>();
        var capture = new CaptureLogSink();
        // The sink collects what is logged on this thread, and the finally block removes it so
        // that it does not go on capturing after this test.
        Log.AddThreadSink(capture);
        try
        {
            // Declared as null first so that the lambda can name itself when it unsubscribes.
            Action<InputAction.CallbackContext>? leaver = null;
            leaver = _ =>
            {
                calls.Add("leaver");
                jump.started -= leaver;
            };
            jump.started += leaver;
            jump.started += _ => throw new InvalidOperationException("boom");
            jump.started += _ => calls.Add("last");

            Frame(() => system.Devices.Press("<Keyboard>/space"));
            Frame(() => system.Devices.Release("<Keyboard>/space"));
            Frame(() => system.Devices.Press("<Keyboard>/space"));
        }
        finally
        {
            Log.RemoveThreadSink(capture);
        }

        // The first press runs leaver, the throwing handler and last; the second runs only the
        // latter two, since leaver has removed itself. That makes three calls and two logged
        // errors. The release between them raises no started event.
        Assert.Equal(new[] { "leaver", "last", "last" }, calls);
        Assert.Equal(2, capture.Count(LogLevel.Error));
        Assert.Contains("PlayerControl/Jump", capture.Lines[0].Message);
    }

    [Fact]
    public void Subscriber_that_disables_its_map_on_started_gets_the_matching_cancel()
    {
        var map = Build().FindActionMap("PlayerControl")!;
        var rec = new PhaseRecorder(map["Jump"]);
        // Subscribed after the recorder, so the recorder sees Started before the map goes off.
        // Disabling inside that event sends Canceled at once and drops the Performed that would
        // have followed; the later key release adds nothing.
        map["Jump"].started += _ => map.Disable();

        Frame(() => system.Devices.Press("<Keyboard>/space"));
        Frame(() => system.Devices.Release("<Keyboard>/space"));
        Assert.Equal("Started, Canceled", rec.Take());
    }

    [Fact]
    public void Releasing_a_device_lets_go_of_its_controls_only()
    {
        var asset = Build();
        var jump = new PhaseRecorder(asset["Jump"]);
        var melee = new PhaseRecorder(asset["Melee"]);

        Frame(() =>
        {
            system.Devices.Press("<Gamepad>/buttonSouth");
            system.Devices.Press("<Keyboard>/j");
        });
        // Only controls under the named device are let go. The j key stays down, so Melee gets no
        // Canceled.
        Frame(() => system.Devices.ReleaseDevice("<Gamepad>"));
        Assert.Equal("Started, Performed, Canceled", jump.Take());
        Assert.Equal("Started, Performed", melee.Take());
    }
}
