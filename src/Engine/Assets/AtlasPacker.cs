/*
 * Turns a list of frames into a SpriteAtlas of filled pages and named sprites. Pack sorts the
 * frames' indices, then builds pages until all are placed: Shelve works out positions for one page
 * width, the width doubles until everything left fits or the limit is reached, and Blit copies the
 * pixels. The positions sit in one array indexed like the input, which Shelve writes and Pack
 * reads back, first to copy pixels and at the end to add the sprites.
 */
namespace Lanternfield.Engine;

/// <summary>
/// Packs pictures onto power-of-two pages with shelf packing. Each picture gets a 1 px border that
/// repeats its edge pixels, so linear filtering or sub-pixel sampling never pulls in a neighbour.
/// The result depends only on the input (names break ties), so the same art gives the same pages.
/// </summary>
public static class AtlasPacker
{
    /// <summary>Padding on each side of a picture, filled by extruding its edge pixels.</summary>
    public const int Padding = 1;

    public static SpriteAtlas Pack(IReadOnlyList<PixelArtFrame> frames, int maxPageSize = 1024, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        var atlas = new SpriteAtlas();
        var order = new int[frames.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            var img = frames[i].Image;
            // This check also makes the page loop below end: a picture that passes it fits on an
            // empty page of full size, so each round places at least one.
            if (img.Width + (2 * Padding) > maxPageSize || img.Height + (2 * Padding) > maxPageSize)
            {
                throw new ContentException($"{frames[i].Source}: '{frames[i].Name}' is {img.Width}x{img.Height}, larger than an atlas page of {maxPageSize}");
            }
        }

        // Tallest first packs shelves tightly; names keep ties stable.
        Array.Sort(order, (a, b) =>
        {
            int c = frames[b].Image.Height.CompareTo(frames[a].Image.Height);
            if (c == 0)
            {
                c = frames[b].Image.Width.CompareTo(frames[a].Image.Width);
            }

            return c != 0 ? c : string.CompareOrdinal(frames[a].Name, frames[b].Name);
        });

        // Indexed by input position, not by sorted position; Shelve leaves Page at 0 until the
        // page really exists.
        var placed = new (int Page, int X, int Y)[frames.Count];
        int next = 0;
        while (next < order.Length)
        {
            int remaining = order.Length - next;
            long area = 0;
            int widest = 0;
            for (int k = next; k < order.Length; k++)
            {
                var img = frames[order[k]].Image;
                // The cast comes before the multiplication so that large pictures cannot overflow
                // int.
                area += (long)(img.Width + (2 * Padding)) * (img.Height + (2 * Padding));
                widest = Math.Max(widest, img.Width + (2 * Padding));
            }

            int width = 16;
            // Starts from the smallest square that could hold the area. Ten 30x30 pictures take
            // 32x32 each, 10240 in all, so the width goes 16, 32, 64, 128; shelving then uses 96
            // rows and the page becomes 128x128.
            while (((long)width * width < area || width < widest) && width < maxPageSize)
            {
                width *= 2;
            }

            width = Math.Min(width, maxPageSize);
            int count, usedHeight;
            while (true)
            {
                // A wider try starts again from the same picture and overwrites the positions of
                // the narrower one.
                count = Shelve(frames, order, next, width, maxPageSize, placed, out usedHeight);
                if (count == remaining || width >= maxPageSize)
                {
                    break;
                }

                width = Math.Min(width * 2, maxPageSize);
            }

            int height = 16;
            while (height < usedHeight)
            {
                height *= 2;
            }

            // Cuts nothing off, because Shelve never lets usedHeight pass maxPageSize.
            height = Math.Min(height, maxPageSize);

            var page = new PixelImage(width, height);
            int pageIndex = atlas.AddPage(page);
            for (int k = next; k < next + count; k++)
            {
                placed[order[k]].Page = pageIndex;
                var img = frames[order[k]].Image;
                Blit(page, img, placed[order[k]].X, placed[order[k]].Y);
            }

            next += count;
        }

        // Sprites are added in input order, whatever order they were packed in.
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            var p = placed[i];
            var rect = new PixelRect(p.X, p.Y, f.Image.Width, f.Image.Height);
            if (atlas.TryGet(f.Name, out _))
            {
                throw new ContentException($"{f.Source}: sprite name '{f.Name}' is used twice");
            }

            atlas.Add(new Sprite(f.Name, atlas, p.Page, rect, f.Pivot, f.Border, pixelsPerUnit));
        }

        return atlas;
    }

    // Places as many pictures as fit on one page, starting at order[start]; returns how many.
    private static int Shelve(IReadOnlyList<PixelArtFrame> frames, int[] order, int start, int width, int maxHeight, (int Page, int X, int Y)[] placed, out int usedHeight)
    {
        int x = 0, y = 0, shelf = 0, count = 0;
        for (int k = start; k < order.Length; k++)
        {
            var img = frames[order[k]].Image;
            int w = img.Width + (2 * Padding), h = img.Height + (2 * Padding);
            // Closes the shelf. Its height is that of its first picture, since the order is
            // tallest first.
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            if (y + h > maxHeight)
            {
                break;
            }

            // The stored position is that of the picture itself, inside its border.
            placed[order[k]] = (0, x + Padding, y + Padding);
            x += w;
            shelf = Math.Max(shelf, h);
            count++;
        }

        usedHeight = y + shelf;
        return count;
    }

    /// <summary>
    /// Copies the picture, then repeats its edges one pixel outwards. The offsets of 1 are written
    /// out here, so they must change together with Padding.
    /// </summary>
    private static void Blit(PixelImage page, PixelImage img, int px, int py)
    {
        page.CopyFrom(img, 0, 0, img.Width, img.Height, px, py);
        int w = img.Width, h = img.Height;
        // Running from -1 to w covers the four corners too, so the side loop below only needs the
        // picture's own rows.
        for (int x = -1; x <= w; x++)
        {
            int sx = Math.Clamp(x, 0, w - 1);
            page.SetPixel(px + x, py - 1, img.GetPixel(sx, 0));
            page.SetPixel(px + x, py + h, img.GetPixel(sx, h - 1));
        }

        for (int y = 0; y < h; y++)
        {
            page.SetPixel(px - 1, py + y, img.GetPixel(0, y));
            page.SetPixel(px + w, py + y, img.GetPixel(w - 1, y));
        }
    }
}
