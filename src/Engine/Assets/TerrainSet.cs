namespace Lanternfield.Engine;

/// <summary>A terrain tileset: its Tiled name, the sprite-name prefix of its tiles and where its bake goes.</summary>
public sealed record TerrainSet(string Name, string Prefix)
{
    /// <summary>The baked image, relative to the content root.</summary>
    public string ImagePath => $"art/baked/{Name}.png";

    /// <summary>The Tiled tileset, relative to the content root.</summary>
    public string TilesetPath => $"levels/{Name}.tsj";
}
