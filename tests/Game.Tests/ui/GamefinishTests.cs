/*
 * Checks what the level-finish panel shows once it is activated: the next button, the timed reveal
 * of scrolls and buttons, and the summary of the run. The tests set the progress store, and for
 * the summary the HUD and timer, before they call MakePanel, because the panel works from those
 * values when it starts. MakePanel wires stub children while the panel is inactive and then
 * switches it on.
 */
namespace Lanternfield.Game.Tests.ui;

public class GamefinishTests
{
    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(3, 3, false)]
    public void The_last_level_has_no_next_button(int playing, int total, bool next)
    {
        using var level = Body.Ground().Load();
        ProgressStore.levelPlaying = playing;
        ProgressStore.totalLevels = total;
        var panel = MakePanel();
        Assert.Equal(next, panel.Next!.activeSelf);
        // The buttons start hidden whichever level was played; they appear after the scroll
        // reveal.
        Assert.False(panel.Buttons!.activeSelf);
    }

    [Fact]
    public void Scrolls_one_and_three_are_revealed_half_a_second_and_one_and_a_half_seconds_after_the_panel_starts()
    {
        using var level = Body.Ground().Load();
        ProgressStore.levelPlaying = 2;
        // Scroll 2 is left out on purpose, to show that a scroll not taken stays hidden while its
        // neighbours appear.
        ProgressStore.ScrollLevelAte(2, 1);
        ProgressStore.ScrollLevelAte(2, 3);
        var panel = MakePanel();
        level.Step();
        Assert.False(panel.scroll1!.activeSelf);
        // Slightly over half a second, so the first reveal is surely past while the third, due at
        // 1.5 seconds, is still a second away.
        level.StepSeconds(0.52f);
        Assert.True(panel.scroll1.activeSelf);
        Assert.False(panel.scroll3!.activeSelf);
        level.StepSeconds(1);
        Assert.True(panel.scroll3.activeSelf);
        Assert.False(panel.scroll2!.activeSelf);
        Assert.True(panel.Buttons!.activeSelf);
    }

    [Fact]
    public void The_panel_counts_the_coins_gained_the_time_left_and_only_the_scrolls_found_in_this_run()
    {
        using var level = Body.Ground(() =>
        {
            var hud = new GameObject("HUD").AddComponent<Menu_GUI>();
            for (int i = 0; i < 3; i++)
            {
                hud.stars[i] = new GameObject("Slot" + (i + 1));
            }
        }).Load().Play();
        var gui = Menu_GUI.Instance!;
        // The summary shows a gain, not a balance, so the store is set relative to the coins the
        // HUD noted at the start: the difference is 35.
        ProgressStore.SavedCoins = gui.coinsAtStart + 35;
        level.Timer.currentTimer = 120;
        // One of these three calls counts. Scroll 1 comes without animation, as one already found
        // earlier; scroll 2 is a fresh find; 7 has no slot. The summary therefore says 1.
        gui.ScrollCollectAnim(1, noAnimation: true);
        gui.ScrollCollectAnim(2, noAnimation: false);
        gui.ScrollCollectAnim(7, noAnimation: false);
        var panel = MakePanel();
        level.Step();
        Assert.Equal("finish.coins +35   finish.timeLeft 120   finish.scrolls 1", panel.RunSummary);
    }

    private static Menu_Gamefinish MakePanel()
    {
        var go = new GameObject("Panel");
        // Inactive while it is being wired, so the panel's start-up code can't run before its
        // fields are filled.
        go.SetActive(false);
        var panel = go.AddComponent<Menu_Gamefinish>();
        foreach (var name in new[] { "Buttons", "Next", "ScrollHolder", "BossHolder", "scroll1", "scroll2", "scroll3" })
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform);
            // Fields are set by name through reflection, which finds public ones here. Renaming a
            // field without changing the list above makes GetField return null and breaks every
            // test that uses this helper.
            typeof(Menu_Gamefinish).GetField(name)!.SetValue(panel, child);
        }

        go.SetActive(true);
        return panel;
    }
}
