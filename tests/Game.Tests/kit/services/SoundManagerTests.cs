/*
 * Checks how SoundManager plays music and effects, mixes their volumes and fills its named clips.
 * Most tests start from Scene, which loads a scene holding only the service and returns it with a
 * Sounds recorder. Effects are judged by what the recorder lists, and music by the service's
 * musicAudio source and the mixer voice that belongs to it. Mixer voices are read after a step, so
 * that changes have reached them.
 */
namespace Lanternfield.Game.Tests.kit.services;

public class SoundManagerTests
{
    /// <summary>
    /// Silence at 100 samples a second: the usual 5 s takes 500 samples. The tests look at names,
    /// times and volumes, so the content does not matter.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 5) => new(name, 100, new float[(int)(100 * seconds)]);

    /// <summary>
    /// The World is returned open and belongs to the caller, which is why each test puts it in a
    /// using variable.
    /// </summary>
    private static (World World, Sounds Sounds, SoundManager Service) Scene()
    {
        var world = new World();
        var sounds = new Sounds(world.Run.Runtime);
        world.Run.AddScene("S", _ => new GameObject("Sound", typeof(SoundManager)));
        world.Run.LoadScene("S");
        return (world, sounds, SoundManager.Instance!);
    }

    [Fact]
    public void Music_loops_at_half_volume_when_created_and_a_new_clip_replaces_the_old()
    {
        var (world, sounds, service) = Scene();
        using var _ = world;
        Assert.True(service.musicAudio!.loop);
        Assert.Equal(0.5f, service.MusicVolume);

        service.PlayMusic(Clip("one"));
        service.PlayMusic(Clip("two"), loop: false);
        world.Run.Step();
        var playing = AudioMixer.For(world.Run.Runtime).Voices.Where(v => v.Source == service.musicAudio).ToList();
        // Both clips were started without a step between them, yet only one voice may remain for
        // the music source.
        var voice = Assert.Single(playing);
        Assert.Equal(("two", false, 0.5f), (voice.Clip.Name, voice.Loop, voice.Volume));

        // This overload changes the service's own music volume and turns looping back on, which
        // the clip before had switched off.
        service.PlayMusic(Clip("three"), 0.8f);
        Assert.Equal(0.8f, service.MusicVolume);
        Assert.True(service.musicAudio.loop);
    }

    /// <summary>
    /// The effects volume is limited to 1 before it is multiplied: 0.5 * 0.3 = 0.15, while 2 counts
    /// as 1 and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.3f, 0.15f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(2f, 0.5f, 0.5f)]
    public void Effect_volumes_are_factors_of_the_effects_volume(float effectsVolume, float factor, float heard)
    {
        var (world, sounds, service) = Scene();
        using var _ = world;
        service.SoundVolume = effectsVolume;
        service.PlaySfx(Clip("hit"), factor);
        Assert.Equal(heard, sounds.VolumeOf("hit"), 4);
    }

    [Fact]
    public void A_random_pick_plays_one_clip_of_the_list_and_an_empty_or_missing_list_plays_nothing()
    {
        var (world, sounds, service) = Scene();
        using var _ = world;
        service.PlaySfx(new List<AudioClip?>());
        // The casts choose the overload; a bare null would fit both the list and the single clip.
        service.PlaySfx((IReadOnlyList<AudioClip?>?)null);
        service.PlaySfx((AudioClip?)null);
        Assert.Empty(sounds.Played);

        var list = new List<AudioClip?> { Clip("a"), Clip("b"), Clip("c") };
        // If the three clips are equally likely, the chance that 60 plays miss one of them is
        // below one in a billion.
        for (int i = 0; i < 60; i++)
        {
            service.PlaySfx(list, 0.5f);
        }

        var names = sounds.Played.Select(v => v.Clip.Name).ToList();
        // As many entries as calls: each call plays one clip, not the whole list.
        Assert.Equal(60, names.Count);
        Assert.All(new[] { "a", "b", "c" }, n => Assert.Contains(n, names));
    }

