/*
 * Pins down how the static ProgressStore reads and writes progress: the defaults of absent keys,
 * the exact key names, the limits on values and what a first run stores. Each test opens a World
 * before it touches the store, then compares the store's properties with the raw Prefs entries
 * behind them. Some values are saved and outlive a World, while others, such as levelPlaying and
 * isMusic, last only for the run.
 */
namespace Lanternfield.Game.Tests.kit.services;

public class ProgressStoreTests
{
    [Fact]
    public void Absent_keys_read_their_defaults()
    {
        using var world = new World();
        var run = world.Run;
        // 200 holds when no scene supplies a DefaultValue; the next test shows defaultCoin taking
        // its place.
        Assert.Equal(200, ProgressStore.SavedCoins);
        Assert.Equal(3, ProgressStore.Bullets);
        Assert.Equal(0, ProgressStore.SaveLives);
        Assert.Equal(1, ProgressStore.LevelHighest);
        Assert.Equal(0, ProgressStore.Scroll);
        Assert.Equal(1, ProgressStore.WorldReached);
        Assert.Equal(0, ProgressStore.storeGod);
        Assert.False(ProgressStore.isOpenRateButton);
        Assert.False(ProgressStore.isSetDefaultValue);
        Assert.False(ProgressStore.IsScrollLevelAte(1, 1));
        // With nothing saved, 1 gives 1 and 0 gives 0, so the default is not one fixed number.
        Assert.Equal(1, ProgressStore.GetChoosenCharacterID(1));
        Assert.Equal(0, ProgressStore.GetChoosenCharacterID(0));

        Assert.Equal(1, ProgressStore.levelPlaying);
        Assert.True(ProgressStore.isSound && ProgressStore.isMusic && ProgressStore.isFirstOpenMainMenu);
        // Checked after the reads above. A getter that stored its default would pin the coins, and
        // a scene's defaultCoin would no longer count.
        Assert.False(Prefs.HasKey("Coins"), "reading a default must not store it");
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(35, 35)]
    public void Saved_coins_default_to_the_scene_defaults_coins(int defaultCoin, int expected)
    {
        using var world = new World();
        var run = world.Run;
        run.AddScene("S", _ => new GameObject("Defaults").AddComponent<DefaultValue>().defaultCoin = defaultCoin);
        run.LoadScene("S");
        Assert.Equal(expected, ProgressStore.SavedCoins);
        // Once a value is stored it wins over the scene's default.
        ProgressStore.SavedCoins = 7;
        Assert.Equal(7, ProgressStore.SavedCoins);
    }

    [Fact]
    public void Composite_keys_are_the_word_and_the_numbers_without_separator()
    {
        using var world = new World();
        var run = world.Run;
        ProgressStore.ScrollLevelAte(3, 2);
        ProgressStore.SetChestOpened(12, 1);
        ProgressStore.UnlockCharacter(4);

        // These literal keys are the save format: (3, 2) becomes AteScroll32 and (12, 1) becomes
        // ID121. Building them differently would leave existing saves unread.
        Assert.Equal(1, Prefs.GetInt("AteScroll32"));
        Assert.Equal(1, Prefs.GetInt("ID121"));
        Assert.Equal(1, Prefs.GetInt("Character4"));
        Assert.True(ProgressStore.IsScrollLevelAte(3, 2));
        // The order of the numbers matters: this looks up AteScroll23, which was not written.
        Assert.False(ProgressStore.IsScrollLevelAte(2, 3));
        Assert.True(ProgressStore.IsChestOpened(12, 1));
        Assert.True(ProgressStore.IsCharacterUnlocked(4));
    }

    /// <summary>
    /// The stored number is compared with 1 and not with 0, so 2 and -1 both read as false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Flags_read_true_only_at_1(int stored, bool expected)
    {
        using var world = new World();
        var run = world.Run;
        // Written straight to Prefs, to plant numbers that are neither 0 nor 1.
        Prefs.SetInt("AteScroll11", stored);
        Prefs.SetInt("isOpenRateButton", stored);
        Prefs.SetInt("Character2", stored);
        Assert.Equal(expected, ProgressStore.IsScrollLevelAte(1, 1));
        Assert.Equal(expected, ProgressStore.isOpenRateButton);
        Assert.Equal(expected, ProgressStore.IsCharacterUnlocked(2));
    }

