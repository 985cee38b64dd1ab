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
        var src = image.Pixels;
        for (int i = 0; i < data.Length; i++)
        {
            var p = src[i];
            data[i] = new Microsoft.Xna.Framework.Color(p.R * p.A / 255, p.G * p.A / 255, p.B * p.A / 255, p.A);
        }

        var tex = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        tex.SetData(data);
        return tex;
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
