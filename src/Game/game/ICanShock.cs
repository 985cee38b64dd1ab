using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Can take an electric shock.</summary>
public interface ICanShock
{
    void Shoking(float damage, GameObject instigator);
}
