/*
 * Checks the GameplayControl input wrapper from two sides: the JSON description it carries and how
 * its actions react to simulated presses. Tests that press a control make a fresh InputSystem, set
 * it as InputSystem.Current and only then build the wrapper. They enable the map, press or release
 * a device path and call Update, which carries the change to the actions. The Bindings table feeds
 * both the press test and the JSON test, and the nested Callbacks class records what SetCallbacks
 * delivers.
 */
using System.Text.Json;

namespace Lanternfield.Game.Tests.game;

public class GameplayControlTests
{
    /// <summary>
    /// Row order counts as well as content: the rows are the theory cases of the press test and
    /// also the expected binding list of the JSON test. That test inserts one more binding at a
    /// fixed index, so adding or moving rows means checking that index.
    /// </summary>
    public static TheoryData<string, string> Bindings => new()
    {
        { "Jump", "<Keyboard>/space" },
        { "Jump", "<Gamepad>/buttonSouth" },
        { "Melee", "<Keyboard>/j" },
        { "Melee", "<Gamepad>/buttonWest" },
        { "Throw", "<Keyboard>/k" },
        { "Throw", "<Gamepad>/buttonNorth" },
        { "Parachute", "<Keyboard>/l" },
        { "Parachute", "<Gamepad>/rightShoulder" },
        { "Move Left", "<Keyboard>/leftArrow" },
        { "Move Left", "<Gamepad>/leftStick/left" },
        { "Move Right", "<Keyboard>/rightArrow" },
        { "Move Right", "<Gamepad>/leftStick/right" },
        { "Pause", "<Keyboard>/escape" },
        { "Pause", "<Gamepad>/start" },
        { "FinishLevelShortcut", "<Keyboard>/f" },
        { "FinishLevelShortcut", "<Gamepad>/leftTrigger" },
    };

    /// <summary>
    /// Compares the whole event list, so a second action reacting to the same path, a missing
    /// cancel or a wrong order fails the case. For Jump with space the list must be exactly "Jump
    /// started", "Jump canceled".
    /// </summary>
    [Theory]
    [MemberData(nameof(Bindings))]
    public void Every_binding_starts_and_cancels_its_action_and_no_other(string actionName, string path)
    {
        var system = new InputSystem();
        InputSystem.Current = system;
        using var controls = new GameplayControl();
        controls.PlayerControl.Enable();
        var seen = new List<string>();
        foreach (var action in controls)
        {
            var name = action.name;
            action.started += c => seen.Add(name + " started");
            action.canceled += c => seen.Add(name + " canceled");
        }

        // Press and release each get their own Update, so the action is seen held before it is let
        // go.
        system.Devices.Press(path);
        system.Update();
        system.Devices.Release(path);
        system.Update();

        Assert.Equal(new[] { actionName + " started", actionName + " canceled" }, seen);
    }

