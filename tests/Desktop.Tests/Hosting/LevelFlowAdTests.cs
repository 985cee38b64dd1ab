using System.Text.Json;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>The ads switch: cards, requests and rewards in each mode.</summary>
public sealed class LevelFlowAdTests : LevelFlowWindowTests
{
    [WindowFact]
    public void With_ads_on_a_rewarded_video_card_counts_down_and_then_the_run_goes_on()
    {
        // The continue panel opens with an interstitial card (closable after 2 s); then the video.
        var (lines, _) = Run("Level 4", 1470, "ads on", RunIntoGap + CloseCardThenVideo);
        int offer = lines.FindIndex(l => Panels(l) == "SaveMe,AdCard");
        Assert.True(offer > 0 && offer < 1000, $"the continue panel did not open with its interstitial card in time ({offer}): has Level 4's first gap moved?");
        Assert.Equal("TableScreenAd", Ads(lines[offer]));
        Assert.Equal("SaveMe", Panels(lines[1010]));
        Assert.Equal("VideoAd", Ads(lines[1020]));
        Assert.Equal("SaveMe,VideoCard", Panels(lines[1020]));
        Assert.Equal(0, lines[1310].GetProperty("timeScale").GetDouble());

        // 5 s of the card, then the continue: time runs again and the HUD is back 1.5 s later.
        int resumed = lines.FindIndex(1020, l => l.GetProperty("timeScale").GetDouble() == 1);
        Assert.InRange(resumed, 1315, 1325);
        Assert.Null(Panels(lines[resumed]));
        Assert.Equal("GUI", Panels(lines[resumed + 92]));
    }

    [WindowFact]
    public void By_default_a_death_a_pause_and_a_win_show_no_card_but_a_continue_by_video_shows_its_card_and_pays()
    {
        // Into the gap, the video continue, then a pause and its resume, then the finish key.
        var (lines, _) = Run("Level 4", 1700, "ads default --dev", RunIntoGap + "1000 click 640 420\n"
            + "1450 press <Keyboard>/escape\n1451 release <Keyboard>/escape\n1460 press <Keyboard>/escape\n1461 release <Keyboard>/escape\n"
            + "1480 press <Keyboard>/f\n1481 release <Keyboard>/f\n");
        int offer = lines.FindIndex(l => Panels(l) == "SaveMe");
        Assert.True(offer > 0 && offer < 1000, $"the continue panel did not open in time ({offer}): has Level 4's first gap moved?");
        Assert.Equal("TableScreenAd", Ads(lines[offer]));
        Assert.Equal("SaveMe,VideoCard", Panels(lines[1000]));
        int resumed = lines.FindIndex(1000, l => l.GetProperty("timeScale").GetDouble() == 1);
        Assert.InRange(resumed, 1295, 1305);
        Assert.Equal("GamePause", Panels(lines[1450]));
        Assert.Equal("TableScreenAd", Ads(lines[1450]));
        Assert.Equal("GameFinish", Panels(lines[^1]));
        var cards = lines.FindAll(l => Panels(l)?.Contains("Card", StringComparison.Ordinal) == true);
        Assert.True(cards.TrueForAll(l => Panels(l) == "SaveMe,VideoCard"), "only the video shows a card: " + string.Join(" ", cards.ConvertAll(l => Panels(l))));
    }

    [WindowFact]
    public void With_ads_off_the_requests_are_traced_but_no_card_shows_and_a_video_never_pays()
    {
        var (lines, _) = Run("Level 4", 1350, "ads off", RunIntoGap + "1000 click 640 420\n");
        Assert.Equal("VideoAd", Ads(lines[1000]));
        Assert.DoesNotContain(lines, l => Panels(l)?.Contains("Card", StringComparison.Ordinal) == true);
        Assert.Equal("SaveMe", Panels(lines[^1]));
        Assert.Equal(0, lines[^1].GetProperty("timeScale").GetDouble());
    }

    /// <summary>A panel's frame: its box's size (centred on the screen) and the panels the trace must name.</summary>
}
