/*
 * Holds the JSON text of an input action asset, with one map of nine actions and seventeen
 * bindings, as a constant that tests can feed to whatever reads such assets. Actions and bindings
 * are two separate lists inside the map, and a binding points at its action through the action's
 * name, not through its id or by nesting. Nothing here parses or checks the text, so a slip in it
 * shows up only when a test reads it.
 */
namespace Lanternfield.Engine.Tests.Support;

/// <summary>The player's action map in the asset's JSON form, as the game embeds it.</summary>
internal static class ActionJson
{
    /// <summary>
    /// Renaming an action means changing it in both lists, down to case and spaces: "Move Left" is
    /// named by the left arrow binding and by the left stick one. Eight actions have one keyboard
    /// and one gamepad binding, which makes sixteen; the seventeenth belongs to "Close Infor", the
    /// one PassThrough action, which has an empty expected control type and an empty path.
    /// Composites, groups and control schemes are not exercised by this text. The raw string drops
    /// the indentation of its closing quotes, so the JSON starts with a brace at column zero.
    /// </summary>
    public const string PlayerControl = """
    {
        "name": "GameplayControl",
        "maps": [
            {
                "name": "PlayerControl",
                "id": "6513270e-269e-4d37-b2a7-4de452e6b438",
                "actions": [
                    {
                        "name": "Jump",
                        "type": "Button",
                        "id": "d23f0824-128b-4f33-8c5c-7fd0a6a3a450",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": ""
                    },
                    {
                        "name": "Melee",
                        "type": "Button",
                        "id": "9531985d-5d9d-49f8-9818-e811892f902b",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": ""
                    },
                    {
                        "name": "Throw",
                        "type": "Button",
                        "id": "36f675cc-81e7-4ef5-a8e2-5d940ed90475",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": ""
                    },
                    {
                        "name": "Parachute",
                        "type": "Button",
                        "id": "6b0d549b-6f03-475a-9600-a35a099950d8",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": ""
                    },
                    {
                        "name": "Move Left",
                        "type": "Button",
                        "id": "8d116ece-1738-47d9-bd9c-172411e20b8f",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": ""
                    },
                    {
                        "name": "Move Right",
                        "type": "Button",
                        "id": "90c192cf-d3ac-44af-8f21-ddb66cad4a26",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": ""
                    },
                    {
                        "name": "Pause",
                        "type": "Button",
                        "id": "a170b338-3926-4059-b28c-105d1fb17c23",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": ""
                    },
                    {
                        "name": "Close Infor",
                        "type": "PassThrough",
                        "id": "0fd630f1-f29d-4da9-953f-48f1a09f76b5",
                        "expectedControlType": "",
                        "processors": "",
                        "interactions": ""
                    },
                    {
                        "name": "FinishLevelShortcut",
                        "type": "Button",
                        "id": "0cb1e29c-658c-4a14-95e6-0af593bd04cf",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": ""
                    }
                ],
                "bindings": [
                    {
                        "name": "",
                        "id": "8e81973e-0bec-47b0-b898-d190f9ebdacc",
                        "path": "<Keyboard>/space",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Jump",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "6b4cb242-4a23-4596-a217-beaddbc496cb",
                        "path": "<Gamepad>/buttonSouth",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Jump",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "92276658-1e27-41c0-8a6a-63ec24ede6a4",
                        "path": "<Keyboard>/j",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Melee",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "ae97ba94-d0ed-482f-8f6d-05584ef8aa38",
                        "path": "<Gamepad>/buttonWest",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Melee",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "923a7369-94e3-4f91-9a61-dbe22e44158b",
                        "path": "<Keyboard>/k",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Throw",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "18f135d2-5f55-4203-b018-50c5a38fd547",
                        "path": "<Gamepad>/buttonNorth",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Throw",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "907a70c3-1012-4037-b64c-e4228c38fb29",
                        "path": "<Keyboard>/l",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Parachute",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "7f150524-34b9-45df-9e77-69b10f4205b4",
                        "path": "<Gamepad>/rightShoulder",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Parachute",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "c6f87718-6d76-407e-881e-d162ae2eb154",
                        "path": "<Keyboard>/leftArrow",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Move Left",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "ec66a787-95e7-41d1-b731-af10506bf2ef",
                        "path": "<Gamepad>/leftStick/left",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Move Left",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "3f98e277-4cbd-47ad-9c90-a9587403e430",
                        "path": "<Keyboard>/rightArrow",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Move Right",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "c7a2ea20-b2f1-4c94-ae05-319acb5c7427",
                        "path": "<Gamepad>/leftStick/right",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Move Right",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "4cdd2055-930d-4eaf-94f4-733f3e7d1bfb",
                        "path": "<Keyboard>/escape",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Pause",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "57ee05cd-e009-42c7-bebf-f20686734721",
                        "path": "<Gamepad>/start",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Pause",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "9be4bcfc-49b6-4a08-b2e6-cc3ababced20",
                        "path": "",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Close Infor",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "830e07bc-1e39-4f10-92bd-4acefaecbd38",
                        "path": "<Keyboard>/f",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "FinishLevelShortcut",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "5790f82e-c1d3-4cff-aa3a-f4d46b0a18e8",
                        "path": "<Gamepad>/leftTrigger",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "FinishLevelShortcut",
                        "isComposite": false,
                        "isPartOfComposite": false
                    }
                ]
            }
        ],
        "controlSchemes": []
    }
    """;
}
