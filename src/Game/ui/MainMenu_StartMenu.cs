using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Marks the home screen's start menu; it has no logic of its own.</summary>
public class MainMenu_StartMenu : Behaviour
{
}
