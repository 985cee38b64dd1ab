using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The advertisement bridge to the host. This file holds only the interstitial request that the
/// game manager makes; the ad-bridge work adds the host call, rewarded videos and banners.
/// </summary>
public class AndriodRelay : Behaviour
{
    private static AndriodRelay? instance;

    public static AndriodRelay? Instance => instance ? instance : null;

    /// <summary>Ask the host for an interstitial ad.</summary>
    public void ShowAd() => Log.Info("显示插屏广告");

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
