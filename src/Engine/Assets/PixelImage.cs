namespace Lanternfield.Engine;

/// <summary>
/// A CPU-side RGBA32 pixel buffer, row-major from the top-left corner. The host uploads these as
/// textures; the engine builds them from art files and PNGs.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"image size must be positive, got {width}x{height}");
        }

        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels in rows from the top; index is x + y * Width.</summary>
    public Color32[] Pixels { get; }

    public Color32 GetPixel(int x, int y)
    {
        CheckBounds(x, y);
        return Pixels[x + (y * Width)];
    }

    public void SetPixel(int x, int y, Color32 colour)
    {
        CheckBounds(x, y);
        Pixels[x + (y * Width)] = colour;
    }

    public void Fill(Color32 colour) => Array.Fill(Pixels, colour);

    /// <summary>Copies a rectangle of <paramref name="source"/> to (dx, dy) here, replacing pixels (no blending).</summary>
    public void CopyFrom(PixelImage source, int sx, int sy, int width, int height, int dx, int dy)
    {
        if (sx < 0 || sy < 0 || sx + width > source.Width || sy + height > source.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(source), "source rectangle is outside the source image");
        }

        if (dx < 0 || dy < 0 || dx + width > Width || dy + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(dx), "destination rectangle is outside the image");
        }

        for (int row = 0; row < height; row++)
        {
            Array.Copy(source.Pixels, sx + ((sy + row) * source.Width), Pixels, dx + ((dy + row) * Width), width);
        }
    }

    /// <summary>True when both images have the same size and identical pixels.</summary>
    public bool PixelsEqual(PixelImage other)
    {
        if (other.Width != Width || other.Height != Height)
        {
            return false;
        }

        return Pixels.AsSpan().SequenceEqual(other.Pixels);
    }

    private void CheckBounds(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} image");
        }
    }
}
