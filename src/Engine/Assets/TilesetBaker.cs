using System.Globalization;
using System.Text;

namespace Lanternfield.Engine;

/// <summary>
/// Lays the terrain tiles of one set (sprites "tiles/*" or "cave/*", in file order) on a grid image
/// for Tiled and writes a matching Tiled JSON tileset named after the set. Each tile carries a
/// "name" property with its sprite name, which is how levels map Tiled tile ids back to our sprites.
/// </summary>
public static class TilesetBaker
{
    public const int TileSize = 16;
    public const string TilePrefix = "tiles/";
    public const int Columns = 8;

    /// <summary>The tile sets, one per world's look: each is its art file's name and its tileset's name.</summary>
    public static readonly string[] Sets = ["tiles", "cave", "sky"];

    /// <summary>Committed outputs of the first set, relative to the content root.</summary>
    public const string ImagePath = "art/baked/tiles.png";
    public const string TilesetPath = "levels/tiles.tsj";

    /// <summary>The baked image of a set, relative to the content root.</summary>
    public static string ImagePathOf(string set) => $"art/baked/{set}.png";

    /// <summary>The Tiled tileset of a set, relative to the content root.</summary>
    public static string TilesetPathOf(string set) => $"levels/{set}.tsj";

    public static (PixelImage Image, string Tileset) Bake(ArtLibrary art) => Bake(art, "tiles");

    public static (PixelImage Image, string Tileset) Bake(ArtLibrary art, string set)
    {
        string prefix = set + "/";
        var tiles = new List<PixelArtFrame>();
        foreach (var f in art.Frames)
        {
            if (f.Name.StartsWith(prefix, StringComparison.Ordinal))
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
            throw new ContentException($"no sprites named {prefix}* to bake");
        }

        int columns = Math.Min(Columns, tiles.Count);
        int rowsCount = (tiles.Count + columns - 1) / columns;
        var image = new PixelImage(columns * TileSize, rowsCount * TileSize);
        for (int i = 0; i < tiles.Count; i++)
        {
            image.CopyFrom(tiles[i].Image, 0, 0, TileSize, TileSize, i % columns * TileSize, i / columns * TileSize);
        }

        // The tileset lives in content/levels, the image in content/art/baked.
        string imageRelative = Path.GetRelativePath(Path.GetDirectoryName(TilesetPathOf(set))!, ImagePathOf(set)).Replace('\\', '/');
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\n");
        sb.Append("  \"type\": \"tileset\",\n");
        sb.Append("  \"version\": \"1.10\",\n");
        sb.Append("  \"tiledversion\": \"1.10.2\",\n");
        sb.Append(inv, $"  \"name\": \"{set}\",\n");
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