    [Fact]
    public void Muted_music_keeps_running_and_resumes_where_it_was()
    {
        var (world, sounds, service) = Scene();
        using var _ = world;
        // Ten seconds long, so the two seconds stepped below do not reach the end and wrap.
        service.musicsGame = Clip("game", 10);
        service.PlayGameMusic();
        world.Run.StepSeconds(1);
        service.PauseMusic(true);
        Assert.True(service.IsMusicPaused);
        world.Run.StepSeconds(1);
        Assert.True(service.musicAudio!.isPlaying);
        var voice = AudioMixer.For(world.Run.Runtime).Voices.Single(v => v.Source == service.musicAudio);
        Assert.Equal(0f, voice.Volume);
        // One second heard plus one second muted is about 2 s; music that had really stopped would
        // still be at 1 s.
        Assert.InRange(voice.Time, 1.9f, 2.1f);

        service.PauseMusic(false);
        // The voice takes up the restored volume at the next step.
        world.Run.Step();
        Assert.Equal(0.5f, voice.Volume);
    }

    [Fact]
    public void Game_music_keeps_a_music_volume_switched_off()
    {
        var (world, sounds, service) = Scene();
        using var _ = world;
        // Set to 0 before the music starts: PlayGameMusic must leave it there and not bring back
        // the usual 0.5.
        service.MusicVolume = 0;
        service.musicsGame = Clip("game");
        service.PlayGameMusic();
        Assert.Equal(0f, service.MusicVolume);
        Assert.True(service.musicAudio!.isPlaying);
    }

    [Fact]
    public void Volumes_are_kept_within_0_and_1()
    {
        var (world, sounds, service) = Scene();
        using var _ = world;
        service.MusicVolume = 3;
        service.SoundVolume = -1;
        // 3 is cut to 1 and -1 is raised to 0.
        Assert.Equal((1f, 0f), (service.MusicVolume, service.SoundVolume));
    }

    [Fact]
    public void Click_tutorial_and_chest_sounds_play_at_full_volume()
    {
        var (world, sounds, service) = Scene();
        using var _ = world;
        service.soundClick = Clip("click");
        service.soundTutorial = Clip("tutorial");
        service.soundRewarded = Clip("chestReward");
        service.Click();
        service.PlayTutorialSound();
        service.PlayRewardedSound();
        Assert.Equal(new[] { "click", "tutorial", "chestReward" }, sounds.Played.Select(v => v.Clip.Name));
        Assert.All(sounds.Played, v => Assert.Equal(1f, v.Volume));
    }

    [Fact]
    public void Named_clips_come_from_the_sound_library_when_the_scene_sets_none()
    {
        var root = FindContent();
        using var world = new World();
        // The library is registered before the scene loads, so the service can find it from its
        // first frame.
        world.Run.Runtime.Services.Add(SoundLibrary.Load(root));
        world.Run.AddScene("S", _ => new GameObject("Sound", typeof(SoundManager)));
        world.Run.LoadScene("S");
        var s = SoundManager.Instance!;

        // The jingles render on a worker and are taken at the second frame.
        world.Run.Step(3);
        Assert.Equal(
            new[] { "levelStart", "levelComplete", "gameOver", "purchase", "notEnoughCoins", "click", "tutorial", "chestReward" },
            new[] { s.soundLevelStart, s.soundGamefinish, s.soundGameover, s.soundPurchased, s.soundNotEnoughCoin, s.soundClick, s.soundTutorial, s.soundRewarded }.Select(c => c?.Name));

        // The music is taken from the library when first played (the scene never waits for it).
        s.PlayGameMusic();
        Assert.Equal("musicGame", s.musicAudio!.clip?.Name);
        s.PlayFinishMusic();
        Assert.Equal("musicFinish", s.musicAudio.clip?.Name);
        // Playing also fills the service's own fields, which the scene had left unset.
        Assert.Equal(new[] { "musicGame", "musicFinish" }, new[] { s.musicsGame, s.musicFinishPanel }.Select(c => c?.Name));
    }

    /// <summary>
    /// Climbs from the test binaries towards the root and returns the first content folder with a
    /// sound folder inside, so another folder named content is passed over. Past the root, Parent
    /// is null and the search ends in the exception.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "sound")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }
}
