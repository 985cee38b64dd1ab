using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Base of player-contact triggers: put it on an object with a 2D trigger shape and the player
/// calls <see cref="OnContactPlayer"/> when its body enters the shape.
/// </summary>
public class TriggerEvent : Behaviour
{
    public virtual void OnContactPlayer()
    {
    }
}