    [Fact]
    public void The_embedded_description_has_the_map_the_actions_and_the_bindings_in_order()
    {
        using var doc = JsonDocument.Parse(GameplayControl.Json);
        var root = doc.RootElement;
        Assert.Equal("GameplayControl", root.GetProperty("name").GetString());
        Assert.Equal(0, root.GetProperty("controlSchemes").GetArrayLength());
        var map = Assert.Single(root.GetProperty("maps").EnumerateArray());
        Assert.Equal("PlayerControl", map.GetProperty("name").GetString());

        var actions = map.GetProperty("actions").EnumerateArray().Select(a => (a.GetProperty("name").GetString(), a.GetProperty("type").GetString(), a.GetProperty("expectedControlType").GetString())).ToArray();
        Assert.Equal(
            new (string?, string?, string?)[]
            {
                ("Jump", "Button", "Button"), ("Melee", "Button", "Button"), ("Throw", "Button", "Button"),
                ("Parachute", "Button", "Button"), ("Move Left", "Button", "Button"), ("Move Right", "Button", "Button"),
                ("Pause", "Button", "Button"), ("Close Infor", "PassThrough", ""), ("FinishLevelShortcut", "Button", "Button"),
            },
            actions);

        var bindings = map.GetProperty("bindings").EnumerateArray().ToArray();
        var expected = Bindings.Select(row => ((string)row[0], (string)row[1])).ToList();
        // The table has 16 rows, with Pause at 12 and 13 and FinishLevelShortcut at 14 and 15, so
        // index 14 puts Close Infor between them. Outside the table, it gets no press case.
        expected.Insert(14, ("Close Infor", ""));
        Assert.Equal(expected, bindings.Select(b => (b.GetProperty("action").GetString()!, b.GetProperty("path").GetString()!)));
        foreach (var b in bindings)
        {
            Assert.Equal("", b.GetProperty("groups").GetString());
            Assert.Equal("", b.GetProperty("name").GetString());
            Assert.False(b.GetProperty("isComposite").GetBoolean());
            Assert.False(b.GetProperty("isPartOfComposite").GetBoolean());
        }

        // One map, nine actions and 17 bindings give 27 ids. They are pooled in one list so that
        // an id shared between an action and a binding is caught too.
        var ids = new List<string?> { map.GetProperty("id").GetString() };
        ids.AddRange(map.GetProperty("actions").EnumerateArray().Select(a => a.GetProperty("id").GetString()));
        ids.AddRange(bindings.Select(b => b.GetProperty("id").GetString()));
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _)));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// Both wrappers live on the same input system and both have a handler on Jump, but only the
    /// first is enabled. One press must count 1 for a and 0 for b; shared state would show as b
    /// counting or reading as pressed.
    /// </summary>
    [Fact]
    public void Wrappers_start_disabled_and_never_share_action_state()
    {
        var system = new InputSystem();
        InputSystem.Current = system;
        using var a = new GameplayControl();
        using var b = new GameplayControl();
        Assert.False(a.PlayerControl.enabled);
        Assert.NotSame(a.PlayerControl.Jump, b.PlayerControl.Jump);
        Assert.Same(a.PlayerControl.Get(), (InputActionMap)a.PlayerControl);

        int aJumps = 0, bJumps = 0;
        a.PlayerControl.Jump.started += _ => aJumps++;
        b.PlayerControl.Jump.started += _ => bJumps++;
        a.PlayerControl.Enable();

        system.Devices.Press("<Keyboard>/space");
        system.Update();
        Assert.Equal((1, 0), (aJumps, bJumps));
        Assert.True(a.PlayerControl.Jump.IsPressed());
        Assert.False(b.PlayerControl.Jump.IsPressed());
    }

    /// <summary>
    /// Swaps the receiver while a key is held, so each object gets only the phases raised between
    /// its own SetCallbacks call and the next. J goes down under first and up under second, which
    /// splits Melee: Started and Performed go to first, Canceled to second.
    /// </summary>
    [Fact]
    public void SetCallbacks_routes_every_phase_and_a_replacement_unhooks_the_previous_object()
    {
        var system = new InputSystem();
        InputSystem.Current = system;
        using var controls = new GameplayControl();
        controls.PlayerControl.Enable();
        var first = new Callbacks();
        var second = new Callbacks();

        controls.PlayerControl.SetCallbacks(first);
        system.Devices.Press("<Keyboard>/j");
        system.Update();
        controls.PlayerControl.SetCallbacks(second);
        system.Devices.Release("<Keyboard>/j");
        system.Devices.Press("<Keyboard>/escape");
        system.Update();
        // Null detaches second with no successor, so the release of Escape is recorded nowhere. A
        // "Pause Canceled" in second.Calls would mean its handlers were still attached.
        controls.PlayerControl.SetCallbacks(null);
        system.Devices.Release("<Keyboard>/escape");
        system.Update();

        Assert.Equal(new[] { "Melee Started", "Melee Performed" }, first.Calls);
        Assert.Equal(new[] { "Melee Canceled", "Pause Started", "Pause Performed" }, second.Calls);
    }

    private sealed class Callbacks : GameplayControl.IPlayerControlActions
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// The label comes from the handler that was called, not from the action, so an action
        /// wired to the wrong handler shows up as a wrong word in the list.
        /// </summary>
        private void Add(string what, InputAction.CallbackContext c) => Calls.Add(what + " " + c.phase);

        public void OnJump(InputAction.CallbackContext context) => Add("Jump", context);

        public void OnMelee(InputAction.CallbackContext context) => Add("Melee", context);

        public void OnThrow(InputAction.CallbackContext context) => Add("Throw", context);

        public void OnParachute(InputAction.CallbackContext context) => Add("Parachute", context);

        public void OnMoveLeft(InputAction.CallbackContext context) => Add("MoveLeft", context);

        public void OnMoveRight(InputAction.CallbackContext context) => Add("MoveRight", context);

        public void OnPause(InputAction.CallbackContext context) => Add("Pause", context);

        public void OnCloseInfor(InputAction.CallbackContext context) => Add("CloseInfor", context);

        public void OnFinishLevelShortcut(InputAction.CallbackContext context) => Add("FinishLevelShortcut", context);
    }
}
