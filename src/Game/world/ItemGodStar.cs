using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Marks the god-mode pickup. The player recognises the pickup by its tag "GodItem" and starts
/// god mode itself; this behaviour only names the object's role.
/// </summary>
public class ItemGodStar : Behaviour
{
}
