namespace Lanternfield.Engine;

/// <summary>
/// The sorting layers, drawn back to front in this order. Renderers name their layer; within a
/// layer the sorting order decides, then creation order. An unknown name draws on "Default".
/// </summary>
public static class SortingLayers
{
    private static readonly string[] names = { "Background", "Default", "Foreground", "Top", "UI" };

    public const string Default = "Default";

    /// <summary>Layer names from back to front.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>Draw position of a layer (0 is drawn first); unknown names give the "Default" layer's.</summary>
    public static int IndexOf(string? name)
    {
        if (name != null)
        {
            for (int i = 0; i < names.Length; i++)
            {
                if (string.Equals(names[i], name, StringComparison.Ordinal))
                {
                    return i;
                }
            }
        }

        return 1;
    }

    public static bool Contains(string name) => Array.IndexOf(names, name) >= 0;
}
