using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Desktop;

/// <summary>
/// The desktop's stand-in for the phone's ad host: with ads on, interstitials and rewarded videos
/// are in-window cards (<see cref="AdStandIn"/>); with ads off every request is only logged and a
/// rewarded video never calls back, as on a phone without ads. In the default rewarded mode only
/// the videos a player asks for (a continue, coins) show and pay; interstitials and banners, which
/// interrupt a desktop player for nothing, are only logged. Also adds the trace keys
/// "panels" (the level's or home screen's visible panels) and "ads" (this frame's ad requests).
/// </summary>
internal static class DesktopAdHost
{
    public static void Install(Runtime runtime, AdsMode mode)
    {
        var cards = mode != AdsMode.Off ? AdStandIn.Create(runtime) : null;
        IHostActivity activity = mode switch
        {
            AdsMode.On => cards!,
            AdsMode.Rewarded => new RewardedOnly(cards!),
            _ => new LoggedAds(),
        };
        runtime.Services.Add(activity);

        if (TraceWriter.Of(runtime) is { } trace)
        {
            var requests = AdRequests.Of(runtime);
            var panels = new PanelTrace(runtime, cards);
            trace.AddProvider("panels", panels.Visible);
            trace.AddProvider("ads", () => requests.Of(runtime.Clock.frameCount));
        }
    }

    /// <summary>The game's visible panels (through <see cref="IPanelSource"/>), then "AdCard" or "VideoCard" while a stand-in card is up.</summary>
    private sealed class PanelTrace(Runtime runtime, AdStandIn? cards)
    {
        private string? lastBase;
        private string? lastCard;
        private string? joined;

        public string? Visible()
        {
            string? panels = runtime.Services.Get<IPanelSource>()?.VisiblePanels();
            string? card = cards == null || !cards || !cards.IsShowing ? null : cards.IsShowingVideo ? "VideoCard" : "AdCard";
            if (card == null)
            {
                return panels;
            }

            // Built again only when either part changes: this runs every frame.
            if (!ReferenceEquals(panels, lastBase) || !ReferenceEquals(card, lastCard))
            {
                lastBase = panels;
                lastCard = card;
                joined = panels == null ? card : panels + "," + card;
            }

            return joined;
        }
    }

    /// <summary>Rewarded videos go to the cards; every other request goes to the log only.</summary>
    private sealed class RewardedOnly(AdStandIn cards) : IHostActivity
    {
        public void Call(string methodName)
        {
            if (methodName == "VideoAd")
            {
                cards.Call(methodName);
            }
            else
            {
                Log.Info($"Only rewarded videos show; '{methodName}' is not shown.");
            }
        }
    }

    /// <summary>Ads switched off: the requests go to the log only.</summary>
    private sealed class LoggedAds : IHostActivity
    {
        public void Call(string methodName) => Log.Info($"Ads are off; '{methodName}' is not shown.");
    }
}
