using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The game's way into a program: <see cref="RegisterComponents"/> makes its component classes
/// findable by the names content uses (before any content loads), and <see cref="Install"/>
/// attaches what a running session of the game adds to a runtime (the menus a host may show, its trace keys).
/// </summary>
public static class GameSetup
{
    public static void RegisterComponents()
    {
        ComponentTypes.Register(typeof(GameSetup).Assembly);

        // What a level start reads of each component class, made as the class is readied ahead.
        CodeWarmUp.AlsoReady(CodeMadeTemplates.ReadyType);
        CodeWarmUp.AlsoReady(PoolWarmUp.ReadyType);
    }

    /// <summary>Attaches the game's parts of a session (its panels for the host, its trace keys); safe to call again.</summary>
    public static void Install(Runtime runtime)
    {
        RegisterComponents();
        MenuPanels.For(runtime);
        GameTrace.Install(runtime);
    }
}
