using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Names of controls as a player reads them ("Space", "A"), from the string tables ("control." +
/// the path's control, such as "control.space" or "control.buttonSouth"); a control the tables do not
/// name shows its own name with a capital letter. Also which device the player used last, so
/// prompts name the key or the button they will press.
/// </summary>
public static class ControlNames
{
    public const string Keyboard = "Keyboard";
    public const string Gamepad = "Gamepad";

    /// <summary>The device of the last control pressed: "Gamepad" or (also before any press) "Keyboard".</summary>
    public static string LastDevice
    {
        get
        {
            var last = InputSystem.Current.Devices.LastPressed;
            return last != null && last.StartsWith("<Gamepad>", StringComparison.OrdinalIgnoreCase) ? Gamepad : Keyboard;
        }
    }

    /// <summary>"Press {Jump}" with the name of the control Jump has on the last device used; names that are no action stay as they are.</summary>
    public static string ExpandPrompts(string text)
    {
        var result = new System.Text.StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open >= 0 ? text.IndexOf('}', open + 1) : -1;
            if (open < 0 || close < 0)
            {
                result.Append(text, i, text.Length - i);
                break;
            }

            result.Append(text, i, open - i);
            string name = text.Substring(open + 1, close - open - 1);
            result.Append(ForAction(name) ?? text.Substring(open, close - open + 1));
            i = close + 1;
        }

        return result.ToString();
    }

    /// <summary>"&lt;Keyboard&gt;/space" as "Space".</summary>
    public static string Display(string path)
    {
        int slash = path.IndexOf('/');
        string control = slash >= 0 ? path[(slash + 1)..] : path;
        string key = "control." + control;
        string shown = TextTable.T(key);
        if (shown != key)
        {
            return shown;
        }

        return control.Length == 0 ? path : char.ToUpperInvariant(control[0]) + control[1..];
    }

    /// <summary>The name of the control bound to <paramref name="action"/> on the last device used, with the player's overrides; null when it has none there.</summary>
    public static string? ForAction(string action)
    {
        var overrides = GameSettings.Current?.BindingOverrides ?? new Dictionary<string, string>();
        var path = RebindCatalog.PathOf(action, LastDevice, overrides) ?? RebindCatalog.PathOf(action, Keyboard, overrides);
        return path == null ? null : Display(path);
    }
}
