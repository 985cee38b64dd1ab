/*
 * Follows a treasure chest from the hit to the payout by its reward window, checking state, saved
 * progress and time scale along the way. Start builds a level holding chest 2 of level 4, with or
 * without the window, loads it and plays it. The tests then hit the chest directly and step
 * through the half-second delay before the window opens. The window pays, saves the opened flag
 * and stops time, and closing it starts time again.
 */
namespace Lanternfield.Game.Tests.world;

public class ChestTests
{
    private const int LevelNo = 4;

    private static (Level Level, TreasureChest Chest, TreasureUI Window) Start(bool withWindow = true, Action? before = null)
    {
        TreasureChest? chest = null;
        TreasureUI? window = null;
        var level = new Level
        {
            TuneSound = Panels.NamedSounds,
            WithControllerInput = false,
            Extra = () =>
            {
                ProgressStore.levelPlaying = LevelNo;
                // Runs ahead of the chest's creation, so progress written here is already saved
                // when the chest starts; the earlier-run test depends on that order.
                before?.Invoke();
                var go = new GameObject("Chest 2");
                go.AddComponent<SpriteRenderer>();
                go.AddComponent<BoxCollider2D>().isTrigger = true;
                chest = go.AddComponent<TreasureChest>();
                chest.chestID = 2;
                chest.changeSprite = Panels.Picture("open");
                if (withWindow)
                {
                    window = Panels.Treasure();
                }
            },
        };
        level.Load().Play();
        // The null-forgiving mark hides a null window when withWindow is false, so such a caller
        // must not use the third value.
        return (level, chest!, window!);
    }

    private static void Hit(TreasureChest chest) => chest.TakeDamage(10, Vector2.Zero, null, Vector3.Zero);

    [Fact]
    public void Two_hits_in_one_frame_open_the_chest_once_and_the_window_pays_when_it_opens_half_a_second_later()
    {
        var (level, chest, window) = Start();
        // Here the underscore is a real local and not a discard, so the level is disposed when the
        // test ends.
        using var _ = level;
        int coins = ProgressStore.SavedCoins, lives = ProgressStore.SaveLives;

        Hit(chest);
        // No step lies between the two hits, so the chest has to refuse the second by its own
        // state; the payout of 30 rather than 60 proves it below.
        Hit(chest);
        Assert.True(chest.isWorked);
        Assert.False(chest.GetComponent<Collider2D>()!.enabled);
        Assert.Equal("open", chest.GetComponent<SpriteRenderer>()!.sprite!.Name);
        Assert.False(window.container!.activeSelf);

        // 0.45 s falls just short of the half second and the further 0.1 s passes it, so the saved
        // flag is seen to change with the window and not with the hit.
        level.StepSeconds(0.45f);
        Assert.False(window.isShowing);
        Assert.False(ProgressStore.IsChestOpened(LevelNo, 2));
        level.StepSeconds(0.1f);

        Assert.True(window.isShowing);
        Assert.True(window.container!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("+30", window.amountTxt!.text);
        Assert.Equal("+3", window.liveTxt!.text);
        Assert.Equal(coins + 30, ProgressStore.SavedCoins);
        Assert.Equal(lives + 3, ProgressStore.SaveLives);
        // The key carries level number 4 followed by chest number 2.
        Assert.Equal(1, Prefs.GetInt("ID42", 0));
        Assert.Equal(1, level.Sounds.Count("chestReward"));

        Hit(chest);
        level.StepSeconds(2);
        Assert.Equal(coins + 30, ProgressStore.SavedCoins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Jump_or_the_close_button_does_nothing_in_the_first_real_second_and_then_closes_and_restores_time(bool byJump)
    {
        var (level, chest, window) = Start();
        using var _ = level;
        Hit(chest);
        // 40 steps are about 0.67 s, a little more than the half second needed.
        Assert.True(level.Run.StepUntil(() => window.isShowing, 40), "the window opens half a second after the hit");

        void Close()
        {
            if (byJump)
            {
                // The press needs a step to be read, and the release needs its own so that the
                // second call counts as a new press.
                level.Run.Press("<Keyboard>/space");
                level.Step();
                level.Run.Release("<Keyboard>/space");
                level.Step();
            }
            else
            {
                window.Close();
            }
        }

        // The wait counts real time, since the time scale is 0. The first try comes at about 0.8
        // s; another 0.25 s takes the total past one second, when closing is allowed.
        level.StepSeconds(0.8f);
        Close();
        Assert.True(window.isShowing);
        Assert.False(window.closeTxt!.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        level.StepSeconds(0.25f);
        Assert.True(window.allowClose);
        Assert.True(window.closeTxt!.activeSelf);
        Close();
        Assert.False(window.isShowing);
        Assert.False(window.container!.activeSelf);
        Assert.False(window.closeTxt!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_chest_opened_in_an_earlier_run_starts_open_and_pays_nothing()
    {
        var (level, chest, window) = Start(before: () => ProgressStore.SetChestOpened(LevelNo, 2));
        using var _ = level;
        int coins = ProgressStore.SavedCoins;
        Assert.True(chest.isWorked);
        Assert.False(chest.GetComponent<Collider2D>()!.enabled);
        Assert.Equal("open", chest.GetComponent<SpriteRenderer>()!.sprite!.Name);

        Hit(chest);
        level.StepSeconds(1);
        Assert.False(window.isShowing);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(coins, ProgressStore.SavedCoins);
    }

    [Fact]
    public void Without_a_reward_window_the_chest_says_so_and_stays_unopened_in_the_saved_progress()
    {
        var (level, chest, _) = Start(withWindow: false);
        using var __ = level;
        Hit(chest);
        level.StepSeconds(1);
        Assert.True(chest.isWorked);
        // The chest is used up for this run, yet the saved flag stays off, because saving goes
        // with the window's opening.
        Assert.False(ProgressStore.IsChestOpened(LevelNo, 2));
        Assert.Contains(level.Run.Log.Lines, l => l.Item2.Contains("TreasureUI", StringComparison.Ordinal));
        Assert.Equal(1f, Time.timeScale);
    }
}
