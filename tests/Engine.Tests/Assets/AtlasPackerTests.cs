/*
 * Packs ten small generated frames into atlas pages and checks the result pixel by pixel.
 * SampleFrames builds fresh but identical input on each call, which lets the tests compare
 * separate packings. Between them the tests cover placement, the one-pixel border copied around
 * each sprite, and repeatable output when the frames need more than one page.
 */
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Engine.Tests.Assets;

public class AtlasPackerTests
{
    private static List<PixelArtFrame> SampleFrames()
    {
        var frames = new List<PixelArtFrame>();
        int[] sizes = { 16, 16, 8, 24, 3, 5, 16, 12, 1, 30 };
        for (int i = 0; i < sizes.Length; i++)
        {
            // Heights are the same list shifted by three places, which mixes wide, tall and very
            // thin frames: f0 is 16x24, f8 is 1x16 and f9 is 30x8.
            int w = sizes[i], h = sizes[(i + 3) % sizes.Length];
            var img = new PixelImage(w, h);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // Every pixel unique per frame, so a wrong rect shows.
                    img.SetPixel(x, y, new Color32((byte)i, (byte)x, (byte)y, 255));
                }
            }

            // The pivot is bottom centre, in pixels from the top left.
            frames.Add(new PixelArtFrame("f" + i, img, new Vector2(w / 2f, h), default));
        }

        return frames;
    }

    [Fact]
    public void Sprites_do_not_overlap_and_their_rects_hold_their_pixels()
    {
        var frames = SampleFrames();
        var atlas = AtlasPacker.Pack(frames);

        Assert.Single(atlas.Pages);
        var page = atlas.Pages[0];
        // Page sides must be powers of two, whatever the total size of the sprites.
        Assert.True(int.IsPow2(page.Width) && int.IsPow2(page.Height), $"page is {page.Width}x{page.Height}");
        for (int i = 0; i < frames.Count; i++)
        {
            Assert.True(atlas.TryGet("f" + i, out var s));
            Assert.Equal(frames[i].Pivot, s.Pivot);
            for (int y = 0; y < s.Height; y++)
            {
                for (int x = 0; x < s.Width; x++)
                {
                    // Red holds the frame number and green and blue the position, so a rect that
                    // is shifted or belongs to another frame fails here.
                    Assert.Equal(frames[i].Image.GetPixel(x, y), page.GetPixel(s.Rect.X + x, s.Rect.Y + y));
                }
            }

            // Padded rects must not touch: the 1 px extrusion belongs to one sprite only.
            var padded = new PixelRect(s.Rect.X - 1, s.Rect.Y - 1, s.Width + 2, s.Height + 2);
            Assert.True(padded.X >= 0 && padded.Y >= 0 && padded.Right <= page.Width && padded.Bottom <= page.Height, $"{s} padding leaves the page");
            // Comparing only with earlier frames covers each pair once. Their lookup was already
            // asserted in an earlier round, so the result of TryGet is not checked again.
            for (int j = 0; j < i; j++)
            {
                atlas.TryGet("f" + j, out var other);
                var otherPadded = new PixelRect(other.Rect.X - 1, other.Rect.Y - 1, other.Width + 2, other.Height + 2);
                Assert.False(padded.Overlaps(otherPadded), $"{s} overlaps {other}");
            }
        }
    }

    [Fact]
    public void Edges_are_extruded_into_the_padding()
    {
        var atlas = AtlasPacker.Pack(SampleFrames());
        // f3 is 24x16, large enough for its corners and the column at X + 2 to have different
        // colours.
        atlas.TryGet("f3", out var s);
        var page = atlas.Pages[0];

        Assert.Equal(page.GetPixel(s.Rect.X, s.Rect.Y), page.GetPixel(s.Rect.X - 1, s.Rect.Y - 1));
        // Right and Bottom lie one past the last pixel, so the last pixel is at -1 and its copy is
        // at Right and Bottom themselves.
        Assert.Equal(page.GetPixel(s.Rect.Right - 1, s.Rect.Bottom - 1), page.GetPixel(s.Rect.Right, s.Rect.Bottom));
        Assert.Equal(page.GetPixel(s.Rect.X + 2, s.Rect.Bottom - 1), page.GetPixel(s.Rect.X + 2, s.Rect.Bottom));
    }

    [Fact]
    public void Packing_is_deterministic_and_spills_onto_more_pages_when_full()
    {
        // The frames cover 1825 pixels and a 32x32 page holds 1024, so one page can never be
        // enough. The longest sides are 30, which with a pixel of padding at both ends just fits
        // 32.
        var a = AtlasPacker.Pack(SampleFrames(), 32);
        var b = AtlasPacker.Pack(SampleFrames(), 32);

        Assert.True(a.Pages.Count > 1, "expected a second page at a 32 px limit");
        Assert.Equal(a.Pages.Count, b.Pages.Count);
        for (int i = 0; i < a.Sprites.Count; i++)
        {
            // Compared by index, so the order of the sprites has to repeat as well as their page
            // and place.
            Assert.Equal((a.Sprites[i].Page, a.Sprites[i].Rect), (b.Sprites[i].Page, b.Sprites[i].Rect));
        }

        for (int p = 0; p < a.Pages.Count; p++)
        {
            Assert.True(a.Pages[p].PixelsEqual(b.Pages[p]));
        }
    }
}
