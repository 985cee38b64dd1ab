using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The in-level HUD: countdown, saved coins, bullets and lives, the level caption and the three
/// scroll slots. Counters are read from the progress store and the level timer every frame (a
/// label is rewritten only when its value changes); nothing here writes game state.
/// </summary>
[Creates(typeof(AssistBadge))]
public class Menu_GUI : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static Menu_GUI? instance
    {
        get => RuntimeLocal<Menu_GUI>.Value;
        set => RuntimeLocal<Menu_GUI>.Value = value;
    }

    /// <summary>Saved bullets, or "Unlimited".</summary>
    public Text? bulletText;

    public Text? coinText;

    public Text? liveTxt;

    public Text? levelName;

    /// <summary>Holds the three scroll slots; hidden in boss levels.</summary>
    public GameObject? scrollGroup;

    public bool isScroll1Collected;
    public bool isScroll2Colltected;
    public bool isScroll3Collected;

    /// <summary>The scroll slot images; index 0 is scroll 1.</summary>
    public GameObject?[] stars = new GameObject?[3];

    public Text? timerText;

    /// <summary>True until the HUD has started: the first enable does not refresh the slots.</summary>
    [NonSerialized]
    public bool firstPlay = true;

    // Last values written, so a label is formatted only when its value changes.
    [NonSerialized]
    private int shownTimer = int.MinValue;
    [NonSerialized]
    private int shownCoins = int.MinValue;
    [NonSerialized]
    private int shownBullets = int.MinValue;
    [NonSerialized]
    private int shownLives = int.MinValue;
    [NonSerialized]
    private bool shownUnlimited;

    public static Menu_GUI? Instance => instance ? instance : null;

    /// <summary>Saved coins when the HUD first showed (play began), for the level-complete panel's count of coins gained.</summary>
    [NonSerialized]
    public int coinsAtStart;

    /// <summary>Scrolls picked up in this run (not those restored from earlier runs).</summary>
    [NonSerialized]
    public int scrollsThisRun;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        if (DefaultValue.Instance is { } defaults && bulletText != null)
        {
            bulletText.enabled = !defaults.defaultBulletMax;
        }

        bool boss = GameManager.Instance is { levelType: LEVELTYPE.BossFight };
        if (boss && scrollGroup != null)
        {
            scrollGroup.SetActive(false);
        }

        // Scrolls of an earlier run may have been marked already (the IPlay event can come before
        // this first activation), so the slots follow the flags instead of starting empty.
        firstPlay = false;
        coinsAtStart = ProgressStore.SavedCoins;
        ShowSlots();

        if (levelName != null)
        {
            levelName.text = boss ? TextTable.T("hud.bossFight") : TextTable.T("hud.level") + " " + ProgressStore.levelPlaying;
        }

        AssistBadge.Attach(gameObject);
    }

    protected override void OnEnable()
    {
        if (!firstPlay)
        {
            ShowSlots();
        }
    }

    protected override void Update()
    {
        if (timerText != null)
        {
            int t = LevelManager.Instance?.currentTimer ?? 0;
            if (t != shownTimer)
            {
                shownTimer = t;
                timerText.text = NumberText.Padded(t, 3);
            }
        }

        if (coinText != null)
        {
            int coins = ProgressStore.SavedCoins;
            if (coins != shownCoins)
            {
                shownCoins = coins;
                coinText.text = NumberText.Of(coins);
            }
        }

        if (bulletText != null)
        {
            bool unlimited = GameManager.Instance is { playerUnlimitedBullet: true };
            int bullets = ProgressStore.Bullets;
            if (unlimited != shownUnlimited || (!unlimited && bullets != shownBullets))
            {
                shownUnlimited = unlimited;
                shownBullets = bullets;
                bulletText.text = unlimited ? TextTable.T("hud.unlimited") : NumberText.Of(bullets);
            }
        }

        if (liveTxt != null)
        {
            int lives = ProgressStore.SaveLives;
            if (lives != shownLives)
            {
                shownLives = lives;
                liveTxt.text = NumberText.Of(lives);
            }
        }
    }

    /// <summary>Marks scroll slot <paramref name="ID"/> (1 to 3) filled and shows the slots; a slot looks the same whether just taken or restored.</summary>
    public void ScrollCollectAnim(int ID, bool noAnimation)
    {
        if (!noAnimation && ID is >= 1 and <= 3)
        {
            scrollsThisRun++;
        }

        switch (ID)
        {
            case 1:
                isScroll1Collected = true;
                break;
            case 2:
                isScroll2Colltected = true;
                break;
            case 3:
                isScroll3Collected = true;
                break;
        }

        ShowSlots();
    }

    private void ShowSlots()
    {
        SetSlot(0, isScroll1Collected);
        SetSlot(1, isScroll2Colltected);
        SetSlot(2, isScroll3Collected);
    }

    private void SetSlot(int index, bool filled)
    {
        if (index < stars.Length && stars[index] != null)
        {
            stars[index]!.SetActive(filled);
        }
    }
}
