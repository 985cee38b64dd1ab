/*
 * Drives the panel that ends a level, from its first hidden state to the last scroll revealed.
 * Awake sets which buttons can be seen, then Start writes the run summary once and launches a
 * coroutine that paces the rest with timed waits. Saved progress comes from ProgressStore, the
 * coins at the start and the scrolls of this run from the HUD, and the time left from
 * LevelManager. A missing HUD or LevelManager counts as zero, so the panel still opens.
 */
using System.Collections;
using Lanternfield.Engine;
using static Lanternfield.Game.Panel;

namespace Lanternfield.Game;

/// <summary>
/// The level-complete panel: reveals the level's collected scrolls one by one (in this or any
/// earlier run), then shows its buttons. The last level has no next-level button.
/// </summary>
public class Menu_Gamefinish : Behaviour
{
    public GameObject? Buttons;

    /// <summary>The next-level button.</summary>
    public GameObject? Next;

    /// <summary>Scroll display of a normal level.</summary>
    public GameObject? ScrollHolder;

    /// <summary>Display of a boss level.</summary>
    public GameObject? BossHolder;

    public GameObject? scroll1;
    public GameObject? scroll2;
    public GameObject? scroll3;

    public AudioClip? soundScroll1;
    public AudioClip? soundScroll2;
    public AudioClip? soundScroll3;

    protected override void Awake()
    {
        Show(Buttons, false);
        // Strictly less, so with 30 levels, level 29 offers the next one and level 30 does not.
        Show(Next, ProgressStore.levelPlaying < ProgressStore.totalLevels);
    }

    protected override void Start()
    {
        ShowRunSummary();
        StartCoroutine(GameFinishCo());
    }

    /// <summary>The run in one line under the scrolls: coins gained, time left and the scrolls found this time.</summary>
    public string RunSummary { get; private set; } = "";

    private void ShowRunSummary()
    {
        var hud = Menu_GUI.Instance;
        // The difference between the saved coins now and at the start, so coins spent during the
        // run lower it and can take it below zero.
        int gained = hud != null ? ProgressStore.SavedCoins - hud.coinsAtStart : 0;
        int timeLeft = LevelManager.Instance?.currentTimer ?? 0;
        // Only the plus sign is added by hand, since a negative number brings its own: 30 gives
        // "+30", 0 gives "+0" and -5 stays "-5".
        string coins = TextTable.T("finish.coins") + " " + (gained >= 0 ? "+" : "") + gained.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string time = TextTable.T("finish.timeLeft") + " " + timeLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RunSummary = coins + "   " + time;
        if (GameManager.Instance is not { levelType: LEVELTYPE.BossFight })
        {
            RunSummary += "   " + TextTable.T("finish.scrolls") + " " + (hud?.scrollsThisRun ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // A child already named "Run Summary" is reused with its own place and style; one is built
        // only when that child or its Text is missing.
        var line = transform.Find("Run Summary")?.GetComponent<Text>();
        if (line == null)
        {
            var go = new GameObject("Run Summary");
            go.transform.SetParent(transform, worldPositionStays: false);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = new System.Numerics.Vector2(0.5f, 0.5f);
            rt.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new System.Numerics.Vector2(0, -32);
            rt.sizeDelta = new System.Numerics.Vector2(640, 36);
            line = go.AddComponent<Text>();
            line.fontSize = 24;
            line.alignment = TextAnchor.MiddleCenter;
            line.color = new Color(0.17f, 0.12f, 0.18f, 1);
        }

        line.text = RunSummary;
    }

    private IEnumerator GameFinishCo()
    {
        // A missing GameManager counts as a normal level, as in ShowRunSummary, so the summary's
        // scroll count and the scroll display agree.
        bool boss = GameManager.Instance is { levelType: LEVELTYPE.BossFight };
        Show(ScrollHolder, !boss);
        Show(BossHolder, boss);
        // The buttons are up before the first wait, so the player need not sit through the reveal.
        Show(Buttons, true);
        Show(scroll1, false);
        Show(scroll2, false);
        Show(scroll3, false);
        yield return WaitForSeconds.Of(0.5f);

        if (boss)
        {
            yield return WaitForSeconds.Of(2);
            Show(Buttons, true);
            yield break;
        }

        int level = ProgressStore.levelPlaying;
        for (int i = 1; i <= 3; i++)
        {
            // A scroll not collected is skipped without a wait: with scrolls 1 and 3 collected,
            // they appear about 0.5 and 1.5 seconds in.
            if (!ProgressStore.IsScrollLevelAte(level, i))
            {
                continue;
            }

            Show(i == 1 ? scroll1 : i == 2 ? scroll2 : scroll3, true);
            SoundManager.Instance?.PlaySfx(i == 1 ? soundScroll1 : i == 2 ? soundScroll2 : soundScroll3);
            yield return WaitForSeconds.Of(1);
        }

        Show(Buttons, true);
    }
}
