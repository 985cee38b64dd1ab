/*
 * Draws an overview picture of the sprites for inspection by eye. Render works in two passes: it
 * first assigns each frame a position, which yields the height of the sheet, and then allocates
 * the image and paints the background, the sprites and the font sample in that order. Pixels of
 * sprites and glyphs go through Blend, which mixes them with what is already there and clips at
 * the edges.
 */
using Lanternfield.Engine;

namespace Lanternfield.Bake;

/// <summary>Every sprite scaled up on a checkerboard, one row per art file, plus a font sample.</summary>
public static class ContactSheet
{
    public static PixelImage Render(ArtLibrary art, BitmapFont? font, int scale, string only = "")
    {
        const int gap = 4, width = 1400;
        var placements = new List<(PixelArtFrame Frame, int X, int Y)>();
        int x = gap, y = gap, rowHeight = 0;
        string group = "";
        foreach (var f in art.Frames)
        {
            if (!f.Name.StartsWith(only, StringComparison.Ordinal))
            {
                continue;
            }

            // The group is the name up to its last slash, so "a/b/0" belongs to "a/b". A name must
            // contain a slash, or the range is invalid and throws.
            string g = f.Name[..f.Name.LastIndexOf('/')];
            int w = f.Image.Width * scale, h = f.Image.Height * scale;
            // A row ends when the group changes or the sprite would cross the right margin. The
            // group is compared just with that of the preceding frame, so frames of a group must
            // be adjacent to share a row.
            if (g != group || x + w + gap > width)
            {
                if (rowHeight > 0)
                {
                    // Rows of one group are 4 pixels apart and groups 12. Before the first row
                    // rowHeight is 0 and nothing is added.
                    y += rowHeight + gap + (g != group ? 8 : 0);
                }

                x = gap;
                rowHeight = 0;
                group = g;
            }

            placements.Add((f, x, y));
            x += w + gap;
            rowHeight = Math.Max(rowHeight, h);
        }

        int fontTop = y + rowHeight + 16;
        string[] sample =
        {
            "THE QUICK BROWN FOX JUMPS OVER THE LAZY DOG 0123456789",
            "the quick brown fox jumps over the lazy dog !?.,:;'\"()[]{}<>",
            "+-*/=_#$%&@^~`|\\  Coins: 1,250  LEVEL 3-2  Lives x3",
            "关卡 已装备 开始游戏  missing: \u00e9\u263a",
        };
        int fontScale = 2;
        int total = fontTop + ((font?.LineHeight ?? 0) * fontScale * sample.Length) + gap;
        var sheet = new PixelImage(width, total);
        for (int py = 0; py < sheet.Height; py++)
        {
            for (int px = 0; px < sheet.Width; px++)
            {
                // Squares are 8 pixels wide: the one at (0, 0) is dark, the next at x = 8 gives 1
                // + 0 and is light.
                bool dark = ((px / 8) + (py / 8)) % 2 == 0;
                sheet.Pixels[px + (py * width)] = dark ? new Color32(92, 96, 112, 255) : new Color32(108, 112, 128, 255);
            }
        }

        foreach (var (f, px, py) in placements)
        {
            for (int iy = 0; iy < f.Image.Height; iy++)
            {
                for (int ix = 0; ix < f.Image.Width; ix++)
                {
                    var c = f.Image.GetPixel(ix, iy);
                    if (c.A == 0)
                    {
                        continue;
                    }

                    for (int sy = 0; sy < scale; sy++)
                    {
                        for (int sx = 0; sx < scale; sx++)
                        {
                            Blend(sheet, px + (ix * scale) + sx, py + (iy * scale) + sy, c);
                        }
                    }
                }
            }
        }

        if (font != null)
        {
            for (int line = 0; line < sample.Length; line++)
            {
                int oy = fontTop + (line * font.LineHeight * fontScale);
                foreach (var q in font.GetQuads(sample[line], fontScale))
                {
                    for (int qy = 0; qy < q.Height; qy++)
                    {
                        for (int qx = 0; qx < q.Width; qx++)
                        {
                            // Quad sizes are in scaled pixels, so dividing by fontScale leads back
                            // to the glyph's own: at scale 2, qx 6 and 7 both read source column
                            // 3.
                            var c = font.Page.GetPixel(q.Source.X + (qx / fontScale), q.Source.Y + (qy / fontScale));
                            if (c.A > 0)
                            {
                                Blend(sheet, gap + q.X + qx, oy + q.Y + qy, c);
                            }
                        }
                    }
                }
            }
        }

        return sheet;
    }

    private static void Blend(PixelImage sheet, int x, int y, Color32 c)
    {
        // A negative coordinate cast to uint becomes a huge number, so one comparison per axis
        // rejects both sides.
        if ((uint)x >= (uint)sheet.Width || (uint)y >= (uint)sheet.Height)
        {
            return;
        }

        var d = sheet.GetPixel(x, y);
        int a = c.A;
        // Weights the colour by its alpha and the sheet by the rest: 200 at alpha 128 over 92
        // gives (25600 + 11684) / 255 = 146. The result stays opaque.
        sheet.SetPixel(x, y, new Color32((byte)(((c.R * a) + (d.R * (255 - a))) / 255), (byte)(((c.G * a) + (d.G * (255 - a))) / 255), (byte)(((c.B * a) + (d.B * (255 - a))) / 255), 255));
    }
}
