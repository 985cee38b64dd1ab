namespace Lanternfield.Game;

/// <summary>
/// The activity of the app's host, as the ad bridge reaches it: methods called by name, without
/// arguments or result ("TableScreenAd", "VideoAd", "TableScreenAdBanner", "HideBanner"). A host
/// that shows ads attaches one to the runtime's services; a finished rewarded video is reported back
/// by sending "VideoCallback" to the scene object that carries the bridge.
/// </summary>
public interface IHostActivity
{
    void Call(string methodName);
}
