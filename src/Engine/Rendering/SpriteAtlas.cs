namespace Lanternfield.Engine;

/// <summary>One or more texture pages and the sprites cut from them, looked up by name.</summary>
public sealed class SpriteAtlas
{
    private readonly List<PixelImage> pages = new();
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> sprites = new();

    public IReadOnlyList<PixelImage> Pages => pages;

    /// <summary>Sprites in packing input order.</summary>
    public IReadOnlyList<Sprite> Sprites => sprites;

    public bool TryGet(string name, out Sprite sprite) => byName.TryGetValue(name, out sprite!);

    internal int AddPage(PixelImage page)
    {
        pages.Add(page);
        return pages.Count - 1;
    }

    internal void Add(Sprite sprite)
    {
        byName.Add(sprite.Name, sprite);
        sprites.Add(sprite);
    }
}
