namespace Lanternfield.Game;

/// <summary>
/// Game events the game manager sends to every behaviour of the level (see
/// <see cref="GameManager"/>'s broadcast). Only <see cref="IPlay"/>, <see cref="ISuccess"/>,
/// <see cref="IGameOver"/> and <see cref="IOnRespawn"/> are ever sent; each event does nothing
/// unless a listener implements it, so a listener writes only the events it reacts to.
/// </summary>
public interface IListener
{
    /// <summary>Play begins (the start panel has closed).</summary>
    void IPlay()
    {
    }

    /// <summary>The level is won; sent at once, before the delayed level-complete sequence.</summary>
    void ISuccess()
    {
    }

    /// <summary>Not sent: pausing is done with the time scale.</summary>
    void IPause()
    {
    }

    /// <summary>Not sent.</summary>
    void IUnPause()
    {
    }

    /// <summary>The player has failed (health gone, time up, dead zone, fallen out of the level).</summary>
    void IGameOver()
    {
    }

    /// <summary>A continue was granted; sent before the player is put back at the checkpoint.</summary>
    void IOnRespawn()
    {
    }

    /// <summary>Not sent.</summary>
    void IOnStopMovingOn()
    {
    }

    /// <summary>Not sent.</summary>
    void IOnStopMovingOff()
    {
    }
}
