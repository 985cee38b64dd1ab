/*
 * These tests play a StoryComic frame by frame and check its timing, captions, music and exit to
 * the home screen. Open builds a world with a "Story" and a "MainMenu" scene and loads the first.
 * Each test then steps the clock, reads the comic through a fresh lookup, and takes the name of
 * the active scene as proof of arrival. The caller owns the returned World and has to dispose it.
 */
namespace Lanternfield.Game.Tests.ui;

public class StoryTests
{
    private static string Scene => SceneManager.GetActiveScene().name;

    /// <summary>
    /// The Sounds recorder is attached before the scene loads, so it is in place when the comic
    /// starts. A failed load stops the test here with the run's error log as the message.
    /// </summary>
    private static (World World, Sounds Sounds) Open(Func<StoryComic> build)
    {
        var w = new World();
        var sounds = new Sounds(w.Run.Runtime);
        w.Run.AddScene("Story", _ => build());
        // A bare object is enough for the home scene, because the tests only look at the scene's
        // name.
        w.Run.AddScene("MainMenu", _ => new GameObject("Home"));
        Assert.True(w.Run.LoadScene("Story"), string.Join("\n", w.Run.Errors()));
        return (w, sounds);
    }

    /// <summary>
    /// Looked up at each use, so it only gives a comic while the Story scene is active; read
    /// LoadingObj before stepping on to MainMenu.
    /// </summary>
    private static StoryComic Comic => EngineObject.FindObjectOfType<StoryComic>()!;

    /// <summary>Seconds (at 1/60 s frames) until the next scene is active.</summary>
    private static float SecondsUntilHome(World w, int budget = 60 * 20)
    {
        // Counted from the current frame, so time stepped before the call has to be added by the
        // caller. The default budget of 1200 frames is 20 s.
        int start = w.Run.Frame;
        Assert.True(w.Run.StepUntil(() => Scene == "MainMenu", budget), $"MainMenu within {budget} frames; still in {Scene}");
        return (w.Run.Frame - start) / 60f;
    }

    /// <summary>
    /// The expected time is a 1 s delay, 3 s per panel and 2 s of fade: 1 + 9 + 2 = 12 with a
    /// fader, 10 without one, and 1 + 0 + 2 = 3 with no panels.
    /// </summary>
    [Theory]
    [InlineData(3, true, 12f)]
    [InlineData(3, false, 10f)]
    [InlineData(0, true, 3f)]
    public void The_comic_waits_its_delay_shows_each_panel_for_its_time_fades_for_two_seconds_and_loads_the_home_screen(int panels, bool fader, float expected)
    {
        var lengths = Enumerable.Repeat(3f, panels).ToArray();
        var (w, _) = Open(() => Panels.Comic(lengths, fader));
        using var __ = w;
        w.Run.Step();
        var comic = Comic;
        Assert.False(comic.textObj!.activeSelf);
        Assert.False(comic.LoadingObj!.activeSelf);
        w.Run.StepSeconds(1.02f);
        Assert.True(comic.textObj.activeSelf);

        // The 1.02 s already stepped is added back; the margin of 0.15 s allows about nine frames.
        float seconds = SecondsUntilHome(w) + 1.02f;
        Assert.InRange(seconds, expected, expected + 0.15f);
    }

    [Fact]
    public void Each_panel_types_its_caption_fires_the_trigger_and_shows_its_object_and_a_muting_panel_mutes_for_good()
    {
        var (w, sounds) = Open(() =>
        {
            var comic = Panels.Comic(new[] { 1f, 1f, 1f });
            // Only the second panel mutes and has a sound, so music still paused at the third
            // shows that the mute lasts.
            comic.sceneDatas[1].stopBackgroundMusic = true;
            comic.sceneDatas[1].sound = Panels.Clip("thunder");
            return comic;
        });
        using var _ = w;
        w.Run.Step();
        var comic = Comic;
        var music = SoundManager.Instance!;
        Assert.Equal(0.8f, music.MusicVolume, 3);
        Assert.Equal("story", music.musicAudio!.clip!.Name);

        // After the 1 s delay, 1 s panels start at 1, 2 and 3 s, so the stops at about 1.5, 2.5
        // and 3.5 s fall in the middle of each.
        w.Run.StepSeconds(1.5f);
        var caption = comic.textObj!.GetComponent<Text>()!;
        Assert.Equal("Panel 1", caption.text);
        Assert.True(comic.sceneDatas[0].activeObj!.activeSelf);
        Assert.False(comic.sceneDatas[1].activeObj!.activeSelf);
        Assert.False(music.IsMusicPaused);

        w.Run.StepSeconds(1f);
        Assert.Equal("Panel 2", caption.text);
        Assert.True(music.IsMusicPaused);
        Assert.Equal(1, sounds.Count("thunder"));
        w.Run.StepSeconds(1f);
        Assert.Equal("Panel 3", caption.text);
        Assert.True(music.IsMusicPaused);
    }

    [Fact]
    public void Skip_during_the_panels_or_the_fade_loads_at_once_behind_the_loading_screen()
    {
        var (w, _) = Open(() => Panels.Comic(new[] { 3f }));
        using var __ = w;
        // 1 s of delay and 3 s of panel put 4.5 s about half a second into the fade. Some 1.5 s of
        // it would remain, so arriving within 0.1 s proves the skip cut it short.
        w.Run.StepSeconds(4.5f);
        Assert.True(BlackScreenFader.Instance!.Alpha > 0.1f, "the fade has begun");
        Comic.Skip();
        Assert.True(Comic.LoadingObj!.activeSelf);
        Assert.InRange(SecondsUntilHome(w), 0f, 0.1f);
    }

    [Fact]
    public void Skip_during_a_load_starts_the_load_again_and_it_still_arrives()
    {
        var (w, _) = Open(() => Panels.Comic(new[] { 3f }));
        using var __ = w;
        w.Run.StepSeconds(0.5f);
        Comic.Skip();
        // One frame lets the first load get under way while Story is still the active scene.
        w.Run.Step();
        Comic.Skip();
        Assert.InRange(SecondsUntilHome(w), 0f, 0.1f);
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void An_unknown_next_scene_hides_the_loading_screen_again_so_the_comic_is_not_stuck()
    {
        var (w, _) = Open(() =>
        {
            var comic = Panels.Comic(Array.Empty<float>());
            comic.nextSceneName = "Nowhere";
            return comic;
        });
        using var __ = w;
        w.Run.Step();
        Comic.Skip();
        // A few frames for the failed load to be noticed and the loading screen taken down.
        w.Run.Step(3);
        Assert.False(Comic.LoadingObj!.activeSelf);
        Assert.Equal("Story", Scene);
    }
}
