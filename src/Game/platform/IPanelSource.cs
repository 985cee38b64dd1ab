namespace Lanternfield.Game;

/// <summary>What a host may show of the game's menus: the names of the visible panels, in order, joined by commas; null when none.</summary>
public interface IPanelSource
{
    string? VisiblePanels();
}
