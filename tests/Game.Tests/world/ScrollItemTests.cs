/*
 * Plays a scroll pickup in a small level and checks what it pays and what it remembers. The tests
 * build the scene in a callback, put the player on the scroll by setting its position, step a few
 * frames, and then read the results from saved preferences, the HUD singleton and the scroll
 * object. ProgressStore and Prefs hold the shared state: the first test compares against balances
 * read before the pickup, and the second carries saved data between two levels through a common
 * directory.
 */
namespace Lanternfield.Game.Tests.world;

public class ScrollItemTests
{
    /// <summary>
    /// Fills the HUD's three star slots with child objects, which start active. The tests can
    /// therefore tell a taken scroll's slot from the others by activeSelf once play has begun.
    /// </summary>
    private static GameObject[] Hud()
    {
        var hud = new GameObject("HUD").AddComponent<Menu_GUI>();
        for (int i = 0; i < 3; i++)
        {
            hud.stars[i] = new GameObject("Scroll" + (i + 1));
            hud.stars[i]!.transform.SetParent(hud.transform);
        }

        return new[] { hud.stars[0]!, hud.stars[1]!, hud.stars[2]! };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scroll_pays_coins_and_a_life_and_is_counted_only_in_a_level_with_scene_defaults(bool withDefaults)
    {
        ScrollItem? scroll = null;
        using var level = Body.Ground(() =>
        {
            if (withDefaults)
            {
                new GameObject("Defaults").AddComponent<DefaultValue>();
            }

            Hud();
            scroll = Body.Place<ScrollItem>(new Vector3(3, 0.5f, 0));
            scroll.ID = 2;
        }).Load().Play();
        // The level number must be set before contact because it becomes part of the saved key:
        // level 4 with scroll ID 2 gives "AteScroll42". The HUD slot is the ID less one, so
        // stars[1] lights up.
        ProgressStore.levelPlaying = 4;
        int coins = ProgressStore.SavedCoins, lives = ProgressStore.SaveLives;

        level.Player.transform.position = new Vector3(3, 0.01f, 0);
        level.Step(5);

        Assert.False(scroll!);
        Assert.Equal(coins + 100, Prefs.GetInt("Coins", -1));
        Assert.Equal(lives + 1, Prefs.GetInt("SaveLives", -1));
        Assert.Equal(withDefaults ? 1 : 0, Prefs.GetInt("Scroll", 0));
        Assert.Equal(withDefaults ? 1 : 0, Prefs.GetInt("AteScroll42", 0));
        Assert.True(Menu_GUI.Instance!.isScroll2Colltected);
        Assert.True(Menu_GUI.Instance.stars[1]!.activeSelf);
        Assert.False(Menu_GUI.Instance.stars[0]!.activeSelf);
    }

    [Fact]
    public void A_scroll_taken_in_an_earlier_run_leaves_the_level_when_play_starts_and_cannot_count_again()
    {
        // Both runs open the same data directory, so what the first level saved is still there
        // after it is disposed and a second one is built.
        var dir = Directory.CreateTempSubdirectory("lanternfield-scroll").FullName;
        try
        {
            for (int run = 0; run < 2; run++)
            {
                ScrollItem? scroll = null;
                var level = Body.Ground(() =>
                {
                    new GameObject("Defaults").AddComponent<DefaultValue>();
                    new GameObject("GameMode").AddComponent<GameMode>();
                    Hud();
                    scroll = Body.Place<ScrollItem>(new Vector3(3, 0.5f, 0));
                    scroll.ID = 1;
                }, dataDirectory: dir);
                using (level)
                {
                    level.Load();
                    Assert.True(scroll!);
                    level.Play();
                    if (run == 0)
                    {
                        Assert.True(scroll!);
                        level.Player.transform.position = new Vector3(3, 0.01f, 0);
                        level.Step(5);
                        Assert.False(scroll!);
                    }
                    else
                    {
                        // Gone at play start, and the HUD slot shows it filled.
                        Assert.False(scroll!);
                        Assert.True(Menu_GUI.Instance!.stars[0]!.activeSelf);
                        level.Player.transform.position = new Vector3(3, 0.01f, 0);
                        level.Step(5);
                    }

                    Assert.Equal(1, Prefs.GetInt("Scroll", 0));
                    Assert.Equal(1, Prefs.GetInt("AteScroll11", 0));
                }
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
