using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The continue panel, shown after the player failed. When it is shown it either continues at once
/// by spending one saved life (none when the game manager's <c>playerNoLimitLife</c> is set), or
/// it freezes time and offers a continue for the game manager's <c>continueCoinCost</c> saved coins
/// (the button works only while the coins reach the cost), a continue after a rewarded video, or
/// giving up. Every continue sets the time scale back to 1 and calls <see cref="GameManager.Continue"/>.
/// Giving up shows the game-over panel, hides this one and shows an interstitial; the panel's first
/// start shows one too.
/// </summary>
public class ContinuePanel : Behaviour
{
    private bool offering;
    private int shownCost = -1;
    private int shownCoins = -1;

    /// <summary>Continue for coins.</summary>
    public Button? btnCoin;

    /// <summary>Shows the price of a continue.</summary>
    public Text? coinCostText;

    /// <summary>Shows the saved coins (may be empty).</summary>
    public Text? coinsText;

    /// <summary>Continue after a rewarded video.</summary>
    public Button? btnVideo;

    /// <summary>True while the offer is up and time is frozen.</summary>
    public bool IsOffering => offering;

    /// <summary>The coin button.</summary>
    public void BuyContinue()
    {
        var gm = GameManager.Instance;
        if (!offering || gm == null)
        {
            return;
        }

        if (ProgressStore.SavedCoins < gm.continueCoinCost)
        {
            if (SoundManager.Instance is { } s)
            {
                s.PlaySfx(s.soundNotEnoughCoin);
            }

            return;
        }

        ProgressStore.SavedCoins -= gm.continueCoinCost;
        SoundManager.Instance?.Click();
        Continue(gm);
    }

    /// <summary>The video button: the run continues once the host reports the video watched.</summary>
    public void WatchVideo()
    {
        if (!offering)
        {
            return;
        }

        if (AndriodRelay.Instance is { } relay)
        {
            relay.ShowVideoAd(OnVideoWatched);
        }
        else
        {
            Log.Warning("ContinuePanel: there is no ad bridge, so no rewarded video can be shown.");
        }
    }

    /// <summary>The give-up button.</summary>
    public void GiveUp()
    {
        if (!offering)
        {
            return;
        }

        offering = false;
        Time.timeScale = 1;
        SoundManager.Instance?.Click();
        if (MenuManager.Instance is { } menu && menu.Gameover != null)
        {
            menu.Gameover.SetActive(true);
        }

        gameObject.SetActive(false);
        ShowAd();
    }

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            Log.Warning("ContinuePanel: there is no GameManager in the scene; nothing to continue.");
            return;
        }

        if (gm.playerNoLimitLife)
        {
            Continue(gm);
            return;
        }

        if (ProgressStore.SaveLives > 0)
        {
            ProgressStore.SaveLives -= 1;
            Continue(gm);
            return;
        }

        offering = true;
        Time.timeScale = 0;
        Refresh(gm);
    }

    protected override void OnDisable()
    {
        // Hidden from outside while offering (a scene change): time must not stay frozen.
        if (offering)
        {
            offering = false;
            Time.timeScale = 1;
        }
    }

    protected override void Start() => ShowAd();

    protected override void Update()
    {
        if (offering && GameManager.Instance is { } gm)
        {
            Refresh(gm);
        }
    }

    private void OnVideoWatched()
    {
        // The bridge keeps the callback after use: a late or repeated report from the host must not
        // respawn the player in the middle of play, nor reach a panel of a level already left.
        if (!this || !offering || GameManager.Instance is not { State: GameManager.GameState.Dead } gm)
        {
            Log.Info("A rewarded video finished, but no continue is on offer now; nothing given.");
            return;
        }

        Continue(gm);
    }

    private void Continue(GameManager gm)
    {
        offering = false;
        Time.timeScale = 1;
        gm.Continue();
    }

    private void Refresh(GameManager gm)
    {
        int cost = gm.continueCoinCost;
        int coins = ProgressStore.SavedCoins;
        if (btnCoin != null)
        {
            btnCoin.interactable = coins >= cost;
        }

        if (coinCostText != null && cost != shownCost)
        {
            shownCost = cost;
            coinCostText.text = cost.ToString(CultureInfo.InvariantCulture);
        }

        if (coinsText != null && coins != shownCoins)
        {
            shownCoins = coins;
            coinsText.text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void ShowAd()
    {
        if (AndriodRelay.Instance is { } relay)
        {
            relay.ShowAd();
        }
    }
}
