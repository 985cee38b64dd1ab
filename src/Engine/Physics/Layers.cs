namespace Lanternfield.Engine;

/// <summary>
/// The physics layer names (0–30; the physics library has 31 category bits). Content loaders and
/// layer masks look names up here, so a layer's number is decided in this one place.
/// </summary>
public static class Layers
{
    public const int Count = 31;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Player = 8;
    public const int Enemies = 9;
    public const int Platform = 10;
    public const int IgnoreAll = 11;
    public const int Wind = 12;

    private static readonly string[] names = CreateNames();

    private static string[] CreateNames()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            n[i] = "";
        }

        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Player] = "Player";
        n[Enemies] = "Enemies";
        n[Platform] = "Platform";
        n[IgnoreAll] = "IgnoreAll";
        n[Wind] = "Wind";
        return n;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string NameOf(int layer) => layer >= 0 && layer < Count ? names[layer] : "";

    /// <summary>The layer with this exact name, or −1.</summary>
    public static int Find(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Every named layer, for error messages that list the known names.</summary>
    public static IEnumerable<string> Named()
    {
        for (int i = 0; i < Count; i++)
        {
            if (names[i].Length > 0)
            {
                yield return names[i];
            }
        }
    }
}
