/*
 * Checks the character cards, coin video, life pack and coin counter of the shop against saved
 * progress. The nested Shop builds a world with one Hero card, owned from the start, and one Ninja
 * card for 300 coins, both sharing the same result panels. Tests press a card or row and then
 * compare ProgressStore, the panels, the sounds played and the number of ads. Saved data a card
 * must see when it starts goes through the constructor's before callback, because the scene opens
 * inside that constructor.
 */
namespace Lanternfield.Game.Tests.ui;

public class ShopTests
{
    /// <summary>Shop cards for the templates "Hero" (3 hearts, 30 melee) and "Ninja" (5 hearts, 45 melee).</summary>
    private sealed class Shop : IDisposable
    {
        /// <summary>
        /// The order matters: templates are registered first, since the cards load them by name,
        /// then coins and the before callback write saved data, and only then does Open build the
        /// scene. Leaving coins null keeps the balance the world starts with.
        /// </summary>
        public Shop(int? coins = null, int ninjaHealth = 5, Action? before = null)
        {
            W = new MapShopWorld(pages: 1);
            var run = W.Run;
            run.Runtime.Templates.Register("Hero", () => MakeHero("Hero", 3, 30));
            run.Runtime.Templates.Register("Ninja", () => MakeHero("Ninja", ninjaHealth, 45));
            if (coins is { } c)
            {
                ProgressStore.SavedCoins = c;
            }

            before?.Invoke();
            // Only stored here and run while the scene opens. The panels are made before the cards
            // because Card copies their references.
            W.Extra = () =>
            {
                var holder = new GameObject("Holder").AddComponent<CharacterHolder>();
                // The holder starts with Hero alone, so a test that later finds Ninja in it knows
                // that equipping put it there.
                holder.characters.Add(Resources.Load("Hero")!);
                var panels = MapShopWorld.Ui("Panels");
                Changed = MapShopWorld.Ui("Changed", panels, active: false);
                Less = MapShopWorld.Ui("Less", panels, active: false);
                Bought = MapShopWorld.Ui("Bought", panels, active: false);
                MoneyPanel = MapShopWorld.Ui("Money", panels, active: false);
                HeroCard = Card(1, "Hero", 0, unlockDefault: true);
                NinjaCard = Card(2, "Ninja", 300, unlockDefault: false);
            };
            W.Open();
        }

        public MapShopWorld W { get; }

        /// <summary>
        /// This and the following properties are filled by the Extra callback during Open, so they
        /// are usable once the constructor returns.
        /// </summary>
        public GameObject Changed { get; private set; } = null!;

        public GameObject Less { get; private set; } = null!;

        public GameObject Bought { get; private set; } = null!;

        public GameObject MoneyPanel { get; private set; } = null!;

        public MainMenu_ChracterChoose HeroCard { get; private set; } = null!;

        public MainMenu_ChracterChoose NinjaCard { get; private set; } = null!;

        /// <summary>
        /// Counts the children of the heart's own parent: the placed heart plus the copies the card
        /// adds, so 3 health gives 3.
        /// </summary>
        public int Hearts(MainMenu_ChracterChoose card) => card.heartIcon!.transform.parent!.childCount;

        public void Dispose() => W.Dispose();

        /// <summary>
        /// Builds the template that a card reads its hearts and melee damage from.
        /// </summary>
        private static GameObject MakeHero(string name, int health, int melee)
        {
            var go = new GameObject(name);
            go.AddComponent<Player>().maxHealth = health;
            go.AddComponent<MeleeAttack>().meleeDamage = melee;
            return go;
        }

