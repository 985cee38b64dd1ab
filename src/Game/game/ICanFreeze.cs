using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Can be frozen by a freezing blast, for a time of the receiver's own choosing.</summary>
public interface ICanFreeze
{
    void Freeze(GameObject instigator);
}
