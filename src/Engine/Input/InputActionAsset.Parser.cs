/*
 * Turns the JSON root handed over by FromJson into an InputActionAsset with its control schemes,
 * maps, actions and bindings. Build reads the schemes, then each map, and within a map the actions
 * before the bindings, because a binding is tied to its action by name. The readers share one
 * error list: they note a fault with its place, skip the bad element and carry on, and Build
 * throws at the end if the list is not empty. Unsupported features are only logged as warnings and
 * do not stop the asset from loading.
 */
using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>Reading an action file: its maps, actions, bindings and control schemes.</summary>
public sealed partial class InputActionAsset
{
    /// <summary>Reads the description, collecting every fault before failing so one run shows them all.</summary>
    private sealed class Parser
    {
        private readonly InputSystem system;
        /// <summary>
        /// Never cleared, so a Parser serves a single Build; a second one would fail on the faults
        /// of the first.
        /// </summary>
        private readonly List<string> errors = new();

        public Parser(InputSystem system) => this.system = system;

        public InputActionAsset Build(JsonElement root)
        {
            // Fails at once, since TryGetProperty throws on anything but an object. The other
            // readers check their element for the same reason before asking for properties.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"Input actions: the root must be a JSON object, not {root.ValueKind}.");
            }

            // The empty place leaves the prefix off root messages. A missing name becomes "",
            // while a name of the wrong kind also becomes "" but is noted as a fault.
            string assetName = String(root, "name", "", false) ?? "";
            var asset = new InputActionAsset(assetName, system);
            ReadSchemes(root, asset);

            // Unlike 'controlSchemes', 'maps' is required, so missing and null are faults too. An
            // empty array passes and gives an asset without maps.
            if (!root.TryGetProperty("maps", out var maps) || maps.ValueKind != JsonValueKind.Array)
            {
                errors.Add("'maps' must be an array of action maps");
            }
            else
            {
                int m = 0;
                foreach (var map in maps.EnumerateArray())
                {
                    ReadMap(map, $"maps[{m}]", asset);
                    m++;
                }
            }

            // Checked only after everything is read; on a fault the partly filled asset is dropped
            // and the caller never sees it.
            if (errors.Count > 0)
            {
                string label = assetName.Length > 0 ? $"Input actions '{assetName}'" : "Input actions";
                throw new FormatException($"{label} are not valid:\n  " + string.Join("\n  ", errors));
            }

            return asset;
        }

        private void ReadSchemes(JsonElement root, InputActionAsset asset)
        {
            if (!root.TryGetProperty("controlSchemes", out var schemes) || schemes.ValueKind == JsonValueKind.Null)
            {
                return;
            }

            if (schemes.ValueKind != JsonValueKind.Array)
            {
                errors.Add("'controlSchemes' must be an array");
                return;
            }

            int s = 0;
            foreach (var scheme in schemes.EnumerateArray())
            {
                string at = $"controlSchemes[{s++}]";
                if (scheme.ValueKind != JsonValueKind.Object)
                {
                    errors.Add($"{at}: must be an object");
                    continue;
                }

                // A missing name is already noted as a fault, so "" only lets the rest of the
                // scheme be read before Build throws.
                string schemeName = String(scheme, "name", at, true) ?? "";
                // Falls back to the scheme name only on null; a group written as "" stays empty.
                string group = String(scheme, "bindingGroup", at, false) ?? schemeName;
                var deviceList = new List<string>();
                // Device entries are read leniently: a 'devices' that is not an array, or an entry
                // without a string 'devicePath', is passed over without a fault.
                if (scheme.TryGetProperty("devices", out var devs) && devs.ValueKind == JsonValueKind.Array)
                {
                    foreach (var dev in devs.EnumerateArray())
                    {
                        if (dev.ValueKind == JsonValueKind.Object && dev.TryGetProperty("devicePath", out var dp) && dp.ValueKind == JsonValueKind.String)
                        {
                            deviceList.Add(dp.GetString()!);
                        }
                    }
                }

                asset.schemeList.Add(new InputControlScheme(schemeName, group, deviceList));
            }
        }

