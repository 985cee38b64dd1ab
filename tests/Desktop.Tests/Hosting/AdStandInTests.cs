/*
 * Checks the ad cards from the game's side: a test asks the ad bridge for an ad, steps the runtime
 * forward and looks at what the cards show, allow and pay out. Most tests use AdWorld, a tiny
 * scene in which the cards are registered as the host activity that the bridge calls. The last one
 * plays the shipped level in a full session. Time passes only by stepping, so the seconds here are
 * stepped seconds, which count even at time scale 0.
 */
using Lanternfield.Game;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>The in-window ad cards, counting real time while the game may stand still.</summary>
public sealed class AdStandInTests
{
    [Fact]
    public void An_interstitial_can_be_closed_only_after_two_real_seconds_even_with_time_frozen()
    {
        using var w = new AdWorld();
        Time.timeScale = 0;
        w.Relay.ShowAd();
        Assert.True(w.Cards.IsShowing);

        w.Run.StepSeconds(1.9f);
        // A close request that comes too early is ignored without an error, and the card stays up.
        w.Cards.CloseCard();
        Assert.True(w.Cards.IsShowing);
        Assert.False(w.Cards.CanClose);

        // Brings the total to 2.05 s. Stopping at 1.9 and 2.05 brackets the two-second limit
        // without depending on the exact frame.
        w.Run.StepSeconds(0.15f);
        Assert.True(w.Cards.CanClose);
        w.Cards.CloseCard();
        Assert.False(w.Cards.IsShowing);
    }

    [Fact]
    public void A_rewarded_video_sends_VideoCallback_to_the_bridge_after_five_real_seconds_and_a_skip_earns_nothing()
    {
        using var w = new AdWorld();
        int rewards = 0;
        Time.timeScale = 0;

        w.Relay.ShowVideoAd(() => rewards++);
        w.Run.StepSeconds(2);
        w.Cards.CloseCard();
        Assert.False(w.Cards.IsShowing);
        // With the 2 s before the skip this makes 7 s, past the video's full length, so a reward
        // left pending would have arrived by now.
        w.Run.StepSeconds(5);
        Assert.Equal(0, rewards);

        w.Relay.ShowVideoAd(() => rewards++);
        w.Relay.ShowAd(); // does not cut the video short
        // The second video counts its own five seconds from zero: no reward at 4.9 s, one at 5.05
        // s, and the card then goes away without being closed.
        w.Run.StepSeconds(4.9f);
        Assert.Equal(0, rewards);
        Assert.True(w.Cards.IsShowingVideo);
        w.Run.StepSeconds(0.15f);
        Assert.Equal(1, rewards);
        Assert.False(w.Cards.IsShowing);
    }

    [Fact]
    public void The_card_blocks_the_panel_beneath_until_closed()
    {
        using var w = new AdWorld(withButtonBeneath: true);
        var ui = UIEventSystem.For(w.Run.Runtime);
        w.Relay.ShowAd();
        ui.Click(new Vector2(640, 200));
        w.Run.Step();
        Assert.Equal(0, w.Clicks);

        w.Run.StepSeconds(2.1f);
        w.Cards.CloseCard();
        // The same click at the same point now reaches the button, which proves that the earlier
        // zero was the card's doing and not a missed target.
        ui.Click(new Vector2(640, 200));
        w.Run.Step();
        Assert.Equal(1, w.Clicks);
    }

    [Fact]
    public void A_banner_shows_and_hides_on_request()
    {
        using var w = new AdWorld();
        w.Relay.ShowAdBanner();
        Assert.True(w.Cards.IsBannerShown);
        w.Relay.HideBanner();
        Assert.False(w.Cards.IsBannerShown);
    }

    [Fact]
    public void A_video_continue_works_through_the_cards_while_the_continue_panel_freezes_the_game()
    {
        // The shipped first level in the program's session, every ad shown as a card.
        using var level = new SessionPlay("Level 1", ads: AdsMode.On);
        var cards = Assert.IsType<AdStandIn>(level.Session.Runtime.Services.Get<IHostActivity>());
        // Lives and coins are static progress, so they are set to zero to keep values from
        // elsewhere out of this test.
        ProgressStore.SaveLives = 0;
        ProgressStore.SavedCoins = 0;
        GameManager.Instance!.GameOver(true);
        var menu = MenuManager.Instance!;
        Assert.True(level.StepUntil(() => menu.SaveMe != null && menu.SaveMe.activeInHierarchy, 600), "the continue panel never showed");
        // The panel may or may not bring up its own interstitial, so both cases are handled. The
        // 180 steps allowed are 3 s, longer than the two seconds before a card can be closed.
        if (cards.IsShowing)
        {
            // The panel's own interstitial.
            Assert.True(level.StepUntil(() => cards.CanClose, 180));
            cards.CloseCard();
        }

        menu.SaveMe!.GetComponent<ContinuePanel>()!.WatchVideo();
        Assert.True(cards.IsShowingVideo);
        Assert.Equal(0, Time.timeScale);
        // 306 steps of 1/60 s are 5.1 s, just past the video's length. They pass with the time
        // scale at 0, and the reward is what sets it back to 1.
        level.Step(306);
        Assert.False(cards.IsShowing);
        Assert.Equal(1, Time.timeScale);
        Assert.True(level.StepUntil(() => GameManager.Instance!.State == GameManager.GameState.Playing, 120), $"state {GameManager.Instance!.State}");
    }

    /// <summary>
    /// A headless runtime whose host activity is the cards, on a scene holding the ad bridge (and,
    /// if asked, a screen-wide button beneath that counts its clicks). Steps at 1/60 s.
    /// </summary>
    private sealed class AdWorld : IDisposable
    {
        public AdWorld(bool withButtonBeneath = false)
        {
            Run = new HeadlessRunner(new RunnerOptions { Seed = 7 });
            Cards = AdStandIn.Create(Run.Runtime);
            // The cards are registered before the scene loads, so they are already in place when
            // the bridge is created.
            Run.Runtime.Services.Add<IHostActivity>(Cards);
            // The builder runs when LoadScene is called below, not here.
            Run.AddScene("Bridge", _ =>
            {
                if (withButtonBeneath)
                {
                    var canvas = new GameObject("Canvas", typeof(Canvas));
                    var b = new GameObject("Button");
                    b.transform.SetParent(canvas.transform);
                    b.AddComponent<RectTransform>().sizeDelta = new Vector2(1280, 720);
                    b.AddComponent<Image>();
                    b.AddComponent<Button>().onClick.AddListener(() => Clicks++);
                }

                new GameObject("AndriodRelay", typeof(AndriodRelay));
            });
            Assert.True(Run.LoadScene("Bridge"), string.Join("\n", Run.Errors()));
            // Gives the new objects one frame before a test uses them.
            Run.Step();
        }

        public HeadlessRunner Run { get; }

        public AdStandIn Cards { get; }

        public AndriodRelay Relay => AndriodRelay.Instance!;

        public int Clicks { get; private set; }

        public void Dispose()
        {
            // Only root objects are destroyed, since their children go with them. The loop walks a
            // copy, so removals cannot disturb it, and the runner is disposed last because the
            // objects belong to its runtime.
            foreach (var go in Run.Runtime.Objects.ToArray())
            {
                if (go.transform.parent == null)
                {
                    EngineObject.Destroy(go);
                }
            }

            Run.Dispose();
        }
    }
}
