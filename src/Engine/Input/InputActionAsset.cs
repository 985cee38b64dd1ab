using System.Collections;
using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>
/// A set of action maps built from the JSON description of an action asset:
/// <c>{ "name", "maps": [ { "name", "id", "actions": [ { "name", "type", "id", "expectedControlType",
/// "processors", "interactions" } ], "bindings": [ { "name", "id", "path", "interactions", "processors",
/// "groups", "action", "isComposite", "isPartOfComposite" } ] } ], "controlSchemes": [] }</c>.
/// Every asset has its own action state: two assets built from the same text never share phases.
/// All maps start disabled.
/// </summary>
public sealed partial class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> mapList = new();
    private readonly List<InputControlScheme> schemeList = new();
    private InputBinding? mask;
    private IReadOnlyList<string>? deviceFilter;

    private InputActionAsset(string name, InputSystem system)
    {
        this.name = name;
        this.system = system;
    }

    public string name { get; }

    public IReadOnlyList<InputActionMap> actionMaps => mapList;

    public IReadOnlyList<InputControlScheme> controlSchemes => schemeList;

    /// <summary>When set, only bindings that match it are listened to (by path, action, id and group).</summary>
    public InputBinding? bindingMask
    {
        get => mask;
        set
        {
            mask = value;
            Rebind();
        }
    }

    /// <summary>When set, only bindings on these devices ("&lt;Keyboard&gt;", "&lt;Gamepad&gt;") are listened to.</summary>
    public IReadOnlyList<string>? devices
    {
        get => deviceFilter;
        set
        {
            deviceFilter = value;
            Rebind();
        }
    }

    /// <summary>True while any action of the asset is enabled.</summary>
    public bool enabled
    {
        get
        {
            for (int i = 0; i < mapList.Count; i++)
            {
                if (mapList[i].enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The system whose devices drive this asset; null once disposed.</summary>
    internal InputSystem? system { get; private set; }

    /// <summary>The action named "Map/Action", or the first action of that name in any map; missing is an error.</summary>
    public InputAction this[string actionNameOrPath] => FindAction(actionNameOrPath, throwIfNotFound: true)!;

    /// <summary>Builds an asset driven by <see cref="InputSystem.Current"/>.</summary>
    public static InputActionAsset FromJson(string json) => FromJson(json, InputSystem.Current);

    /// <summary>Builds an asset; an invalid description is a <see cref="FormatException"/> listing every fault with its place.</summary>
    public static InputActionAsset FromJson(string json, InputSystem system)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(system);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"Input actions are not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }

        using (document)
        {
            return new Parser(system).Build(document.RootElement);
        }
    }

    public InputActionMap? FindActionMap(string mapName, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(mapName);
        for (int i = 0; i < mapList.Count; i++)
        {
            if (string.Equals(mapList[i].name, mapName, StringComparison.Ordinal))
            {
                return mapList[i];
            }
        }

        if (throwIfNotFound)
        {
            throw new KeyNotFoundException($"Input actions '{name}' have no action map '{mapName}' (maps: {MapNames()}).");
        }

        return null;
    }

    /// <summary>"Map/Action" finds in that map; a plain name searches the maps in order.</summary>
    public InputAction? FindAction(string actionNameOrPath, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrPath);
        int slash = actionNameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var map = FindActionMap(actionNameOrPath[..slash]);
            var inMap = map?.FindAction(actionNameOrPath[(slash + 1)..]);
            if (inMap != null)
            {
                return inMap;
            }
        }

        for (int i = 0; i < mapList.Count; i++)
        {
            var action = mapList[i].FindAction(actionNameOrPath);
            if (action != null)
            {
                return action;
            }
        }

        if (throwIfNotFound)
        {
            throw new KeyNotFoundException($"Input actions '{name}' have no action '{actionNameOrPath}' (maps: {MapNames()}).");
        }

        return null;
    }

    public bool Contains(InputAction action) => action != null && action.actionMap.asset == this;

    public void Enable()
    {
        for (int i = 0; i < mapList.Count; i++)
        {
            mapList[i].Enable();
        }
    }

    public void Disable()
    {
        for (int i = 0; i < mapList.Count; i++)
        {
            mapList[i].Disable();
        }
    }

    /// <summary>Disables every action (held ones report canceled) and detaches the asset; enabling it again does nothing.</summary>
    public void Dispose()
    {
        Disable();
        system = null;
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var map in mapList)
        {
            foreach (var action in map.actions)
            {
                yield return action;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => name;

    private void Rebind()
    {
        for (int i = 0; i < mapList.Count; i++)
        {
            var actions = mapList[i].actions;
            for (int j = 0; j < actions.Count; j++)
            {
                actions[j].Rebind();
            }
        }
    }

    private string MapNames()
    {
        var names = new string[mapList.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = "'" + mapList[i].name + "'";
        }

        return names.Length == 0 ? "none" : string.Join(", ", names);
    }
}
