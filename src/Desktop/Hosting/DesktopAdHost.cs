using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Desktop;

/// <summary>
/// The desktop's stand-in for the phone's ad host: with ads on, interstitials and rewarded videos
/// are in-window cards (<see cref="AdStandIn"/>); with ads off every request is only logged and a
/// rewarded video never calls back, as on a phone without ads. Also adds the trace keys
/// "panels" (the level's or home screen's visible panels) and "ads" (this frame's ad requests).
/// </summary>
internal static class DesktopAdHost
{
    public static void Install(Runtime runtime, bool adsOn)
    {
        IHostActivity activity = adsOn ? AdStandIn.Create(runtime) : new LoggedAds();
        runtime.Services.Add(activity);

        if (TraceWriter.Of(runtime) is { } trace)
        {
            var requests = AdRequests.Of(runtime);
            trace.AddProvider("panels", VisiblePanels);
            trace.AddProvider("ads", () => requests.Of(runtime.Clock.frameCount));
        }
    }

    private static string? VisiblePanels()
    {
        if (MenuManager.Instance is { } menu)
        {
            return menu.VisiblePanels();
        }

        return HomeScreen.Instance is { } home ? home.VisiblePanels() : null;
    }

    /// <summary>Ads switched off: the requests go to the log only.</summary>
    private sealed class LoggedAds : IHostActivity
    {
        public void Call(string methodName) => Log.Info($"Ads are off; '{methodName}' is not shown.");
    }
}
