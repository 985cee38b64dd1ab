using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The level's chest reward window. Opening it freezes the level (time scale 0) and pays the
/// reward into the saved progress at once; it can be closed, by its button or by the jump action,
/// only after <see cref="delayShowClose"/> seconds of real time, and closing lets the level run
/// again. One per level, in <see cref="Instance"/> once it has started.
/// </summary>
public class TreasureUI : FrozenWindow
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static TreasureUI? instance
    {
        get => RuntimeLocal<TreasureUI>.Value;
        set => RuntimeLocal<TreasureUI>.Value = value;
    }

    /// <summary>The window.</summary>
    public GameObject? container;

    /// <summary>Coins paid, as "+30".</summary>
    public Text? amountTxt;

    /// <summary>Lives paid, as "+3".</summary>
    public Text? liveTxt;

    public static TreasureUI? Instance => instance ? instance : null;

    /// <summary>Opens the window, freezes the level and pays <paramref name="amount"/> coins and <paramref name="live"/> lives.</summary>
    public void ShowRewarded(int amount, int live)
    {
        Time.timeScale = 0;
        Opened();
        SoundManager.Instance?.PlayRewardedSound();
        Show(container, true);
        if (amountTxt != null)
        {
            amountTxt.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        }

        ProgressStore.SavedCoins += amount;
        if (liveTxt != null)
        {
            liveTxt.text = "+" + live.ToString(CultureInfo.InvariantCulture);
        }

        ProgressStore.SaveLives += live;
    }

    protected override void Start()
    {
        instance = this;
        HideWindow();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        base.OnDestroy();
    }

    protected override void HideWindow()
    {
        Show(container, false);
        Show(closeTxt, false);
    }
}
