namespace Lanternfield.Engine;

/// <summary>
/// The most a content file may ask for. Each is far above what a campaign of 320 × 40-unit levels
/// needs, and low enough that no file that passes can hang the game or exhaust its memory. The
/// loader and <c>--check-content</c> report a file over a limit before building anything from it.
/// content/README.md lists them for level designers.
/// </summary>
public static class ContentLimits
{
    /// <summary>Cells of one tile layer (a 320 × 40 level has 12,800).</summary>
    public const int CellsPerLayer = 1 << 20;

    /// <summary>Cells of all tile layers of a map together.</summary>
    public const int CellsPerMap = 1 << 22;

    /// <summary>Layers of a map, groups and object layers included.</summary>
    public const int LayersPerMap = 64;

    /// <summary>Objects of one scene or template once every template copy is expanded.</summary>
    public const int ObjectsPerScene = 50_000;

    /// <summary>Templates inside templates inside templates….</summary>
    public const int TemplateNesting = 12;

    /// <summary>Seconds of one piece of music (the longest shipped one runs about 20 s).</summary>
    public const float MusicSeconds = 300;

    /// <summary>Copies of one effect a single field may ask for (laser reflections …).</summary>
    public const int EffectCopies = 256;

    /// <summary>Streak sprites of one wind zone (its area over the spacing squared).</summary>
    public const int StreaksPerZone = 10_000;
}
