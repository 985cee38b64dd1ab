/*
 * Converts engine colours to XNA ones, clamping the channels to 0..1 before any multiplication, so
 * (1, 0.5, 0) at alpha 0.5 becomes the tint (0.5, 0.25, 0, 0.5).
 */
using Xna = Microsoft.Xna.Framework;

namespace Lanternfield.Desktop;

internal static class Colors
{
    /// <summary>Engine colour (straight alpha) to a premultiplied SpriteBatch tint.</summary>
    public static Xna.Color Premultiplied(Lanternfield.Engine.Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new Xna.Color(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    /// <summary>
    /// Ignores the input's alpha, so even a fully clear colour comes out solid.
    /// </summary>
    public static Xna.Color Opaque(Lanternfield.Engine.Color c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), 1f);
}
