using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The advertisement bridge: asks the host activity, by method name, for an interstitial, a rewarded
/// video or a banner. The ad network lives entirely in the host; for a rewarded video the bridge
/// only keeps the caller's callback until the host reports the video watched (the message
/// "VideoCallback" sent to this object, so the object's name is part of the contract with the host).
/// Kept across scene changes from the first scene that has one; a later copy removes itself.
/// </summary>
public class AndriodRelay : Behaviour
{
    /// <summary>What runs when a rewarded video has been watched.</summary>
    public delegate void VideoCallBacks();

    // One per runtime, so worlds side by side (tests) never share it.
    private static AndriodRelay? instance
    {
        get => RuntimeLocal<AndriodRelay>.Value;
        set => RuntimeLocal<AndriodRelay>.Value = value;
    }

    /// <summary>The callback of the last rewarded video asked for; each request replaces it and it is never cleared.</summary>
    [NonSerialized]
    public VideoCallBacks? VideoCall;

    public static AndriodRelay? Instance => instance ? instance : null;

    /// <summary>The host activity, obtained once per app run; null where the host shows no ads.</summary>
    public static IHostActivity? activity => Handle.Of(Runtime.RequireCurrent()).Activity;

    /// <summary>An interstitial ad.</summary>
    public void ShowAd() => CallHost("TableScreenAd", "显示插屏广告");

    /// <summary>A rewarded video; <paramref name="cb"/> runs when the host reports it watched (a video not finished never calls back).</summary>
    public void ShowVideoAd(VideoCallBacks? cb)
    {
        // Kept before asking, so a host that reports at once rewards this caller and not the last one.
        VideoCall = cb;
        CallHost("VideoAd", "显示视频广告");
    }

    /// <summary>An interstitial with a banner.</summary>
    public void ShowAdBanner() => CallHost("TableScreenAdBanner", "显示插屏广告带Banner");

    public void HideBanner() => CallHost("HideBanner", "隐藏HideBanner");

    /// <summary>Sent by the host when a rewarded video has been watched: runs the stored callback, if any.</summary>
    public void VideoCallback() => VideoCall?.Invoke();

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            // A scene loaded again must not bring a second bridge.
            Destroy(gameObject);
            return;
        }

        instance = this;
        ObtainActivity();
        SceneKeeping.KeepIfAlone(this);
    }

    protected override void Start()
    {
        if (instance == this)
        {
            SceneKeeping.LeaveTreeAndKeep(this);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void ObtainActivity()
    {
        var runtime = Runtime.RequireCurrent();
        var handle = Handle.Of(runtime);
        if (handle.Activity != null)
        {
            return;
        }

        handle.Activity = runtime.Services.Get<IHostActivity>();
        if (handle.Activity != null)
        {
            Log.Info("jni init finish");
        }
        else
        {
            Log.Error("get static object fail***");
        }
    }

    private void CallHost(string method, string logLine)
    {
        if (Runtime.Current is { } runtime)
        {
            AdRequests.Of(runtime).Record(method, runtime.Clock.frameCount);
        }

        activity?.Call(method);
        Log.Info(logLine);
    }

    /// <summary>The activity handle lives for the app run, which is one runtime.</summary>
    private sealed class Handle
    {
        public IHostActivity? Activity;

        public static Handle Of(Runtime runtime)
        {
            var h = runtime.Services.Get<Handle>();
            if (h == null)
            {
                h = new Handle();
                runtime.Services.Add(h);
            }

            return h;
        }
    }
}
