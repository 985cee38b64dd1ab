/*
 * Checks that the HUD mirrors the game's state: counters, level caption, scroll slots, heart row
 * and key icon. MakeHud builds the counter HUD from bare objects inside the scene's build
 * callback, with UseTables giving it the shipped texts; the heart and key tests build their own
 * small icons. Counters are read after a step, while hearts and the key icon must react at once,
 * so those tests assert without stepping.
 */
namespace Lanternfield.Game.Tests.ui;

public class HudTests
{
    // The shipped string tables, in one language.
    private static void UseTables(string lang)
    {
        // Needs a current runtime, so call it from a scene's build callback or after loading. The
        // table belongs to that runtime, and the language set last is the one that counts.
        var table = TextTable.Of(Runtime.RequireCurrent());
        var errors = new List<string>();
        table.Load(ContentPaths.FindContentRoot(), errors);
        Assert.Empty(errors);
        table.Language = lang;
    }

    /// <summary>
    /// Sets English itself; a test that wants another language must call UseTables again
    /// afterwards.
    /// </summary>
    private static Menu_GUI MakeHud()
    {
        UseTables("en");
        var hud = new GameObject("HUD").AddComponent<Menu_GUI>();
        hud.timerText = new GameObject("Timer").AddComponent<Text>();
        hud.coinText = new GameObject("Coins").AddComponent<Text>();
        hud.bulletText = new GameObject("Bullets").AddComponent<Text>();
        hud.liveTxt = new GameObject("Lives").AddComponent<Text>();
        hud.levelName = new GameObject("LevelName").AddComponent<Text>();
        for (int i = 0; i < 3; i++)
        {
            hud.stars[i] = new GameObject("Slot" + (i + 1));
        }

        return hud;
    }

    /// <summary>
    /// The timer is padded to three digits, so 95 reads "095" and 0 reads "000". In the last row
    /// the unlimited flag hides the stored 9 bullets behind a word.
    /// </summary>
    [Theory]
    [InlineData(0, 1234, 3, 2, false, "000", "1234", "3", "2")]
    [InlineData(95, 0, 0, 0, false, "095", "0", "0", "0")]
    [InlineData(120, 5, 9, 1, true, "120", "5", "Unlimited", "1")]
    public void The_counters_follow_the_store_and_the_timer(int timer, int coins, int bullets, int lives, bool unlimited, string t, string c, string b, string l)
    {
        using var level = Body.Ground(() => MakeHud()).Load().Play();
        var hud = Menu_GUI.Instance!;
        level.Manager.playerUnlimitedBullet = unlimited;
        level.Timer.currentTimer = timer;
        ProgressStore.SavedCoins = coins;
        ProgressStore.Bullets = bullets;
        ProgressStore.SaveLives = lives;
        // The counters are refreshed by the HUD's frame update, so the new values need a step to
        // reach the texts.
        level.Step();
        Assert.Equal((t, c, b, l), (hud.timerText!.text, hud.coinText!.text, hud.bulletText!.text, hud.liveTxt!.text));
        Assert.Equal("Level 1", hud.levelName!.text);
    }

    [Theory]
    [InlineData("zh", "关卡 1")]
    [InlineData("en", "Level 1")]
    public void The_level_caption_reads_from_the_table_of_the_language(string lang, string caption)
    {
        using var level = Body.Ground(() =>
        {
            MakeHud();
            // Comes after MakeHud because that switches the table to English; in the other order
            // the Chinese case would show "Level 1".
            UseTables(lang);
        }).Load().Play();
        Assert.Equal(caption, Menu_GUI.Instance!.levelName!.text);
    }

    [Fact]
    public void A_scroll_taken_while_the_hud_is_hidden_shows_when_it_is_shown_again_and_ids_outside_the_slots_fill_nothing()
    {
        using var level = Body.Ground(() => MakeHud()).Load().Play();
        var hud = Menu_GUI.Instance!;
        Assert.All(hud.stars, s => Assert.False(s!.activeSelf));

        hud.gameObject.SetActive(false);
        // Set while the HUD is inactive, so the slot has to be filled from this flag when the HUD
        // is enabled again.
        hud.isScroll2Colltected = true;
        hud.gameObject.SetActive(true);
        Assert.Equal(new[] { false, true, false }, hud.stars.Select(s => s!.activeSelf));

        // Valid ids are 1 to 3. These are the nearest values outside on either side, tried with
        // and without animation; neither may throw or change a slot.
        hud.ScrollCollectAnim(4, false);
        hud.ScrollCollectAnim(0, true);
        Assert.Equal(new[] { false, true, false }, hud.stars.Select(s => s!.activeSelf));
    }

    [Fact]
    public void The_heart_row_follows_the_players_health()
    {
        using var level = Body.Ground(() =>
        {
            var bar = new GameObject("HealthBar").AddComponent<HealthBar>();
            // A single template heart; the bar makes its row from it, one icon for each of the
            // player's 3 health points.
            var heart = new GameObject("Heart");
            heart.AddComponent<Image>();
            heart.transform.SetParent(bar.transform);
            bar.healthIcon = heart;
        }).Load().Play();
        var hearts = EngineObject.FindObjectOfType<HealthBar>()!.hearthIcons;
        Assert.Equal(3, hearts.Count);
        level.Player.TakeDamage(1, Vector2.Zero, level.Player.gameObject, Vector3.Zero);
        // Hearts empty from the right and stay in the list; they are recoloured, so 2 of 3 health
        // is white, white, black.
        Assert.Equal(new[] { Color.white, Color.white, Color.black }, hearts.Select(h => h.color));
        // Healing by 5 from 2 goes past the maximum of 3; the row must simply be full, with no
        // heart added.
        level.Player.GiveHealth(5, null);
        Assert.All(hearts, h => Assert.Equal(Color.white, h.color));
    }
}

/// <summary>
/// Covers the icon's fallback without an animator, where the image's alpha alone tells whether the
/// key is held.
/// </summary>
public class KeyIconTests
{
    [Fact]
    public void The_key_icon_without_an_animator_is_faint_until_the_key_is_held_and_again_once_spent()
    {
        Image? image = null;
        using var level = Body.Ground(() =>
        {
            var icon = new GameObject("KeyIcon");
            image = icon.AddComponent<Image>();
            icon.AddComponent<KeyUI>();
        }).Load().Play();
        level.Step();
        Assert.True(image!.color.a < 0.5f, "a key nobody picked up shows as held");

        level.Manager.isHasKey = true;
        // There is no step between setting the flag and this check, so the icon must change as
        // part of the assignment.
        Assert.Equal(1f, image.color.a);

        level.Manager.isHasKey = false;
        Assert.True(image.color.a < 0.5f, "a spent key still shows as held");
    }
}
