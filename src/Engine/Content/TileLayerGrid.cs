namespace Lanternfield.Engine;

/// <summary>The cells of one tile layer, rows already turned bottom-up, with what the renderer needs to find the tiles' art.</summary>
public sealed class TileLayerGrid
{
    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>Row-major from the bottom row; 0 is empty, else the tile's 1-based id within <see cref="Tileset"/>.</summary>
    public int[] Cells { get; init; } = Array.Empty<int>();

    public string Tileset { get; init; } = "";

    /// <summary>The tileset's image relative to the content folder, or "".</summary>
    public string TilesetImage { get; init; } = "";

    public int TilesetColumns { get; init; }

    public int TilePixelWidth { get; init; }

    public int TilePixelHeight { get; init; }

    public string? SortingLayer { get; init; }

    public int SortingOrder { get; init; }

    public bool Solid { get; init; }

    public float Opacity { get; init; } = 1f;

    public Color TintColor { get; init; } = Color.white;
}
