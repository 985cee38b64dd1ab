/*
 * Turns a UI draw list into SpriteBatch calls, where an item is drawn as text, a solid block, a
 * nine-slice sprite or a plain sprite. Begin must come before Draw, DrawText or DrawBlock, and End
 * after them, since these only queue quads in the batch. Deferred sorting keeps the order of the
 * calls, so later items cover earlier ones. Colours pass through Colors.Premultiplied to match the
 * AlphaBlend state and the premultiplied textures of the cache.
 */
using Lanternfield.Engine;
using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;

namespace Lanternfield.Desktop;

/// <summary>Draws the UI's draw list and host text (the debug overlay) at screen resolution with the pixel font.</summary>
internal sealed class UIDrawer
{
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly BitmapFont font;
    /// <summary>
    /// Scratch list handed to the layout for each text item and read straight afterwards; its
    /// contents mean nothing between items.
    /// </summary>
    private readonly List<TextLine> lines = new();

    public UIDrawer(SpriteBatch batch, TextureCache textures, BitmapFont font)
    {
        this.batch = batch;
        this.textures = textures;
        this.font = font;
    }

    public void Begin() => batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);

    public void End() => batch.End();

    public void Draw(UIDrawList list)
    {
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind == UIDrawKind.Text)
            {
                if (!string.IsNullOrEmpty(item.Text))
                {
                    // The engine's layout breaks long lines at spaces where the label wraps.
                    TextLayout.Layout(font, item, lines);
                    // The cast drops the fraction and the floor is 1, so 2.7 draws at 2 and 0.4 at
                    // 1; a whole scale keeps the font's pixels even.
                    int scale = Math.Max(1, (int)item.PixelScale);
                    for (int l = 0; l < lines.Count; l++)
                    {
                        var line = lines[l];
                        DrawText(item.Text.AsSpan(line.Start, line.Length), line.X, line.Y, scale, item.Color);
                    }
                }

                continue;
            }

            var r = item.Rect;
            var tint = Colors.Premultiplied(item.Color);
            var s = item.Sprite;
            if (s == null)
            {
                batch.Draw(textures.White, new Xna.Rectangle((int)MathF.Round(r.x), (int)MathF.Round(r.y), (int)MathF.Round(r.width), (int)MathF.Round(r.height)), tint);
                continue;
            }

            var tex = textures.Get(s.Texture);
            // A sliced item whose sprite has no border falls through to the plain path, as there
            // are no edges to hold at a fixed size.
            if (item.Sliced && !s.Border.IsEmpty)
            {
                DrawSliced(tex, s, r, item.PixelScale, tint);
                continue;
            }

            var f = item.SpriteFraction;
            // The fraction picks a part of the sprite: with a rect at X 16, 10 wide, an x of 0.5
            // and width of 0.5 give a source at 21, 5 wide. The source is at least one pixel each
            // way, while the target rectangle is left as the item gives it.
            var src = new Xna.Rectangle(
                s.Rect.X + (int)MathF.Round(f.x * s.Rect.Width),
                s.Rect.Y + (int)MathF.Round(f.y * s.Rect.Height),
                Math.Max(1, (int)MathF.Round(f.width * s.Rect.Width)),
                Math.Max(1, (int)MathF.Round(f.height * s.Rect.Height)));
            batch.Draw(tex, Snap(r), src, tint);
        }
    }

    /// <summary>Draws text with its top-left corner at (x, y) in screen pixels.</summary>
    public void DrawText(ReadOnlySpan<char> text, int x, int y, int scale, Lanternfield.Engine.Color color)
    {
        var tex = textures.Get(font.Page);
        var tint = Colors.Premultiplied(color);
        foreach (var g in font.GetQuads(text, scale))
        {
            batch.Draw(tex, new Xna.Rectangle(x + g.X, y + g.Y, g.Width, g.Height), new Xna.Rectangle(g.Source.X, g.Source.Y, g.Source.Width, g.Source.Height), tint);
        }
    }

    public void DrawBlock(int x, int y, int w, int h, Lanternfield.Engine.Color color) =>
        batch.Draw(textures.White, new Xna.Rectangle(x, y, w, h), Colors.Premultiplied(color));

    /// <summary>
    /// Cuts sprite and target into a 3 by 3 grid: corners keep their scaled size, edges stretch
    /// along one axis and the centre along both. With 4-pixel borders, scale 2 and a target at X
    /// 10, 50 wide, the columns fall at 10, 18, 52 and 60.
    /// </summary>
    private void DrawSliced(Texture2D tex, Sprite s, Rect r, float pixelScale, Xna.Color tint)
    {
        var b = s.Border;
        float scale = MathF.Max(1f, MathF.Round(pixelScale));
        int l = (int)(b.Left * scale), t = (int)(b.Top * scale), rr = (int)(b.Right * scale), bb = (int)(b.Bottom * scale);
        var d = Snap(r);
        Span<int> dx = stackalloc int[] { d.X, d.X + l, d.Right - rr, d.Right };
        Span<int> dy = stackalloc int[] { d.Y, d.Y + t, d.Bottom - bb, d.Bottom };
        Span<int> sx = stackalloc int[] { s.Rect.X, s.Rect.X + b.Left, s.Rect.Right - b.Right, s.Rect.Right };
        Span<int> sy = stackalloc int[] { s.Rect.Y, s.Rect.Y + b.Top, s.Rect.Bottom - b.Bottom, s.Rect.Bottom };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                var dst = new Xna.Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                var src = new Xna.Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                // A target narrower than its two borders gives the middle column a negative width:
                // 12 wide with 8-pixel borders makes it -4. Such cells are skipped, and the
                // corners still draw at full size, overlapping.
                if (dst.Width > 0 && dst.Height > 0 && src.Width > 0 && src.Height > 0)
                {
                    batch.Draw(tex, dst, src, tint);
                }
            }
        }
    }

    private static Xna.Rectangle Snap(Rect r) => new((int)MathF.Round(r.x), (int)MathF.Round(r.y), (int)MathF.Round(r.width), (int)MathF.Round(r.height));
}
