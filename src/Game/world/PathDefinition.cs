using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>An empty marker for a path's parent object; the points are its children.</summary>
public class PathDefinition : Behaviour
{
}
