using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Level objects the player's head knocks from below (bumpable blocks, breakable treasure
/// boxes). Each ray of the head bump that meets the object bumps it once.
/// </summary>
public interface IHeadBump
{
    void HeadBump(GameObject instigator);
}
