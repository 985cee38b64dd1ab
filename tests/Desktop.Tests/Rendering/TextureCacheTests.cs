using Xna = Microsoft.Xna.Framework;

namespace Lanternfield.Desktop.Tests.Rendering;

public sealed class TextureCacheTests
{
    [Fact]
    public void Pixels_reach_the_gpu_with_their_alpha_multiplied_in()
    {
        var pixels = new Color32[]
        {
            new(200, 100, 50, 255), // opaque: as it is
            new(200, 100, 50, 0),   // clear: nothing, whatever its colour
            new(200, 100, 50, 128), // part clear: each channel times alpha
            new(255, 255, 255, 1),
        };
        var data = new Xna.Color[pixels.Length];
        data[1] = Xna.Color.Red; // a reused buffer's old value never shows through

        TextureCache.Premultiply(pixels, data);

        Assert.Equal(new Xna.Color(200, 100, 50, 255), data[0]);
        Assert.Equal(new Xna.Color(0, 0, 0, 0), data[1]);
        Assert.Equal(new Xna.Color(200 * 128 / 255, 100 * 128 / 255, 50 * 128 / 255, 128), data[2]);
        Assert.Equal(new Xna.Color(1, 1, 1, 1), data[3]);
    }
}
