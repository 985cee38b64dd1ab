namespace Lanternfield.Engine;

/// <summary>The tilesets of one runtime by name; content loading registers them, tile-map renderers look them up.</summary>
public sealed class TilesetLibrary
{
    private readonly Dictionary<string, Tileset> byName = new(StringComparer.Ordinal);

    public static TilesetLibrary Of(Runtime runtime)
    {
        var t = runtime.Services.Get<TilesetLibrary>();
        if (t == null)
        {
            t = new TilesetLibrary();
            runtime.Services.Add(t);
        }

        return t;
    }

    /// <summary>Adds or replaces a tileset.</summary>
    public void Register(Tileset tileset) => byName[tileset.Name] = tileset;

    public bool TryGet(string name, out Tileset tileset) => byName.TryGetValue(name, out tileset!);
}