        private void ReadMap(JsonElement map, string at, InputActionAsset asset)
        {
            if (map.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{at}: an action map must be an object");
                return;
            }

            string? mapName = String(map, "name", at, true);
            if (mapName == null)
            {
                return;
            }

            at = $"{at} ('{mapName}')";
            // Finds only maps already added by earlier calls, so the first of two equal names is
            // kept. The comparison is ordinal: "Player" and "player" are two maps.
            if (asset.FindActionMap(mapName) != null)
            {
                errors.Add($"{at}: a second map with the same name");
                return;
            }

            var result = new InputActionMap(asset, mapName, Id(map, at));
            // InputAction takes its bindings in the constructor, so actions wait here as plain
            // data until the map's bindings have been sorted onto them.
            var actionDefs = new List<(string Name, InputActionType Type, Guid Id, string? Expected, List<InputBinding> Bindings)>();

            if (map.TryGetProperty("actions", out var actions) && actions.ValueKind != JsonValueKind.Null)
            {
                if (actions.ValueKind != JsonValueKind.Array)
                {
                    errors.Add($"{at}: 'actions' must be an array");
                }
                else
                {
                    int a = 0;
                    foreach (var action in actions.EnumerateArray())
                    {
                        string aat = $"{at}.actions[{a++}]";
                        if (action.ValueKind != JsonValueKind.Object)
                        {
                            errors.Add($"{aat}: an action must be an object");
                            continue;
                        }

                        string? actionName = String(action, "name", aat, true);
                        if (actionName == null)
                        {
                            continue;
                        }

                        aat = $"{aat} ('{actionName}')";
                        if (actionDefs.Exists(d => d.Name == actionName))
                        {
                            errors.Add($"{aat}: a second action with the same name in this map");
                            continue;
                        }

                        string? typeText = String(action, "type", aat, true);
                        InputActionType type;
                        if (string.Equals(typeText, "Button", StringComparison.OrdinalIgnoreCase))
                        {
                            type = InputActionType.Button;
                        }
                        else if (string.Equals(typeText, "PassThrough", StringComparison.OrdinalIgnoreCase))
                        {
                            type = InputActionType.PassThrough;
                        }
                        else
                        {
                            // A null type was already noted by String, so only an unknown text is
                            // reported here. Either way the action stays out of actionDefs, and a
                            // binding that names it adds a fault of its own.
                            if (typeText != null)
                            {
                                errors.Add($"{aat}: 'type' must be \"Button\" or \"PassThrough\", not \"{typeText}\"");
                            }

                            continue;
                        }

                        WarnIfSet(action, "processors", aat);
                        WarnIfSet(action, "interactions", aat);
                        actionDefs.Add((actionName, type, Id(action, aat), String(action, "expectedControlType", aat, false), new List<InputBinding>()));
                    }
                }
            }

            // Keeps the bindings of the whole map in file order, across actions; the list in each
            // definition holds just that action's share.
            var allBindings = new List<InputBinding>();
            if (map.TryGetProperty("bindings", out var bindings) && bindings.ValueKind != JsonValueKind.Null)
            {
                if (bindings.ValueKind != JsonValueKind.Array)
                {
                    errors.Add($"{at}: 'bindings' must be an array");
                }
                else
                {
                    int b = 0;
                    foreach (var binding in bindings.EnumerateArray())
                    {
                        ReadBinding(binding, $"{at}.bindings[{b++}]", mapName, actionDefs, allBindings);
                    }
                }
            }

            foreach (var def in actionDefs)
            {
                result.AddAction(new InputAction(result, def.Name, def.Type, def.Id, def.Expected, def.Bindings.ToArray()));
            }

            foreach (var binding in allBindings)
            {
                result.AddBinding(binding);
            }

            // Added last, and even when faults were noted inside the map, so that a later map with
            // the same name is still recognised as a duplicate.
            asset.mapList.Add(result);
        }

