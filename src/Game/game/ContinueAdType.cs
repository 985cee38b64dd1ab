namespace Lanternfield.Game;

/// <summary>Kind of continue offer a scene makes.</summary>
public enum ContinueAdType
{
    rewardedVideo = 0,
    None = 1,
}
