using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Desktop;

/// <summary>
/// Shows ads as in-window cards where the host has no ad network (the desktop build). An
/// interstitial is a card that can be closed after <see cref="interstitialCloseDelay"/>; a rewarded
/// video is a card counting down <see cref="videoLength"/> and then sending "VideoCallback" to the
/// object named <see cref="receiverName"/>, the one that carries the bridge; closing it early earns
/// nothing. A banner is a strip along the bottom of the screen that takes no pointers. All counts
/// are in real seconds, since the continue panel freezes game time while a video plays. The cards
/// sit on their own canvas above every other one and keep pointers from what lies beneath.
/// </summary>
internal sealed class AdStandIn : Behaviour, IHostActivity
{
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float interstitialCloseDelay = 2f;

    /// <summary>Real seconds a rewarded video lasts.</summary>
    public float videoLength = 5f;

    /// <summary>Name of the object carrying the bridge, as the host knows it.</summary>
    public string receiverName = "AndriodRelay";

    private Card showing;
    private float shownFor;
    private int shownSecond = -1;
    private GameObject? blocker;
    private GameObject? banner;
    private Text? title;
    private Text? body;
    private Text? closeLabel;
    private Button? close;

    private enum Card
    {
        None,
        Interstitial,
        Video,
    }

    /// <summary>True while an interstitial or video card is up.</summary>
    public bool IsShowing => showing != Card.None;

    /// <summary>True while the rewarded-video card counts down.</summary>
    public bool IsShowingVideo => showing == Card.Video;

    /// <summary>True once the shown interstitial may be closed (or a video may be skipped).</summary>
    public bool CanClose => close != null && close.interactable && showing != Card.None;

    public bool IsBannerShown => banner != null && banner.activeSelf;

    /// <summary>Creates the stand-in on an object kept across scene changes.</summary>
    public static AdStandIn Create(Runtime runtime)
    {
        var previous = Runtime.Current;
        Runtime.Current = runtime;
        try
        {
            var go = new GameObject("AdStandIn");
            DontDestroyOnLoad(go);
            return go.AddComponent<AdStandIn>();
        }
        finally
        {
            Runtime.Current = previous;
        }
    }

    public void Call(string methodName)
    {
        switch (methodName)
        {
            case "TableScreenAd":
                // A video in progress is not cut short by an interstitial.
                if (showing == Card.None)
                {
                    Open(Card.Interstitial);
                }

                break;
            case "VideoAd":
                Open(Card.Video);
                break;
            case "TableScreenAdBanner":
                if (showing == Card.None)
                {
                    Open(Card.Interstitial);
                }

                banner?.SetActive(true);
                break;
            case "HideBanner":
                banner?.SetActive(false);
                break;
            default:
                Log.Warning($"The ad host has no method '{methodName}'.");
                break;
        }
    }

    /// <summary>The card's close button: an interstitial once allowed, a video at any time (no reward).</summary>
    public void CloseCard()
    {
        if (showing == Card.Interstitial && shownFor < interstitialCloseDelay)
        {
            return;
        }

        if (showing == Card.Video)
        {
            Log.Info("The rewarded video was closed before its end; no reward.");
        }

        Hide();
    }

    protected override void Awake() => Build();

    protected override void Update()
    {
        if (showing == Card.None)
        {
            return;
        }

        shownFor += Time.unscaledDeltaTime;
        if (showing == Card.Interstitial)
        {
            bool allowed = shownFor >= interstitialCloseDelay;
            if (allowed && close != null && !close.interactable)
            {
                close.interactable = true;
                close.Select();
            }

            ShowCount(allowed ? 0 : interstitialCloseDelay - shownFor, TextTable.T("ads.closeIn"), "");
            return;
        }

        if (shownFor >= videoLength)
        {
            Hide();
            Reward();
            return;
        }

        ShowCount(videoLength - shownFor, TextTable.T("ads.rewardIn"), "");
    }

