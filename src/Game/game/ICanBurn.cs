using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Can be set on fire.</summary>
public interface ICanBurn
{
    void Burning(float damage, GameObject instigator);
}
