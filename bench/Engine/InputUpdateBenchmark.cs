/*
 * Times an input system's update while controls change and while they rest. Setup enables three
 * copies of one action map on a single shared system and hooks the same counter to their actions,
 * so one control change reaches three sets of bindings. Frame alters the devices and then updates;
 * IdleFrame only updates. Both return the running count of callbacks.
 */
using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;

namespace Lanternfield.Bench;

/// <summary>
/// One frame of input with three components' action maps enabled (as in a level: game manager,
/// input adapter, a panel) and two controls changing. Expected: no allocation.
/// </summary>
[MemoryDiagnoser]
public class InputUpdateBenchmark
{
    private const string Json = """
        { "name": "B", "maps": [ { "name": "PlayerControl", "actions": [
            { "name": "Jump", "type": "Button" }, { "name": "Move Left", "type": "Button" } ],
          "bindings": [
            { "path": "<Keyboard>/space", "action": "Jump" }, { "path": "<Gamepad>/buttonSouth", "action": "Jump" },
            { "path": "<Keyboard>/leftArrow", "action": "Move Left" }, { "path": "<Gamepad>/leftStick/left", "action": "Move Left" } ] } ] }
        """;

    private readonly InputSystem system = new();
    private int phases;
    private bool down;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 3; i++)
        {
            var asset = InputActionAsset.FromJson(Json, system);
            asset.Enable();
            foreach (var action in asset)
            {
                // Subscribing here creates the delegates during setup, so their allocation is not
                // charged to a frame.
                action.started += OnPhase;
                action.canceled += OnPhase;
            }
        }
    }

    [Benchmark]
    public int Frame()
    {
        // Flipping on each call means the controls differ from the previous frame: odd calls
        // press, even calls release, and a pair of calls returns the devices to the same state.
        down = !down;
        if (down)
        {
            system.Devices.Press("<Keyboard>/space");
            system.Devices.SetValue("<Gamepad>/leftStick/left", 0.8f);
        }
        else
        {
            system.Devices.Release("<Keyboard>/space");
            system.Devices.SetValue("<Gamepad>/leftStick/left", 0.1f);
        }

        system.Update();
        return phases;
    }

    [Benchmark]
    public int IdleFrame()
    {
        system.Update();
        return phases;
    }

    private void OnPhase(InputAction.CallbackContext context) => phases++;
}
