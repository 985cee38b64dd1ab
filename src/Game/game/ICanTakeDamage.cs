using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Whatever can be hurt. An attacker asks the struck object for its first component implementing
/// this; an object without one is not damaged.
/// </summary>
public interface ICanTakeDamage
{
    /// <param name="damage">Hit points to remove; each receiver decides how to apply them.</param>
    /// <param name="force">Suggested push as a velocity in world units per second; (0, 0) for none.</param>
    /// <param name="instigator">The attacker, its projectile or the hazard; callers pass one, receivers skip what needs it when absent.</param>
    /// <param name="hitPoint">World position of the impact; (0, 0, 0) when no point is given.</param>
    void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint);
}
