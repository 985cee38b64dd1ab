using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The game's visible panels for a host: the level menu's or the home screen's, then the options'
/// panel ("Options", "Rebind", "Credits") while it is up. The joined text is made again only when
/// a part changes, since a trace asks every frame.
/// </summary>
public sealed class MenuPanels : IPanelSource
{
    private string? optionsBase;
    private string? optionsPanel;
    private string? optionsJoined;

    /// <summary>The runtime's panel source, attached on first use.</summary>
    public static MenuPanels For(Runtime runtime)
    {
        var existing = runtime.Services.Get<MenuPanels>();
        if (existing != null)
        {
            return existing;
        }

        var created = new MenuPanels();
        runtime.Services.Add(created);
        runtime.Services.Add<IPanelSource>(created);
        return created;
    }

    public string? VisiblePanels()
    {
        string? panels = MenuManager.Instance is { } menu ? menu.VisiblePanels()
            : HomeScreen.Instance is { } home ? home.VisiblePanels() : null;
        string? shown = OptionsMenu.Instance?.VisiblePanel;
        if (shown == null)
        {
            return panels;
        }

        if (!ReferenceEquals(panels, optionsBase) || !ReferenceEquals(shown, optionsPanel))
        {
            optionsBase = panels;
            optionsPanel = shown;
            optionsJoined = panels == null ? shown : panels + "," + shown;
        }

        return optionsJoined;
    }
}
