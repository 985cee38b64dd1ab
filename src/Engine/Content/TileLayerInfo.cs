namespace Lanternfield.Engine;

/// <summary>
/// What a level's tile layer says beyond its cells: where the tileset's art is, the sorting layer
/// and order to draw it with, its opacity and tint, and whether it is solid. The tile-map renderer
/// and collider read it.
/// </summary>
public sealed class TileLayerInfo : Component
{
    /// <summary>The tileset image relative to the content folder ("" when the tileset has none).</summary>
    public string tilesetImage = "";

    /// <summary>Tiles per row in the tileset image.</summary>
    public int tilesetColumns;

    /// <summary>Size of one tile in the image, in pixels.</summary>
    public int tilePixelWidth = 16;

    public int tilePixelHeight = 16;

    public string sortingLayerName = "Default";

    public int sortingOrder;

    /// <summary>0 (invisible) to 1.</summary>
    public float opacity = 1f;

    public Color tint = Color.white;

    /// <summary>True when the layer's tiles make static collision shapes.</summary>
    public bool solid;
}