    [Theory]
    [InlineData(2, -1, 1)]
    [InlineData(1, -5, 0)]
    [InlineData(0, 3, 3)]
    public void Saved_lives_are_never_stored_below_0(int start, int change, int expected)
    {
        using var world = new World();
        var run = world.Run;
        ProgressStore.SaveLives = start;
        // Reads through the getter and writes through the setter, where the limit applies: 1 - 5 =
        // -4 is stored as 0.
        ProgressStore.SaveLives += change;
        // The raw entry is read with -99 as its default, so a missing key cannot pass for a stored
        // 0.
        Assert.Equal(expected, Prefs.GetInt("SaveLives", -99));
    }

    /// <summary>
    /// With defaultBulletMax set, int.MaxValue is stored and defaultBullet is ignored, as in the
    /// last row. The first row shows that a default of 0 is really stored, since an absent key
    /// would read 3.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 4, 0, 2)]
    [InlineData(false, 5, 2, 5, 5)]
    [InlineData(true, 5, 2, int.MaxValue, 5)]
    public void First_run_stores_the_scene_defaults_once(bool bulletMax, int bullets, int god, int expectedBullets, int lives)
    {
        using var world = new World();
        var run = world.Run;
        run.AddScene("MainMenu", _ =>
        {
            var d = new GameObject("Defaults").AddComponent<DefaultValue>();
            d.defaultBulletMax = bulletMax;
            d.defaultBullet = bullets;
            d.defaultGodItem = god;
            d.defaultLives = lives;
        });
        run.LoadScene("MainMenu");

        Assert.True(ProgressStore.ApplyFirstRunDefaults());
        Assert.True(ProgressStore.isSetDefaultValue);
        Assert.Equal(expectedBullets, ProgressStore.Bullets);
        Assert.Equal(god, ProgressStore.storeGod);
        Assert.Equal(lives, ProgressStore.SaveLives);

        // Changed to a number that no row uses, so a second call that wrote the defaults again
        // would show.
        ProgressStore.Bullets = 9;
        Assert.False(ProgressStore.ApplyFirstRunDefaults());
        Assert.Equal(9, ProgressStore.Bullets);
    }

    [Fact]
    public void First_run_without_scene_defaults_only_sets_the_marker()
    {
        using var world = new World();
        var run = world.Run;
        // Still returns true without a DefaultValue in the scene: the first run counts as done.
        Assert.True(ProgressStore.ApplyFirstRunDefaults());
        Assert.Equal(1, Prefs.GetInt("isSetDefaultValue"));
        // The other keys stay absent, so later reads go on using the built-in defaults, such as 3
        // bullets.
        Assert.False(Prefs.HasKey("Bullets") || Prefs.HasKey("storeGod") || Prefs.HasKey("SaveLives"));
    }

    [Fact]
    public void Saved_values_survive_a_restart_and_run_values_do_not()
    {
        // A fresh folder name keeps the test apart from other runs on the same machine.
        string dir = Path.Combine(Path.GetTempPath(), "lanternfield-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new World(new RunnerOptions { DataDirectory = dir }))
            {
                ProgressStore.SavedCoins = 321;
                ProgressStore.LevelHighest = 4;
                ProgressStore.ScrollLevelAte(4, 3);
                ProgressStore.levelPlaying = 4;
                ProgressStore.isMusic = false;
            }

            // The first World has been disposed by now, which plays the part of closing the game;
            // only what reached the folder can come back.
            using (var world = new World(new RunnerOptions { DataDirectory = dir }))
            {
                Assert.Equal(321, ProgressStore.SavedCoins);
                Assert.Equal(4, ProgressStore.LevelHighest);
                Assert.True(ProgressStore.IsScrollLevelAte(4, 3));
                // Set to 4 and false in the first World, yet back at their defaults, because
                // neither is saved.
                Assert.Equal(1, ProgressStore.levelPlaying);
                Assert.True(ProgressStore.isMusic);
            }
        }
        finally
        {
            // Both Worlds are disposed inside the try block, so the folder is deleted after they
            // are closed, even when an assertion fails.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Total_levels_count_the_level_scenes_of_the_build_list_unless_set()
    {
        using var world = new World();
        var run = world.Run;
        // With no level scenes listed the total is 1, not 0.
        Assert.Equal(1, ProgressStore.totalLevels);
        run.AddScene("MainMenu", _ => { });
        run.AddScene("Level 1", _ => { });
        run.AddScene("Level 2", _ => { });
        run.AddScene("Level 3", _ => { });
        // The menu is not counted, so four scenes give 3. The earlier read did not fix the answer
        // at 1.
        Assert.Equal(3, ProgressStore.totalLevels);
        // A number set by hand replaces the count, though the list still has three levels.
        ProgressStore.totalLevels = 12;
        Assert.Equal(12, ProgressStore.totalLevels);
    }
}
