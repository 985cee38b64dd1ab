using System.Globalization;

namespace Lanternfield.Engine;

/// <summary>
/// The settings of a level: the custom properties of its map, on the level's "Level" object.
/// Read them by name; a missing or unreadable one gives the default.
/// </summary>
public sealed class LevelSettings : Component
{
    public List<LevelProperty> properties = new();

    /// <summary>Size of the map in tiles (= world units).</summary>
    public int width;

    public int height;

    public Color backgroundColor = Color.black;

    public bool Has(string name) => Find(name) != null;

    public string GetString(string name, string fallback = "") => Find(name)?.value ?? fallback;

    public float GetFloat(string name, float fallback = 0f) =>
        Find(name) is { } p && float.TryParse(p.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public int GetInt(string name, int fallback = 0) =>
        Find(name) is { } p && int.TryParse(p.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public bool GetBool(string name, bool fallback = false) =>
        Find(name) is { } p && bool.TryParse(p.value, out var b) ? b : fallback;

    private LevelProperty? Find(string name)
    {
        foreach (var p in properties)
        {
            if (p.name == name)
            {
                return p;
            }
        }

        return null;
    }
}
