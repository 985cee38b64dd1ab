/*
 * Checks how a JSON text becomes an InputActionAsset, how maps and actions are then looked up, and
 * what a bad text reports. The tests parse through InputActionAsset.FromJson, most of them with
 * the system held in the field, which xUnit makes afresh for each test because it builds a new
 * class instance per test. Well-formed input comes from the shared ActionJson.PlayerControl text,
 * while the faulty texts are written inline. The last test leaves the system argument out and so
 * has to swap the global InputSystem.Current for its duration.
 */
namespace Lanternfield.Engine.Tests.Input;

public class InputActionAssetTests
{
    private readonly InputSystem system = new();

    [Fact]
    public void Description_builds_maps_actions_and_bindings_in_order()
    {
        var asset = InputActionAsset.FromJson(ActionJson.PlayerControl, system);
        var map = asset.FindActionMap("PlayerControl", throwIfNotFound: true)!;

        Assert.Equal("GameplayControl", asset.name);
        Assert.Empty(asset.controlSchemes);
        Assert.False(asset.enabled);
        Assert.Equal(
            new[] { "Jump", "Melee", "Throw", "Parachute", "Move Left", "Move Right", "Pause", "Close Infor", "FinishLevelShortcut" },
            map.actions.Select(a => a.name));
        Assert.Equal(17, map.bindings.Count);
        Assert.Equal(new[] { "<Keyboard>/leftArrow", "<Gamepad>/leftStick/left" }, map["Move Left"].bindings.Select(b => b.path));
        Assert.Equal(InputActionType.Button, map["Jump"].type);
        Assert.NotEqual(Guid.Empty, map["Jump"].id);
        // Enumerating the asset yields its actions. Contains goes by the action object and not by
        // its name: the check after this one parses the same text again, and that second Jump does
        // not belong to the first asset.
        Assert.All(asset, a => Assert.True(asset.Contains(a)));
        Assert.False(asset.Contains(InputActionAsset.FromJson(ActionJson.PlayerControl, system)["Jump"]));
    }

    [Fact]
    public void Unknown_names_are_null_or_an_error_naming_what_exists()
    {
        var asset = InputActionAsset.FromJson(ActionJson.PlayerControl, system);
        var map = asset.FindActionMap("PlayerControl")!;

        // Lookup is exact: case counts for map names, the space in "Move Left" counts for actions,
        // and a "map/action" path fails if its map part is unknown, even though Jump exists
        // elsewhere.
        Assert.Null(asset.FindActionMap("playercontrol"));
        Assert.Null(map.FindAction("MoveLeft"));
        Assert.Null(asset.FindAction("Other/Jump"));

        var noMap = Assert.Throws<KeyNotFoundException>(() => asset.FindActionMap("UI", throwIfNotFound: true));
        Assert.Contains("'UI'", noMap.Message);
        Assert.Contains("'PlayerControl'", noMap.Message);

        // The indexer throws where FindAction returns null, and the message quotes both the name
        // asked for and the names that exist.
        var noAction = Assert.Throws<KeyNotFoundException>(() => map["MoveLeft"]);
        Assert.Contains("'MoveLeft'", noAction.Message);
        Assert.Contains("'Move Left'", noAction.Message);
        Assert.Throws<KeyNotFoundException>(() => asset["Dash"]);
    }

    /// <summary>
    /// Each expected text is only a fragment of the message. It starts with the place of the fault
    /// as index plus name, such as maps[0] ('M').actions[1] ('A'); an element without a name is
    /// given by its index alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "maps": [ { "name": "M", "actions": [ { "name": "A", "type": "Value" } ] } ] }""", "maps[0] ('M').actions[0] ('A'): 'type' must be \"Button\" or \"PassThrough\", not \"Value\"")]
    [InlineData("""{ "maps": [ { "name": "M", "actions": [], "bindings": [ { "path": "<Keyboard>/a", "action": "Fire" } ] } ] }""", "maps[0] ('M').bindings[0]: binding '<Keyboard>/a' names action 'Fire', which map 'M' does not have")]
    [InlineData("""{ "maps": [ { "name": "M", "actions": [ { "name": "A", "type": "Button" }, { "name": "A", "type": "Button" } ] } ] }""", "maps[0] ('M').actions[1] ('A'): a second action with the same name")]
    [InlineData("""{ "maps": [ { "name": "M", "id": "not-a-guid" } ] }""", "maps[0] ('M'): 'id' \"not-a-guid\" is not a GUID")]
    [InlineData("""{ "maps": [ { "actions": [] } ] }""", "maps[0]: 'name' is missing")]
    [InlineData("""{ "name": "X" }""", "'maps' must be an array")]
    [InlineData("""[]""", "the root must be a JSON object")]
    [InlineData("""{ "maps": [ """, "not valid JSON (line 1")]
    public void Invalid_description_is_a_format_error_saying_where(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json, system));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Every_fault_is_reported_at_once()
    {
        // Two separate faults: actions[0] has an unknown type and actions[1] has no name. Parsing
        // must carry on past the first one, so that a single exception holds both.
        const string json = """{ "maps": [ { "name": "M", "actions": [ { "name": "A", "type": "Hold" }, { "type": "Button" } ] } ] }""";
        var e = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json, system));
        Assert.Contains("actions[0]", e.Message);
        Assert.Contains("actions[1]: 'name' is missing", e.Message);
    }

    [Fact]
    public void Assets_built_without_a_system_use_the_current_one()
    {
        // Current is shared by the whole process, so it is saved here and put back in the finally
        // block even when an assertion fails.
        var previous = InputSystem.Current;
        try
        {
            InputSystem.Current = system;
            var asset = InputActionAsset.FromJson(ActionJson.PlayerControl);
            asset.Enable();
            var rec = new PhaseRecorder(asset["Pause"]);
            // The input goes in through the local system. The recorder sees it only if FromJson
            // tied the asset to InputSystem.Current.
            system.Devices.Press("<Gamepad>/start");
            system.Update();
            Assert.Equal("Started, Performed", rec.Take());
        }
        finally
        {
            InputSystem.Current = previous;
        }
    }
}
