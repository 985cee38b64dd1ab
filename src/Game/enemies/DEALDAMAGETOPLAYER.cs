namespace Lanternfield.Game;

/// <summary>When a damage zone hurts the player.</summary>
public enum DEALDAMAGETOPLAYER
{
    /// <summary>On any contact.</summary>
    Contact = 0,

    /// <summary>Only while the player is not moving upwards (spikes jumped through from below do not hurt).</summary>
    FallTo = 1,
}
