/*
 * Runs the ad bridge, the settings object and the watch-ad holder inside a FlowWorld, a headless
 * game whose scenes are opened by name. A test sets up services, stored progress and scene
 * factories first, because the components read them while the scene loads. It then calls the
 * component directly and checks what reached the recorded host, the log, the played sounds or the
 * draw list. Several tests open a second scene to show that the first instance of an object
 * survives and a later one gives way.
 */
namespace Lanternfield.Game.Tests.platform;

public class AdBridgeTests
{
    [Theory]
    [InlineData("TableScreenAd", "显示插屏广告")]
    [InlineData("VideoAd", "显示视频广告")]
    [InlineData("TableScreenAdBanner", "显示插屏广告带Banner")]
    [InlineData("HideBanner", "隐藏HideBanner")]
    public void Each_request_calls_its_host_method_logs_its_line_and_shows_in_the_frame_trace(string method, string line)
    {
        using var w = new FlowWorld().Open("MainMenu");
        var relay = w.Relay;
        Assert.Equal(1, w.Count("jni init finish"));

        switch (method)
        {
            case "TableScreenAd": relay.ShowAd(); break;
            case "VideoAd": relay.ShowVideoAd(null); break;
            case "TableScreenAdBanner": relay.ShowAdBanner(); break;
            // A name without its own case ends here, so a new data row needs a case too; otherwise
            // the host records HideBanner and the comparison below fails.
            default: relay.HideBanner(); break;
        }

        Assert.Equal(new[] { method }, w.Host.Calls);
        Assert.Equal(1, w.Count(line));
        var requests = AdRequests.Of(w.Run.Runtime);
        // The request is filed under the frame in which it was made, so the number is taken before
        // stepping. One step later the same lookup uses a new frame number and finds nothing.
        int frame = w.Run.Runtime.Clock.frameCount;
        Assert.Equal(method, requests.Of(frame));
        w.Step();
        Assert.Null(requests.Of(w.Run.Runtime.Clock.frameCount));
    }

    [Fact]
    public void Loading_the_scene_with_the_bridge_again_keeps_the_first_bridge_and_its_callback()
    {
        using var w = new FlowWorld().Open("MainMenu");
        var first = w.Relay;
        int rewards = 0;
        first.ShowVideoAd(() => rewards++);

        // Loading MainMenu again brings in a second bridge object, which must give way without
        // logging its init line or replacing the callback stored above.
        w.Open("MainMenu");
        w.Open("Level 1");
        Assert.Same(first, AndriodRelay.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AndriodRelay>());
        Assert.Equal(1, w.Count("jni init finish"));

        // The report is delivered by object name and method name as strings, so renaming either
        // one breaks it without a compile error.
        GameObject.Find("AndriodRelay")!.SendMessage("VideoCallback");
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Only_the_last_caller_is_rewarded_and_a_repeated_report_rewards_it_again()
    {
        using var w = new FlowWorld().Open("MainMenu");
        var relay = w.Relay;
        relay.VideoCallback(); // nothing stored: nothing happens

        var rewarded = new List<string>();
        relay.ShowVideoAd(() => rewarded.Add("shop"));
        // A new request overwrites the stored callback, so "shop" is dropped. Reporting does not
        // clear it, so two reports add "continue" twice.
        relay.ShowVideoAd(() => rewarded.Add("continue"));
        relay.VideoCallback();
        relay.VideoCallback();
        Assert.Equal(new[] { "continue", "continue" }, rewarded);
    }

    [Fact]
    public void Without_a_host_activity_the_failure_is_logged_once_and_requests_do_nothing()
    {
        using var w = new FlowWorld(withActivity: false);
        // Must be set before the first Open, because the bridge looks for its activity while the
        // scene loads and an error rethrown there would end the test.
        w.Run.Runtime.RethrowBehaviourErrors = false;
        w.Open("MainMenu");
        w.Open("Level 1");
        Assert.Equal(1, w.Count("get static object fail***"));
        Assert.Null(AndriodRelay.activity);

        int rewards = 0;
        w.Relay.ShowVideoAd(() => rewards++);
        w.Relay.ShowAd();
        // Ten seconds of frames give a late reward the chance to show up.
        w.StepSeconds(10);
        Assert.Equal(0, rewards);
        Assert.Empty(w.Host.Calls);
    }

    [Fact]
    public void The_rate_button_opens_the_store_every_time_and_plays_the_purchase_sound_only_the_first_time_ever()
    {
        using var w = new FlowWorld();
        var app = new HeadlessApplicationHost();
        // The host is swapped before the scene opens, because GameMode hands over its frame rate
        // on load.
        w.Run.Runtime.Services.Get<ApplicationState>()!.Host = app;
        w.Run.AddScene("Settings", _ =>
        {
            new GameObject("Sound").AddComponent<SoundManager>().soundPurchased = new AudioClip("purchase", 100, new float[50]);
            var mode = new GameObject("GameMode").AddComponent<GameMode>();
            mode.androidLink = "https://example.org/lanternfield";
            mode.setFPS = 30;
            mode.setScreenResolution = false;
        });
        w.Open("Settings");
        Assert.Equal(30, app.TargetFrameRate);
        Assert.Equal((1280, 720), app.ScreenSize);

        // Both clicks send the link, but only the first plays the sound; the click also leaves
        // isOpenRateButton set in the progress store.
        GameMode.Instance!.OpenStoreLink();
        w.Step();
        GameMode.Instance!.OpenStoreLink();
        w.Step();
        Assert.Equal(2, app.OpenedUrls.Count(u => u.ToString() == "https://example.org/lanternfield"));
        Assert.Equal(1, w.Sounds.Count("purchase"));
        Assert.True(ProgressStore.isOpenRateButton);
    }

    [Fact]
    public void A_second_settings_object_gives_way_to_the_first_and_the_overlay_settles_to_60_fps()
    {
        using var w = new FlowWorld();
        w.Run.AddScene("Settings", _ => new GameObject("GameMode").AddComponent<GameMode>().setScreenResolution = false);
        w.Open("Settings");
        var first = GameMode.Instance!;
        w.Open("Settings");
        Assert.Same(first, GameMode.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<GameMode>());

        // The overlay's figure needs time to settle: at 60 frames a second one frame is 1000 / 60
        // = 16.7 ms.
        w.Step(300);
        var labels = UIEventSystem.For(w.Run.Runtime).DrawList.Items.Where(i => i.Kind == UIDrawKind.Text).Select(i => i.Text).ToList();
        Assert.Equal(new[] { "16.7 ms (60 fps)", "1920x1080" }, labels);

        first.ToggleInfor();
        w.Step();
        Assert.DoesNotContain(UIEventSystem.For(w.Run.Runtime).DrawList.Items, i => i.Kind == UIDrawKind.Text);
    }

    [Fact]
    public void The_watch_ad_holder_shows_only_on_the_last_level()
    {
        using var w = new FlowWorld(levels: 3);
        GameObject? holder = null;
        w.Run.AddScene("Holder", _ => holder = new GameObject("Watch", typeof(WatchAdToFinishLevel)));
        // Set before Open, since the holder decides on load whether to hide. With three levels, 2
        // hides it and 3 shows it, and the second Open puts a new object in the variable.
        ProgressStore.levelPlaying = 2;
        w.Open("Holder");
        Assert.False(holder!.activeSelf);
        ProgressStore.levelPlaying = 3;
        w.Open("Holder");
        Assert.True(holder!.activeSelf);
    }
}