    private void Open(Card card)
    {
        showing = card;
        shownFor = 0;
        shownSecond = -1;
        blocker?.SetActive(true);
        if (title != null)
        {
            title.text = TextTable.T(card == Card.Video ? "ads.video" : "ads.interstitial");
        }

        if (close != null)
        {
            close.interactable = card == Card.Video;
            if (card == Card.Video)
            {
                close.Select();
            }
        }

        if (closeLabel != null)
        {
            closeLabel.text = TextTable.T(card == Card.Video ? "ads.skip" : "ads.close");
        }

        ShowCount(card == Card.Video ? videoLength : interstitialCloseDelay, TextTable.T(card == Card.Video ? "ads.rewardIn" : "ads.closeIn"), "");
    }

    private void Hide()
    {
        showing = Card.None;
        blocker?.SetActive(false);
    }

    private void Reward()
    {
        var receiver = GameObject.Find(receiverName);
        if (receiver == null)
        {
            Log.Warning($"The rewarded video ended, but there is no object named '{receiverName}' to tell.");
            return;
        }

        receiver.SendMessage("VideoCallback", null, requireReceiver: true);
    }

    // Whole seconds left, rebuilt only when the second changes.
    private void ShowCount(float secondsLeft, string prefix, string suffix)
    {
        int s = (int)MathF.Ceiling(Math.Max(0, secondsLeft));
        if (s == shownSecond || body == null)
        {
            return;
        }

        shownSecond = s;
        body.text = s > 0 ? prefix + " " + s + " s" + suffix : (showing == Card.Interstitial ? TextTable.T("ads.thanks") : "");
    }

    private void Build()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;
        gameObject.AddComponent<RectTransform>();

        blocker = Child(gameObject, "Card Blocker", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var dim = blocker.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.7f);

        var card = Child(blocker, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 320));
        var panel = card.AddComponent<Image>();
        panel.sprite = SpriteNamed("ui/panel");
        panel.type = ImageType.Sliced;
        panel.color = panel.sprite == null ? new Color(0.16f, 0.14f, 0.24f, 1) : Color.white;

        title = Label(card, "Title", new Vector2(0, 100), new Vector2(560, 56), 40);
        body = Label(card, "Body", new Vector2(0, 10), new Vector2(560, 80), 24);
        if (panel.sprite != null)
        {
            // Dark ink on the light panel art.
            title.color = new Color(0.17f, 0.12f, 0.18f, 1);
            body.color = new Color(0.17f, 0.12f, 0.18f, 1);
        }

        var closeGo = Child(card, "Close", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(320, 72));
        var closeImage = closeGo.AddComponent<Image>();
        closeImage.sprite = SpriteNamed("ui/button");
        closeImage.type = ImageType.Sliced;
        close = closeGo.AddComponent<Button>();
        close.isCancelButton = true;
        close.onClick.AddListener(CloseCard);
        closeLabel = Label(closeGo, "Label", Vector2.Zero, new Vector2(300, 60), 24);
        closeLabel.color = new Color(0.1f, 0.08f, 0.12f, 1);
        blocker.SetActive(false);

        banner = Child(gameObject, "Banner", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(728, 90));
        var strip = banner.AddComponent<Image>();
        strip.color = new Color(0.95f, 0.8f, 0.3f, 1);
        strip.raycastTarget = false;
        var bannerText = Label(banner, "Label", Vector2.Zero, new Vector2(700, 60), 24);
        bannerText.text = TextTable.T("ads.banner");
        bannerText.color = new Color(0.1f, 0.08f, 0.12f, 1);
        banner.SetActive(false);
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        UIObjects.Child(parent, name, anchorMin, anchorMax, position, size);

    private static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, int fontSize)
    {
        var go = Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        return text;
    }

    private static Sprite? SpriteNamed(string name) =>
        Runtime.Current?.Services.Get<AssetRegistry>()?.Get<Sprite>(name);
}
