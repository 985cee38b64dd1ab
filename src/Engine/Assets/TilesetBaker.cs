using System.Globalization;
using System.Text;

namespace Lanternfield.Engine;

/// <summary>
/// Lays the terrain tiles of one tileset (sprites "tiles/*" for the first world, "sky/*" for the
/// sky, in file order) on a grid image for Tiled and writes a matching Tiled JSON tileset. Each
/// tile carries a "name" property with its sprite name, which is how levels map Tiled tile ids
/// back to our sprites.
/// </summary>
public static class TilesetBaker
{
    public const int TileSize = 16;
    public const string TilePrefix = "tiles/";
    public const int Columns = 8;

    /// <summary>Committed outputs of the first tileset, relative to the content root.</summary>
    public const string ImagePath = "art/baked/tiles.png";
    public const string TilesetPath = "levels/tiles.tsj";

    /// <summary>Every terrain tileset the levels may use; a level's tile layer names one by its Tiled name.</summary>
    public static readonly IReadOnlyList<TerrainSet> Sets =
    [
        new("tiles", TilePrefix),
        new("sky", "sky/"),
    ];

    public static (PixelImage Image, string Tileset) Bake(ArtLibrary art) => Bake(art, Sets[0]);

    public static (PixelImage Image, string Tileset) Bake(ArtLibrary art, TerrainSet set)
    {
        var tiles = new List<PixelArtFrame>();
        foreach (var f in art.Frames)
        {
            if (f.Name.StartsWith(set.Prefix, StringComparison.Ordinal))
            {
                if (f.Image.Width != TileSize || f.Image.Height != TileSize)
                {
                    throw new ContentException($"{f.Source}: tile '{f.Name}' is {f.Image.Width}x{f.Image.Height}; tiles must be {TileSize}x{TileSize}");
                }

                tiles.Add(f);
            }
        }

        if (tiles.Count == 0)
        {
            throw new ContentException($"no sprites named {set.Prefix}* to bake");
        }

        int columns = Math.Min(Columns, tiles.Count);
        int rowsCount = (tiles.Count + columns - 1) / columns;
        var image = new PixelImage(columns * TileSize, rowsCount * TileSize);
        for (int i = 0; i < tiles.Count; i++)
        {
            image.CopyFrom(tiles[i].Image, 0, 0, TileSize, TileSize, i % columns * TileSize, i / columns * TileSize);
        }

        // The tileset lives in content/levels, the image in content/art/baked.
        string imageRelative = Path.GetRelativePath(Path.GetDirectoryName(set.TilesetPath)!, set.ImagePath).Replace('\\', '/');
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\n");
        sb.Append("  \"type\": \"tileset\",\n");
        sb.Append("  \"version\": \"1.10\",\n");
        sb.Append("  \"tiledversion\": \"1.10.2\",\n");
        sb.Append(inv, $"  \"name\": \"{set.Name}\",\n");
        sb.Append(inv, $"  \"tilewidth\": {TileSize},\n");
        sb.Append(inv, $"  \"tileheight\": {TileSize},\n");
        sb.Append(inv, $"  \"tilecount\": {tiles.Count},\n");
        sb.Append(inv, $"  \"columns\": {columns},\n");
        sb.Append("  \"margin\": 0,\n");
        sb.Append("  \"spacing\": 0,\n");
        sb.Append(inv, $"  \"image\": \"{imageRelative}\",\n");
        sb.Append(inv, $"  \"imagewidth\": {image.Width},\n");
        sb.Append(inv, $"  \"imageheight\": {image.Height},\n");
        sb.Append("  \"tiles\": [\n");
        for (int i = 0; i < tiles.Count; i++)
        {
            sb.Append(inv, $"    {{ \"id\": {i}, \"properties\": [{{ \"name\": \"name\", \"type\": \"string\", \"value\": \"{tiles[i].Name}\" }}] }}");
            sb.Append(i + 1 < tiles.Count ? ",\n" : "\n");
        }

        sb.Append("  ]\n");
        sb.Append("}\n");
        return (image, sb.ToString());
    }
}
