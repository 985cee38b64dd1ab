using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Told by the player, once in every frame that ends with the player on the ground on this
/// object (pressure switches, collapsing bridges, springs and the like).
/// </summary>
public interface IStandOnEvent
{
    void StandOnEvent(GameObject instigator);
}
