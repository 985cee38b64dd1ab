/*
 * Colours are immutable values: the named ones are rebuilt on each access, and blending, alpha
 * changes and hex parsing all hand back new values without range-checking the constructor's input.
 */
namespace Lanternfield.Engine;

/// <summary>A colour as four floats in [0, 1]: red, green, blue, alpha (straight, not premultiplied).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1, 1, 1, 1);

    public static Color black => new(0, 0, 0, 1);

    /// <summary>
    /// Its colour channels are black, so Lerp from here to white gives (0.5, 0.5, 0.5, 0.5)
    /// halfway, not half-transparent white.
    /// </summary>
    public static Color clear => new(0, 0, 0, 0);

    public static Color red => new(1, 0, 0, 1);

    public static Color green => new(0, 1, 0, 1);

    public static Color blue => new(0, 0, 1, 1);

    public static Color yellow => new(1, 0.92f, 0.016f, 1);

    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        // Keeps the blend between both ends: t = 1.5 gives the end colour instead of overshooting.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.r + ((to.r - from.r) * t),
            from.g + ((to.g - from.g) * t),
            from.b + ((to.b - from.b) * t),
            from.a + ((to.a - from.a) * t));
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (also Tiled's "#AARRGGBB" when <paramref name="alphaFirst"/>).</summary>
    public static bool TryParseHex(string text, out Color color, bool alphaFirst = false)
    {
        // Callers that ignore a false result still get opaque white.
        color = white;
        var s = text.StartsWith('#') ? text[1..] : text;
        // Eight hex digits exactly fill a uint, so the length check also rules out overflow.
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            color = new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
        }
        else if (alphaFirst)
        {
            // "#80FF0000" gives red at alpha 128/255 here, but green with alpha 0 in the branch
            // below.
            color = new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, ((v >> 24) & 255) / 255f);
        }
        else
        {
            color = new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        }

        return true;
    }
}
