/*
 * Checks the ad cards that stand in as the game's host activity: an interstitial, a rewarded video
 * and a banner. Requests go through w.Relay, w.StepSeconds lets time pass, and the tests read the
 * card's state from AdStandIn. The timers must run on real time, because the game is often frozen
 * with a timeScale of 0 while a card is up.
 */
namespace Lanternfield.Game.Tests.Flow;

/// <summary>The in-window ad cards, counting real time while the game may stand still.</summary>
public class AdStandInTests
{
    /// <summary>
    /// The world is made without an activity of its own so that the cards can be registered as
    /// IHostActivity. The caller has to dispose the world.
    /// </summary>
    private static (FlowWorld World, AdStandIn Ads) Start()
    {
        var w = new FlowWorld(withActivity: false);
        var ads = AdStandIn.Create(w.Run.Runtime);
        w.Run.Runtime.Services.Add<IHostActivity>(ads);
        return (w, ads);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_two_real_seconds_even_with_time_frozen()
    {
        var (w, ads) = Start();
        using var _ = w;
        w.Open("MainMenu");
        Time.timeScale = 0;
        w.Relay.ShowAd();
        Assert.True(ads.IsShowing);

        // At 1.9 seconds the close request is ignored. A further 0.15 makes 2.05, just over the
        // limit, and closing then works.
        w.StepSeconds(1.9f);
        ads.CloseCard();
        Assert.True(ads.IsShowing);
        Assert.False(ads.CanClose);

        w.StepSeconds(0.15f);
        Assert.True(ads.CanClose);
        ads.CloseCard();
        Assert.False(ads.IsShowing);
    }

    /// <summary>
    /// Both videos add to the same counter, so the final count of 1 also proves that the skipped
    /// video's callback doesn't fire late. The second one pays at 4.9 + 0.15 = 5.05 seconds and
    /// closes by itself.
    /// </summary>
    [Fact]
    public void A_rewarded_video_sends_VideoCallback_to_the_bridge_after_five_real_seconds_and_a_skip_earns_nothing()
    {
        var (w, ads) = Start();
        using var _ = w;
        w.Open("MainMenu");
        int rewards = 0;
        Time.timeScale = 0;

        w.Relay.ShowVideoAd(() => rewards++);
        w.StepSeconds(2);
        ads.CloseCard();
        Assert.False(ads.IsShowing);
        w.StepSeconds(5);
        Assert.Equal(0, rewards);

        w.Relay.ShowVideoAd(() => rewards++);
        w.Relay.ShowAd(); // does not cut the video short
        w.StepSeconds(4.9f);
        Assert.Equal(0, rewards);
        Assert.True(ads.IsShowingVideo);
        w.StepSeconds(0.15f);
        Assert.Equal(1, rewards);
        Assert.False(ads.IsShowing);
    }

    /// <summary>
    /// The button is as large as the reference screen and both clicks use the same point, so the
    /// card is the one thing that differs between them.
    /// </summary>
    [Fact]
    public void The_card_blocks_the_panel_beneath_until_closed()
    {
        var (w, ads) = Start();
        using var _ = w;
        w.Run.AddScene("Panel", _ =>
        {
            var canvas = new GameObject("Canvas", typeof(Canvas));
            var b = new GameObject("Button");
            b.transform.SetParent(canvas.transform);
            var rt = b.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(1280, 720);
            b.AddComponent<Image>();
            b.AddComponent<Button>().onClick.AddListener(() => Log.Info("clicked beneath"));
            new GameObject("AndriodRelay", typeof(AndriodRelay));
        });
        w.Open("Panel");
        var ui = UIEventSystem.For(w.Run.Runtime);
        w.Relay.ShowAd();
        ui.Click(new Vector2(640, 200));
        w.Step();
        Assert.Equal(0, w.Count("clicked beneath"));

        w.StepSeconds(2.1f);
        ads.CloseCard();
        ui.Click(new Vector2(640, 200));
        w.Step();
        Assert.Equal(1, w.Count("clicked beneath"));
    }

    [Fact]
    public void A_banner_shows_and_hides_on_request()
    {
        var (w, ads) = Start();
        using var _ = w;
        w.Open("MainMenu");
        w.Relay.ShowAdBanner();
        Assert.True(ads.IsBannerShown);
        w.Relay.HideBanner();
        Assert.False(ads.IsBannerShown);
    }

    [Fact]
    public void A_video_continue_works_through_the_cards_while_the_continue_panel_freezes_the_game()
    {
        var (w, ads) = Start();
        using var _ = w;
        w.Playing();
        // With stored lives and coins at zero, the run reaches game over with nothing left to
        // spend, and the video provides the continue.
        ProgressStore.SaveLives = 0;
        ProgressStore.SavedCoins = 0;
        w.Manager.GameOver(true);
        w.StepSeconds(2);
        w.Step();
        // The interstitial must have been up for over two seconds before CloseCard has any effect,
        // and it has to be gone before the video starts.
        w.StepSeconds(2.1f);
        ads.CloseCard(); // the panel's own interstitial

        w.Continue.WatchVideo();
        Assert.True(ads.IsShowingVideo);
        Assert.Equal(0, Time.timeScale);
        // After 5.1 seconds the video has paid out and closed, and time runs again. The state is
        // checked another 1.5 seconds later, once the game has had time to resume.
        w.StepSeconds(5.1f);
        Assert.False(ads.IsShowing);
        Assert.Equal(1, Time.timeScale);
        w.StepSeconds(1.5f);
        Assert.Equal(GameManager.GameState.Playing, w.State);
    }
}
