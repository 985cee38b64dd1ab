/*
 * Looks up a key's control path in a 256-slot array indexed by the key's numeric value, filled
 * once by the static initializers. Build fills the slots, MappedKeys then scans them for the keys
 * worth polling, and Of reads them afterwards. A key that Build leaves out has no path and is
 * therefore absent from Mapped too.
 */
using Microsoft.Xna.Framework.Input;

namespace Lanternfield.Desktop;

/// <summary>The control path of each keyboard key, in the names the action maps use ("&lt;Keyboard&gt;/leftArrow").</summary>
internal static class KeyboardPaths
{
    /// <summary>
    /// Must stay declared above Mapped: static initializers run in textual order, and MappedKeys
    /// would otherwise scan a null array and fail the type's initialization.
    /// </summary>
    private static readonly string?[] paths = Build();

    /// <summary>Keys with a path, for polling.</summary>
    public static readonly Keys[] Mapped = MappedKeys();

    /// <summary>
    /// A key value of 256 or more gives null instead of an index error, the same answer as for a
    /// key without a path.
    /// </summary>
    public static string? Of(Keys key) => (int)key < paths.Length ? paths[(int)key] : null;

    private static string?[] Build()
    {
        var p = new string?[256];
        void Set(Keys k, string name) => p[(int)k] = "<Keyboard>/" + name;
        for (var k = Keys.A; k <= Keys.Z; k++)
        {
            // The letter keys are consecutive, so Keys.C is 2 past Keys.A and gives 'c'.
            Set(k, ((char)('a' + (k - Keys.A))).ToString());
        }

        for (int i = 0; i <= 9; i++)
        {
            Set(Keys.D0 + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The keypad digits get paths of their own: 7 is "7" on the top row and "numpad7"
            // here.
            Set(Keys.NumPad0 + i, "numpad" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        for (int i = 1; i <= 12; i++)
        {
            Set(Keys.F1 + (i - 1), "f" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Set(Keys.Space, "space");
        Set(Keys.Enter, "enter");
        Set(Keys.Escape, "escape");
        Set(Keys.Tab, "tab");
        Set(Keys.Back, "backspace");
        Set(Keys.Left, "leftArrow");
        Set(Keys.Right, "rightArrow");
        Set(Keys.Up, "upArrow");
        Set(Keys.Down, "downArrow");
        Set(Keys.LeftShift, "leftShift");
        Set(Keys.RightShift, "rightShift");
        Set(Keys.LeftControl, "leftCtrl");
        Set(Keys.RightControl, "rightCtrl");
        Set(Keys.LeftAlt, "leftAlt");
        Set(Keys.RightAlt, "rightAlt");
        Set(Keys.Delete, "delete");
        Set(Keys.Insert, "insert");
        Set(Keys.Home, "home");
        Set(Keys.End, "end");
        Set(Keys.PageUp, "pageUp");
        Set(Keys.PageDown, "pageDown");
        // The OEM keys are named after the unshifted character of a US layout, hence "equals" for
        // OemPlus and "slash" for OemQuestion.
        Set(Keys.OemMinus, "minus");
        Set(Keys.OemPlus, "equals");
        Set(Keys.OemComma, "comma");
        Set(Keys.OemPeriod, "period");
        Set(Keys.OemQuestion, "slash");
        Set(Keys.OemSemicolon, "semicolon");
        Set(Keys.OemQuotes, "quote");
        Set(Keys.OemOpenBrackets, "leftBracket");
        Set(Keys.OemCloseBrackets, "rightBracket");
        Set(Keys.OemPipe, "backslash");
        Set(Keys.OemTilde, "backquote");
        Set(Keys.Add, "numpadPlus");
        Set(Keys.Subtract, "numpadMinus");
        Set(Keys.Multiply, "numpadMultiply");
        Set(Keys.Divide, "numpadDivide");
        return p;
    }

    /// <summary>
    /// Casts each filled index back to its key, so the keys come out in ascending numeric order.
    /// </summary>
    private static Keys[] MappedKeys()
    {
        var list = new List<Keys>();
        for (int i = 0; i < paths.Length; i++)
        {
            if (paths[i] != null)
            {
                list.Add((Keys)i);
            }
        }

        return list.ToArray();
    }
}
