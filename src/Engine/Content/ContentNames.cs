namespace Lanternfield.Engine;

/// <summary>Which scene and template names may become file names in the content folder.</summary>
internal static class ContentNames
{
    private static readonly char[] Forbidden = { '/', '\\', ':', '*', '?', '"', '<', '>', '|', '\0' };

    /// <summary>True for a plain name: no path parts, nothing that could reach outside the folder.</summary>
    public static bool IsSafe(string name) =>
        name.Length > 0 && name.Length <= 200 && name.Trim() == name &&
        name.IndexOfAny(Forbidden) < 0 && !name.Contains("..", StringComparison.Ordinal);
}
