namespace Lanternfield.Engine;

/// <summary>One custom property of a level map, as the designer typed it in the map's properties.</summary>
public sealed class LevelProperty
{
    public string name = "";

    /// <summary>Tiled's type name: string, int, float, bool, color, file, object.</summary>
    public string type = "string";

    /// <summary>The value as text (numbers in invariant culture, bools as true/false).</summary>
    public string value = "";
}
