using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>One picture ready for the atlas packer: a name, its pixels, pivot (pixels from top-left) and nine-slice border.</summary>
public sealed record PixelArtFrame(string Name, PixelImage Image, Vector2 Pivot, SpriteBorder Border)
{
    /// <summary>Where it came from ("player.art:12"), for messages.</summary>
    public string Source { get; init; } = "";
}
