/*
 * Holds one colour and converts it to and from hex text. TryParseHex reads pairs of digits through
 * HexDigit, and ToString writes a form that TryParseHex reads back to the same value.
 */
namespace Lanternfield.Engine;

/// <summary>An 8-bit-per-channel RGBA colour, straight (not premultiplied) alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' is optional). Returns false on anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color32 colour)
    {
        colour = Transparent;
        if (text.Length > 0 && text[0] == '#')
        {
            text = text[1..];
        }

        if (text.Length != 6 && text.Length != 8)
        {
            return false;
        }

        Span<byte> parts = stackalloc byte[4];
        // Six digits fill only the first three parts, so the colour is opaque unless a fourth pair
        // overwrites this.
        parts[3] = 255;
        for (int i = 0; i < text.Length / 2; i++)
        {
            int hi = HexDigit(text[i * 2]);
            int lo = HexDigit(text[(i * 2) + 1]);
            if (hi < 0 || lo < 0)
            {
                return false;
            }

            // The first digit is the high half: "1a" gives 1 * 16 + 10 = 26.
            parts[i] = (byte)((hi << 4) | lo);
        }

        colour = new Color32(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    /// <summary>
    /// Alpha is left out only at 255, the value the parser fills in.
    /// </summary>
    public override string ToString() => A == 255 ? $"#{R:x2}{G:x2}{B:x2}" : $"#{R:x2}{G:x2}{B:x2}{A:x2}";

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