        private void ReadBinding(JsonElement binding, string at, string mapName, List<(string Name, InputActionType Type, Guid Id, string? Expected, List<InputBinding> Bindings)> actionDefs, List<InputBinding> allBindings)
        {
            if (binding.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{at}: a binding must be an object");
                return;
            }

            string path = String(binding, "path", at, false) ?? "";
            string? actionName = String(binding, "action", at, true);
            if (actionName == null)
            {
                return;
            }

            // Built before the action is looked up, so faults in these fields are noted even when
            // the action turns out to be unknown.
            var parsed = new InputBinding
            {
                name = String(binding, "name", at, false) ?? "",
                id = Id(binding, at),
                path = path,
                interactions = String(binding, "interactions", at, false) ?? "",
                processors = String(binding, "processors", at, false) ?? "",
                groups = String(binding, "groups", at, false) ?? "",
                action = actionName,
                isComposite = Bool(binding, "isComposite", at),
                isPartOfComposite = Bool(binding, "isPartOfComposite", at),
            };

            string local = actionName;
            // The action may be written with its map: in map "Player", "Player/Jump" loses 7
            // characters and becomes "Jump". Another map's prefix, as in "UI/Jump", stays and
            // normally ends in the fault below. The binding itself keeps the text as written.
            if (local.StartsWith(mapName + "/", StringComparison.Ordinal))
            {
                local = local[(mapName.Length + 1)..];
            }

            int index = actionDefs.FindIndex(d => d.Name == local);
            if (index < 0)
            {
                errors.Add($"{at}: binding '{path}' names action '{actionName}', which map '{mapName}' does not have");
                return;
            }

            if (parsed.isComposite || parsed.isPartOfComposite)
            {
                Log.Warning($"Input actions: {at}: composite bindings are not supported; '{path}' of '{actionName}' is ignored.");
            }

            WarnIfSet(binding, "processors", at);
            WarnIfSet(binding, "interactions", at);
            // The indexer returns a copy of the tuple, but the copy refers to the same list, so
            // the binding does reach the stored definition.
            actionDefs[index].Bindings.Add(parsed);
            allBindings.Add(parsed);
        }

        /// <summary>
        /// Null means there is no usable value. For a required property the fault is then already
        /// noted, so callers just skip or substitute. An optional property may be missing or null
        /// in silence, but a wrong kind is a fault for it too.
        /// </summary>
        private string? String(JsonElement obj, string property, string at, bool required)
        {
            // Property names are case-sensitive, and if one is repeated in an object the last
            // value counts.
            if (!obj.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                if (required)
                {
                    errors.Add($"{(at.Length > 0 ? at + ": " : "")}'{property}' is missing");
                }

                return null;
            }

            if (value.ValueKind != JsonValueKind.String)
            {
                errors.Add($"{(at.Length > 0 ? at + ": " : "")}'{property}' must be a string, not {value.ValueKind}");
                return null;
            }

            string text = value.GetString()!;
            // An empty text is refused only for required properties; optional ones return it as
            // "", distinct from null.
            if (required && text.Length == 0)
            {
                errors.Add($"{(at.Length > 0 ? at + ": " : "")}'{property}' is empty");
                return null;
            }

            return text;
        }

        /// <summary>
        /// Missing or null counts as false. Only JSON booleans are accepted, so the string "true"
        /// is a fault.
        /// </summary>
        private bool Bool(JsonElement obj, string property, string at)
        {
            if (!obj.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return false;
            }

            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return value.GetBoolean();
            }

            errors.Add($"{at}: '{property}' must be true or false, not {value.ValueKind}");
            return false;
        }

        /// <summary>
        /// An id is optional: missing, null or empty gives Guid.Empty without a fault. Text that
        /// does not parse also gives Guid.Empty, because TryParse resets its result, but it is
        /// noted and makes Build fail.
        /// </summary>
        private Guid Id(JsonElement obj, string at)
        {
            string? text = String(obj, "id", at, false);
            if (string.IsNullOrEmpty(text))
            {
                return Guid.Empty;
            }

            if (!Guid.TryParse(text, out var id))
            {
                errors.Add($"{at}: 'id' \"{text}\" is not a GUID");
            }

            return id;
        }

        private void WarnIfSet(JsonElement obj, string property, string at)
        {
            // Only non-empty text warns, so files that list these properties as "" stay quiet.
            // Other kinds are passed over here; for bindings, String has already noted them as
            // faults.
            if (obj.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String && value.GetString()!.Length > 0)
            {
                Log.Warning($"Input actions: {at}: {property} \"{value.GetString()}\" are not supported and are ignored.");
            }
        }
    }
}
