using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Base of every boss: the arena trigger only knows how to start the fight.</summary>
public class BossManager : Behaviour
{
    /// <summary>Starts the fight. Bosses ignore a second call.</summary>
    public virtual void Play()
    {
    }
}
