namespace Lanternfield.Engine;

/// <summary>The sprites a tile map's ids refer to: id 1 is the first tile (Tiled's local id 0), 0 is empty.</summary>
public sealed class Tileset
{
    private readonly Sprite?[] tiles;

    public Tileset(string name, IReadOnlyList<Sprite?> tiles)
    {
        Name = name;
        this.tiles = new Sprite?[tiles.Count];
        for (int i = 0; i < tiles.Count; i++)
        {
            this.tiles[i] = tiles[i];
        }
    }

    public string Name { get; }

    public int Count => tiles.Length;

    /// <summary>The sprite of a tile id, null for 0 and ids outside the set.</summary>
    public Sprite? Get(int id) => id >= 1 && id <= tiles.Length ? tiles[id - 1] : null;

    /// <summary>Page of the first tile: where a tile map's quads mostly come from.</summary>
    internal PixelImage? FirstPage
    {
        get
        {
            for (int i = 0; i < tiles.Length; i++)
            {
                if (tiles[i] != null)
                {
                    return tiles[i]!.Texture;
                }
            }

            return null;
        }
    }
}
