using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A shop row. Only the life pack (<see cref="ITEM_TYPE.buyLive"/>) is bought here, with coins;
/// the other kinds only show their price and reward.
/// </summary>
public class ShopItemUI : Behaviour
{
    /// <summary>What a row sells.</summary>
    public enum ITEM_TYPE
    {
        none = 0,
        iap1 = 1,
        iap2 = 2,
        iap3 = 3,
        watchVideo = 4,
        buyLive = 5,
    }

    /// <summary>Lives at which the life pack is refused.</summary>
    public const int MaxLives = 100;

    public ITEM_TYPE itemType;

    /// <summary>What one purchase gives (lives for the life pack).</summary>
    public int rewarded = 100;

    /// <summary>Price; coins for the life pack.</summary>
    public float price = 100;

    /// <summary>Kept for the scene layout; not used by the logic.</summary>
    public GameObject? watchVideocontainer;

    /// <summary>Played when the life pack is bought.</summary>
    public AudioClip? soundRewarded;

    public Text? priceTxt;
    public Text? rewardedTxt;

    /// <summary>Kept for the scene layout; not used by the logic.</summary>
    public Text? rewardTimeCountDownTxt;

    // Last values written, so a label is formatted only when its value changes.
    [NonSerialized]
    private float shownPrice = float.NaN;
    [NonSerialized]
    private int shownReward = int.MinValue;
    [NonSerialized]
    private ITEM_TYPE shownType = (ITEM_TYPE)(-1);

    public void Buy()
    {
        if (itemType != ITEM_TYPE.buyLive)
        {
            return;
        }

        if (ProgressStore.SavedCoins < price || ProgressStore.SaveLives >= MaxLives)
        {
            if (SoundManager.Instance is { } sound)
            {
                sound.PlaySfx(sound.soundNotEnoughCoin);
            }

            return;
        }

        ProgressStore.SavedCoins -= (int)price;
        ProgressStore.SaveLives += rewarded;
        SoundManager.Instance?.PlaySfx(soundRewarded);
    }

    protected override void Update()
    {
        bool lives = itemType == ITEM_TYPE.buyLive;
        int reward = lives ? ProgressStore.SaveLives : rewarded;
        if (price.Equals(shownPrice) && reward == shownReward && itemType == shownType)
        {
            return;
        }

        shownPrice = price;
        shownReward = reward;
        shownType = itemType;
        var inv = CultureInfo.InvariantCulture;
        if (priceTxt != null)
        {
            priceTxt.text = lives ? price.ToString(inv)
                : itemType == ITEM_TYPE.watchVideo ? TextTable.T("shop.free", "FREE")
                : "$" + price.ToString(inv);
        }

        if (rewardedTxt != null)
        {
            rewardedTxt.text = lives ? reward.ToString(inv) : "+" + reward.ToString(inv);
        }
    }
}
