using System.Runtime.InteropServices;
using Lanternfield.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Lanternfield.Desktop;

/// <summary>GPU copies of the engine's pixel buffers, uploaded once with premultiplied alpha (what SpriteBatch's blend expects).</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<PixelImage, Texture2D> textures = new(ReferenceEqualityComparer.Instance);

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>One opaque white pixel for solid blocks and lines.</summary>
    public Texture2D White { get; }

    public Texture2D Get(PixelImage? image)
    {
        if (image == null)
        {
            return White;
        }

        if (!textures.TryGetValue(image, out var tex))
        {
            tex = Upload(device, image);
            textures.Add(image, tex);
        }

        return tex;
    }

    public static Texture2D Upload(GraphicsDevice device, PixelImage image)
    {
        var data = new Microsoft.Xna.Framework.Color[image.Width * image.Height];
        Premultiply(image.Pixels, data);
        var tex = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        tex.SetData(data);
        return tex;
    }

    /// <summary>
    /// The engine's pixels as the GPU takes them, alpha premultiplied. Both are four bytes R, G, B,
    /// A: an opaque pixel goes over as it is, a clear one as zero, and only the few part-clear ones
    /// are multiplied out.
    /// </summary>
    internal static void Premultiply(ReadOnlySpan<Color32> pixels, Span<Microsoft.Xna.Framework.Color> data)
    {
        var src = MemoryMarshal.Cast<Color32, uint>(pixels);
        var dst = MemoryMarshal.Cast<Microsoft.Xna.Framework.Color, uint>(data);
        for (int i = 0; i < src.Length; i++)
        {
            uint v = src[i];
            uint a = v >> 24;
            if (a == 255)
            {
                dst[i] = v;
            }
            else if (a != 0)
            {
                uint r = (v & 0xff) * a / 255;
                uint g = ((v >> 8) & 0xff) * a / 255;
                uint b = ((v >> 16) & 0xff) * a / 255;
                dst[i] = r | (g << 8) | (b << 16) | (a << 24);
            }
            else
            {
                dst[i] = 0;
            }
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            t.Dispose();
        }

        textures.Clear();
        White.Dispose();
    }
}
