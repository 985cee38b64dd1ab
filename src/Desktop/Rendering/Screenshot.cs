/*
 * Copies the back buffer into an array in Capture, which Save later turns into a PNG, so a frame
 * can be taken during Draw and written at another moment. Capture has to come first, and a new
 * capture overwrites the one before.
 */
using Lanternfield.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Lanternfield.Desktop;

/// <summary>Reads the back buffer (inside Draw, before the frame is presented) and keeps it as a picture.</summary>
internal sealed class Screenshot
{
    private Microsoft.Xna.Framework.Color[] buffer = Array.Empty<Microsoft.Xna.Framework.Color>();
    private int width;
    private int height;

    public bool HasFrame => width > 0;

    public void Capture(GraphicsDevice device)
    {
        var pp = device.PresentationParameters;
        width = pp.BackBufferWidth;
        height = pp.BackBufferHeight;
        // The array is replaced only when the pixel count changes, so repeated captures at one
        // size allocate nothing.
        if (buffer.Length != width * height)
        {
            buffer = new Microsoft.Xna.Framework.Color[width * height];
        }

        device.GetBackBufferData(buffer);
    }

    public void Save(string path)
    {
        var image = new PixelImage(width, height);
        var px = image.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var c = buffer[i];
            // Alpha is forced to 255, because what blending left in the back buffer's alpha would
            // otherwise make parts of the picture see-through.
            px[i] = new Color32(c.R, c.G, c.B, 255);
        }

        try
        {
            PngCodec.Save(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only disk and permission failures become a usage message; other exceptions pass
            // through unchanged.
            throw new UsageException($"--screenshot: cannot write '{path}': {e.Message}");
        }
    }
}
