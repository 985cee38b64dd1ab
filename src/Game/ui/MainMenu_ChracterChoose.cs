using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;
using static Lanternfield.Game.Panel;

namespace Lanternfield.Game;

/// <summary>
/// One character card of the shop: bought once with saved coins, then tapped to equip. The card
/// shows the character's price, hearts and melee damage; while owned it shows whether it is the
/// equipped one. Purchases and the choice are saved at once; the choice goes to the
/// <see cref="CharacterHolder"/> so the next level spawns it.
/// </summary>
public class MainMenu_ChracterChoose : Behaviour
{
    /// <summary>Text of the equipped card, from the string tables ("shop.equipped").</summary>
    public static string EquippedText => TextTable.T("shop.equipped");

    /// <summary>Text of an owned card that is not equipped ("shop.equip").</summary>
    public static string EquipText => TextTable.T("shop.equip");

    /// <summary>The character's number; 1 is equipped on a fresh install (editor).</summary>
    public int characterID = 1;

    /// <summary>Price in coins (editor).</summary>
    public int price;

    /// <summary>The playable character template: its Player gives the hearts, its MeleeAttack the damage (editor).</summary>
    public GameObject? CharacterTemplate;

    /// <summary>Owned without buying.</summary>
    public bool unlockDefault;

    /// <summary>Buy button, shown while not owned.</summary>
    public GameObject? UnlockButton;

    public Image? frameImage;

    /// <summary>Frame while equipped.</summary>
    public Sprite? frameActive;

    /// <summary>Frame otherwise.</summary>
    public Sprite? frameDisative;

    public Text? pricetxt;

    /// <summary>Equip state label.</summary>
    public Text? state;

    /// <summary>One heart picture; copies are added beside it, one per further point of health.</summary>
    public GameObject? heartIcon;

    /// <summary>Distance between heart copies, UI units (left to right).</summary>
    public float heartSpacing = 40;

    public Text? meleeDamageTxt;

    /// <summary>Owned.</summary>
    public bool isUnlock;

    /// <summary>Message panels: equipped, not enough coins, bought.</summary>
    public GameObject? ChangeSuccess;
    public GameObject? MoneyLess;
    public GameObject? BuySuccess;

    /// <summary>The coin-reward panel and a second panel closed with it.</summary>
    public GameObject? Money;
    public GameObject? IAP;

    /// <summary>Coins a watched video pays.</summary>
    public const int VideoReward = 100;

    [NonSerialized]
    private AndriodRelay.VideoCallBacks? videoDone;

    public void Pick()
    {
        SoundManager.Instance?.Click();
        if (!isUnlock)
        {
            Unlock();
            return;
        }

        // The equip action reads "nothing saved" as 0, so a fresh install's first tap on
        // character 1 still saves the choice.
        if (ProgressStore.GetChoosenCharacterID(0) == characterID)
        {
            return;
        }

        Show(ChangeSuccess, true);
        AndriodRelay.Instance?.ShowAd();
        ProgressStore.SetChoosenCharacterID(characterID);
        if (CharacterTemplate == null)
        {
            Log.Error($"The character card '{name}' has no CharacterTemplate; the level keeps its own player.");
            return;
        }

        ProgressStore.SetChoosenCharacterInstanceID(CharacterHolder.IdentityOf(CharacterTemplate));
        if (CharacterHolder.Instance is { } holder)
        {
            holder.SetPickedCharacter(CharacterTemplate);
        }
        else
        {
            Log.Warning("There is no CharacterHolder on the scene; the choice is saved for the next start.");
        }
    }

    /// <summary>Buys the character with saved coins.</summary>
    public void Unlock()
    {
        // Already owned: a second press of a buy button must not take the price again.
        if (isUnlock)
        {
            return;
        }

        if (ProgressStore.SavedCoins >= price)
        {
            ProgressStore.SavedCoins -= price;
            MarkOwned();
            Show(MoneyLess, false);
            Show(BuySuccess, true);
        }
        else
        {
            if (SoundManager.Instance is { } sound)
            {
                sound.PlaySfx(sound.soundNotEnoughCoin);
            }

            Show(MoneyLess, true);
            Show(BuySuccess, false);
        }

        AndriodRelay.Instance?.ShowAd();
    }

    public void HideBuy() => Show(BuySuccess, false);

    public void HideChange() => Show(ChangeSuccess, false);

    public void HideMoneyLess() => Show(MoneyLess, false);

    public void GetMoney()
    {
        Show(Money, false);
        Show(IAP, false);
    }

    /// <summary>A rewarded video that pays <see cref="VideoReward"/> coins once watched.</summary>
    public void VideoMoney()
    {
        if (AndriodRelay.Instance is not { } relay)
        {
            Log.Error("There is no AndriodRelay on the scene for the coin video.");
            return;
        }

        videoDone ??= VideoWatched;
        relay.ShowVideoAd(videoDone);
    }

    protected override void Start()
    {
        if (frameImage != null)
        {
            frameImage.sprite = frameDisative;
        }

        isUnlock = unlockDefault || ProgressStore.IsCharacterUnlocked(characterID);
        Show(UnlockButton, !isUnlock);
        if (pricetxt != null)
        {
            pricetxt.text = price.ToString(CultureInfo.InvariantCulture);
        }

        if (CharacterTemplate == null)
        {
            Log.Error($"The character card '{name}' has no CharacterTemplate.");
            return;
        }

        if (CharacterTemplate.GetComponent<Player>() is { } player)
        {
            AddHearts(player.maxHealth);
        }

        if (meleeDamageTxt != null && CharacterTemplate.GetComponent<MeleeAttack>() is { } melee)
        {
            meleeDamageTxt.text = ": " + melee.meleeDamage.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        if (!isUnlock)
        {
            return;
        }

        bool equipped = ProgressStore.GetChoosenCharacterID(1) == characterID;
        if (state != null)
        {
            state.text = equipped ? EquippedText : EquipText;
        }

        if (frameImage != null)
        {
            frameImage.sprite = equipped ? frameActive : frameDisative;
        }
    }

    private void AddHearts(int maxHealth)
    {
        if (heartIcon == null)
        {
            return;
        }

        var parent = heartIcon.transform.parent;
        var first = heartIcon.GetComponent<RectTransform>();
        for (int i = 1; i < maxHealth; i++)
        {
            var copy = Instantiate(heartIcon);
            copy.name = heartIcon.name + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
            copy.transform.SetParent(parent, false);
            if (first != null && copy.GetComponent<RectTransform>() is { } rt)
            {
                rt.anchoredPosition = first.anchoredPosition + new Vector2(heartSpacing * i, 0);
            }
        }
    }

    private void MarkOwned()
    {
        ProgressStore.UnlockCharacter(characterID);
        isUnlock = true;
        Show(UnlockButton, false);
        if (SoundManager.Instance is { } sound)
        {
            sound.PlaySfx(sound.soundPurchased);
        }
    }

    private void VideoWatched()
    {
        ProgressStore.SavedCoins += VideoReward;
        Show(Money, true);
        AndriodRelay.Instance?.ShowAd();
    }
}
