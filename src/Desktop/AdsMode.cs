namespace Lanternfield.Desktop;

/// <summary>How the desktop meets the game's ad requests (<c>--ads</c>).</summary>
public enum AdsMode
{
    /// <summary>Only rewarded videos show, as a card that pays; interstitials and banners are only logged.</summary>
    Rewarded,

    /// <summary>Every request shows as an in-window card.</summary>
    On,

    /// <summary>Nothing shows; requests are only logged and a video never pays.</summary>
    Off,
}
