namespace Lanternfield.Engine;

/// <summary>A tileset a map uses: its first global id and what the renderer needs.</summary>
internal sealed class TiledTileset
{
    public int FirstGid { get; init; }

    public string Name { get; init; } = "";

    public int TileCount { get; init; }

    public int Columns { get; init; }

    public int TileWidth { get; init; }

    public int TileHeight { get; init; }

    /// <summary>Image path relative to the content folder, with forward slashes.</summary>
    public string Image { get; init; } = "";
}