        private MainMenu_ChracterChoose Card(int id, string template, int price, bool unlockDefault)
        {
            var go = MapShopWorld.Ui("Card " + id);
            go.AddComponent<Image>();
            // The fields are still at their defaults while AddComponent runs, so the card can only
            // use the values below from a later start or update.
            var card = go.AddComponent<MainMenu_ChracterChoose>();
            card.characterID = id;
            card.price = price;
            card.unlockDefault = unlockDefault;
            card.CharacterTemplate = Resources.Load(template);
            card.frameImage = go.GetComponent<Image>();
            card.frameActive = MapShopWorld.Spr("active");
            card.frameDisative = MapShopWorld.Spr("inactive");
            card.UnlockButton = MapShopWorld.Ui("Buy", go);
            card.pricetxt = MapShopWorld.Ui("Price", go).AddComponent<Text>();
            card.state = MapShopWorld.Ui("State", go).AddComponent<Text>();
            card.meleeDamageTxt = MapShopWorld.Ui("Melee", go).AddComponent<Text>();
            // The heart gets a parent of its own, so Hearts counts nothing but hearts.
            card.heartIcon = MapShopWorld.Ui("Heart", MapShopWorld.Ui("Hearts", go));
            card.ChangeSuccess = Changed;
            card.MoneyLess = Less;
            card.BuySuccess = Bought;
            card.Money = MoneyPanel;
            return card;
        }
    }

    [Fact]
    public void Cards_show_price_hearts_melee_and_ownership()
    {
        using var s = new Shop();
        Assert.Equal("300", s.NinjaCard.pricetxt!.text);
        Assert.Equal(": 45", s.NinjaCard.meleeDamageTxt!.text);
        Assert.Equal(5, s.Hearts(s.NinjaCard));
        Assert.Equal(3, s.Hearts(s.HeroCard));
        Assert.True(s.NinjaCard.UnlockButton!.activeSelf);
        // A character owned by default has no buy button, whatever has been saved.
        Assert.False(s.HeroCard.UnlockButton!.activeSelf);
        Assert.Equal("inactive", s.NinjaCard.frameImage!.sprite!.Name);
        // An unowned card shows neither of the equip texts.
        Assert.Equal("", s.NinjaCard.state!.text);
    }

    [Fact]
    public void A_character_with_one_heart_shows_only_the_placed_heart()
    {
        // The lowest case: the placed heart already stands for 1 health, so no copy may be added.
        using var s = new Shop(ninjaHealth: 1);
        Assert.Equal(1, s.Hearts(s.NinjaCard));
    }

    [Fact]
    public void A_fresh_install_shows_character_one_equipped_and_its_first_tap_still_saves_it()
    {
        using var s = new Shop();
        Assert.Equal(MainMenu_ChracterChoose.EquippedText, s.HeroCard.state!.text);
        Assert.Equal("active", s.HeroCard.frameImage!.sprite!.Name);
        int ads = s.W.Ads;

        // The card already reads as equipped, yet nothing has been saved. The first tap must
        // therefore still store the id and instance id, and it shows the panel and an ad.
        s.HeroCard.Pick();
        Assert.True(s.Changed.activeSelf);
        Assert.Equal(ads + 1, s.W.Ads);
        Assert.Equal(1, ProgressStore.GetChoosenCharacterID(0));
        Assert.Equal(CharacterHolder.IdentityOf(Resources.Load("Hero")!), ProgressStore.GetChoosenCharacterInstanceID(0));

        // The panel is closed by hand so that a second tap reopening it would be noticed. Now that
        // the choice is saved, that tap does nothing and requests no ad.
        s.Changed.SetActive(false);
        s.HeroCard.Pick();
        Assert.False(s.Changed.activeSelf);
        Assert.Equal(ads + 1, s.W.Ads);
    }

