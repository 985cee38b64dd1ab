using System.Globalization;

namespace Lanternfield.Engine;

/// <summary>
/// Texts of small whole numbers, made once and kept, so a HUD that shows a changing count (the
/// timer, coins, lives) allocates nothing while it ticks. Numbers outside 0..9999 are formatted
/// each time.
/// </summary>
public static class NumberText
{
    private const int Cached = 10000;
    private const int Prefilled = 1000;
    // One table per width, made at the first use of that width (a HUD uses one or two of them).
    private static readonly string?[]?[] ByWidth = new string?[]?[5];

    /// <summary>The number as digits, e.g. 7 → "7".</summary>
    public static string Of(int value) => Padded(value, 1);

    /// <summary>The number with leading zeros up to <paramref name="width"/> digits (1 to 5), e.g. (7, 3) → "007".</summary>
    public static string Padded(int value, int width)
    {
        width = Math.Clamp(width, 1, ByWidth.Length);
        if ((uint)value >= Cached)
        {
            return value.ToString(new string('0', width), CultureInfo.InvariantCulture);
        }

        var table = ByWidth[width - 1] ??= new string?[Cached];
        if (table[0] == null)
        {
            // The first use of a width makes its first thousand at once, so a HUD counting through
            // them (a timer, coins) never makes one in play.
            var format = new string('0', width);
            for (int i = 0; i < Prefilled; i++)
            {
                table[i] = i.ToString(format, CultureInfo.InvariantCulture);
            }
        }

        return table[value] ??= value.ToString(new string('0', width), CultureInfo.InvariantCulture);
    }
}
