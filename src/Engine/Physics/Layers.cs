namespace Lanternfield.Engine;

/// <summary>
/// The physics layer names (0–30; the physics library has 31 category bits). The engine names
/// only its own two (Default and Ignore Raycast); a project names the rest in its content
/// (layers.json, "physics"), and content loaders and layer masks look names up here.
/// </summary>
public static class Layers
{
    public const int Count = 31;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private static readonly object Gate = new();
    private static readonly string[] names = CreateNames();

    /// <summary>
    /// Names a layer for the process (every runtime shares the numbers). Null when done, else why
    /// not: a number out of range, or a name or number already taken by another.
    /// </summary>
    public static string? Define(int layer, string name)
    {
        if (layer < 0 || layer >= Count)
        {
            return $"layer {layer} is out of range (0 to {Count - 1})";
        }

        if (string.IsNullOrEmpty(name))
        {
            return "a layer name must not be empty";
        }

        lock (Gate)
        {
            int at = Find(name);
            if (at >= 0 && at != layer)
            {
                return $"'{name}' is already layer {at}";
            }

            if (names[layer].Length > 0 && names[layer] != name)
            {
                return $"layer {layer} is already '{names[layer]}'";
            }

            names[layer] = name;
            return null;
        }
    }

    private static string[] CreateNames()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            n[i] = "";
        }

        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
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