    /// <summary>
    /// The price is 300. Exactly 300 is enough and leaves 0, 450 leaves 150, and 299 is one short,
    /// so nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(300, true, 0)]
    [InlineData(450, true, 150)]
    [InlineData(299, false, 299)]
    public void Buying_takes_the_price_only_when_the_coins_are_enough_and_shows_an_ad_either_way(int coins, bool bought, int left)
    {
        using var s = new Shop(coins);
        int ads = s.W.Ads;
        // On a card that is not owned yet, Pick buys; it equips only once the character is owned.
        s.NinjaCard.Pick();
        Assert.Equal(left, ProgressStore.SavedCoins);
        Assert.Equal(bought, s.NinjaCard.isUnlock);
        Assert.Equal(bought, ProgressStore.IsCharacterUnlocked(2));
        Assert.Equal(bought, s.Bought.activeSelf);
        Assert.Equal(!bought, s.Less.activeSelf);
        Assert.Equal(!bought, s.NinjaCard.UnlockButton!.activeSelf);
        Assert.Equal(ads + 1, s.W.Ads);
        Assert.Equal(bought ? 1 : 0, s.W.Sounds.Count("purchase"));
        Assert.Equal(bought ? 0 : 1, s.W.Sounds.Count("notEnoughCoins"));
        // Buying does not equip: the chosen character is still 1, not the Ninja's 2.
        Assert.Equal(1, ProgressStore.GetChoosenCharacterID(1));
    }

    [Fact]
    public void A_second_buy_press_never_takes_the_price_again()
    {
        using var s = new Shop(1000);
        s.NinjaCard.Unlock();
        // 1000 coins would cover a second purchase, so only the ownership check can stop it: 700
        // must remain, not 400.
        s.NinjaCard.Unlock();
        Assert.Equal(700, ProgressStore.SavedCoins);
    }

    [Fact]
    public void A_bought_character_is_kept_over_a_restart()
    {
        // The unlock is saved before the scene opens, as if by an earlier session. With 0 coins
        // the card can't have become owned through a purchase.
        using var s = new Shop(0, before: () => ProgressStore.UnlockCharacter(2));
        Assert.True(s.NinjaCard.isUnlock);
        Assert.False(s.NinjaCard.UnlockButton!.activeSelf);
        Assert.Equal(MainMenu_ChracterChoose.EquipText, s.NinjaCard.state!.text);
    }

    [Fact]
    public void Equipping_a_bought_character_saves_it_hands_it_to_the_holder_and_swaps_the_frames()
    {
        using var s = new Shop(300);
        s.NinjaCard.Pick();
        // The first Pick spends the 300 coins and the second equips. The step after them lets the
        // other card notice that it is no longer the chosen one.
        s.NinjaCard.Pick();
        s.W.Step();
        var ninja = Resources.Load("Ninja")!;
        Assert.Equal(2, ProgressStore.GetChoosenCharacterID(0));
        Assert.Equal(CharacterHolder.IdentityOf(ninja), ProgressStore.GetChoosenCharacterInstanceID(0));
        // The holder must keep the very same template object, not a copy, because its identity is
        // what gets saved.
        Assert.Same(ninja, CharacterHolder.Instance!.PickedCharacter);
        Assert.NotNull(CharacterHolder.Instance.Find(CharacterHolder.IdentityOf(ninja)));
        Assert.Equal(MainMenu_ChracterChoose.EquippedText, s.NinjaCard.state!.text);
        Assert.Equal("active", s.NinjaCard.frameImage!.sprite!.Name);
        Assert.Equal(MainMenu_ChracterChoose.EquipText, s.HeroCard.state!.text);
        Assert.Equal("inactive", s.HeroCard.frameImage!.sprite!.Name);
    }

    [Fact]
    public void The_coin_video_pays_once_the_host_reports_it_watched()
    {
        using var s = new Shop(10);
        s.HeroCard.VideoMoney();
        Assert.Equal(1, s.W.Host.CountOf("VideoAd"));
        // Requesting the video pays nothing; the 100 coins arrive with the host's report, taking
        // 10 to 110.
        Assert.Equal(10, ProgressStore.SavedCoins);
        int ads = s.W.Ads;
        AndriodRelay.Instance!.gameObject.SendMessage("VideoCallback");
        Assert.Equal(110, ProgressStore.SavedCoins);
        Assert.True(s.MoneyPanel.activeSelf);
        Assert.Equal(ads + 1, s.W.Ads);
        s.HeroCard.GetMoney();
        Assert.False(s.MoneyPanel.activeSelf);
    }

    /// <summary>
    /// The pack costs 100 coins and gives 3 lives. The limit looks at the lives held before buying,
    /// so 99 may go up to 102 while 100 is refused; 99 coins are one too few.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(99, 0, false)]
    [InlineData(500, 99, true)]
    [InlineData(500, 100, false)]
    public void The_life_pack_needs_the_coins_and_fewer_than_a_hundred_lives(int coins, int lives, bool bought)
    {
        using var s = new Shop(coins, before: () => ProgressStore.SaveLives = lives);
        var row = MapShopWorld.Ui("Lives").AddComponent<ShopItemUI>();
        row.itemType = ShopItemUI.ITEM_TYPE.buyLive;
        row.rewarded = 3;
        row.soundRewarded = new AudioClip("rewarded", 100, new float[20]);
        row.Buy();
        Assert.Equal(bought ? coins - 100 : coins, ProgressStore.SavedCoins);
        Assert.Equal(bought ? lives + 3 : lives, ProgressStore.SaveLives);
        Assert.Equal(bought ? 1 : 0, s.W.Sounds.Count("rewarded"));
        // Both refusals play the same sound, even with 500 coins when the lives are the reason.
        Assert.Equal(bought ? 0 : 1, s.W.Sounds.Count("notEnoughCoins"));
    }

    /// <summary>
    /// The life pack shows the bare price and, as its reward text, the 7 lives already owned. A
    /// video row reads FREE whatever its price, a paid row gets a dollar sign, and both of these
    /// show +100.
    /// </summary>
    [Theory]
    [InlineData(ShopItemUI.ITEM_TYPE.buyLive, 100f, "100", "7")]
    [InlineData(ShopItemUI.ITEM_TYPE.buyLive, 12.5f, "12.5", "7")]
    [InlineData(ShopItemUI.ITEM_TYPE.watchVideo, 100f, "FREE", "+100")]
    [InlineData(ShopItemUI.ITEM_TYPE.iap1, 1.99f, "$1.99", "+100")]
    public void Shop_rows_and_the_coin_counter_show_their_values(ShopItemUI.ITEM_TYPE type, float price, string priceText, string rewardText)
    {
        using var s = new Shop(250, before: () => ProgressStore.SaveLives = 7);
        var go = MapShopWorld.Ui("Row");
        var row = go.AddComponent<ShopItemUI>();
        row.itemType = type;
        row.price = price;
        row.priceTxt = MapShopWorld.Ui("Price", go).AddComponent<Text>();
        row.rewardedTxt = MapShopWorld.Ui("Reward", go).AddComponent<Text>();
        var counter = MapShopWorld.Ui("Coins").AddComponent<MainMenuUpdateCoins>();
        counter.coins = MapShopWorld.Ui("Value", counter.gameObject).AddComponent<Text>();
        // The step gives the row and the counter a frame to fill in their texts.
        s.W.Step();
        Assert.Equal(priceText, row.priceTxt.text);
        Assert.Equal(rewardText, row.rewardedTxt.text);
        Assert.Equal("250", counter.coins.text);

        // The coins are changed directly in the store, so the counter must pick up the new value
        // by itself on the next step.
        ProgressStore.SavedCoins = 40;
        s.W.Step();
        Assert.Equal("40", counter.coins.text);
        if (type != ShopItemUI.ITEM_TYPE.buyLive)
        {
            // Only the life pack is bought here.
            row.Buy();
            // Buying from a video or paid row changes neither coins nor lives at the moment of the
            // press, and the 40 coins must not trigger the refusal sound.
            Assert.Equal((40, 7), (ProgressStore.SavedCoins, ProgressStore.SaveLives));
            Assert.Equal(0, s.W.Sounds.Count("notEnoughCoins"));
        }
    }
}
