using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The scene's sound service: one looping music output (volume 0.5 when created) and one effects
/// output. Effect volumes are factors of the effects volume; muting the music keeps it running so
/// it resumes where it was. Clips not set in the scene are taken from the game's sound library by
/// their standard names. One per scene, in <see cref="Instance"/>.
/// </summary>
public class SoundManager : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static SoundManager? instance
    {
        get => RuntimeLocal<SoundManager>.Value;
        set => RuntimeLocal<SoundManager>.Value = value;
    }

    /// <summary>Played once when a level opens ("levelStart").</summary>
    public AudioClip? soundLevelStart;

    /// <summary>Level complete ("levelComplete").</summary>
    public AudioClip? soundGamefinish;

    /// <summary>Game over ("gameOver").</summary>
    public AudioClip? soundGameover;

    /// <summary>A purchase went through ("purchase").</summary>
    public AudioClip? soundPurchased;

    /// <summary>Not enough coins for a purchase ("notEnoughCoins").</summary>
    public AudioClip? soundNotEnoughCoin;

    /// <summary>Button click ("click").</summary>
    public AudioClip? soundClick;

    /// <summary>A tutorial hint opens ("tutorial").</summary>
    public AudioClip? soundTutorial;

    /// <summary>A chest pays out ("chestReward").</summary>
    public AudioClip? soundRewarded;

    /// <summary>The level's game music ("musicGame").</summary>
    public AudioClip? musicsGame;

    /// <summary>Music of the level-complete panel ("musicFinish").</summary>
    public AudioClip? musicFinishPanel;

    /// <summary>Music volume the music toggle restores, in [0, 1].</summary>
    public float musicsGameVolume = 0.5f;

    /// <summary>The music output, made when created.</summary>
    [NonSerialized]
    public AudioSource? musicAudio;

    /// <summary>The effects output, made when created; its volume is the effects volume.</summary>
    [NonSerialized]
    public AudioSource? soundFx;

    public static SoundManager? Instance => instance ? instance : null;

    /// <summary>Flips the app-wide sound switch and applies it: effects at full volume or silent.</summary>
    public static void FlipSound()
    {
        ProgressStore.isSound = !ProgressStore.isSound;
        if (Instance is { } sound)
        {
            sound.SoundVolume = ProgressStore.isSound ? 1 : 0;
        }

        // The player's volume follows the switch, and is saved.
        GameSettings.Current?.SwitchSound(ProgressStore.isSound);
    }

    /// <summary>Flips the app-wide music switch and applies it: the game-music volume or silent.</summary>
    public static void FlipMusic()
    {
        ProgressStore.isMusic = !ProgressStore.isMusic;
        if (Instance is { } sound)
        {
            sound.MusicVolume = ProgressStore.isMusic ? sound.musicsGameVolume : 0;
        }

        GameSettings.Current?.SwitchMusic(ProgressStore.isMusic);
    }

    /// <summary>The switches were set from the options: applies them to the scene's outputs and its toggle pictures.</summary>
    public static void ApplySwitches()
    {
        if (Instance is { } sound)
        {
            sound.SoundVolume = ProgressStore.isSound ? 1 : 0;
            sound.MusicVolume = ProgressStore.isMusic ? sound.musicsGameVolume : 0;
        }

        MenuManager.Instance?.RefreshToggles();
        HomeScreen.Instance?.RefreshToggles();
    }

    /// <summary>Volume of the music output, clamped to [0, 1].</summary>
    public float MusicVolume
    {
        get => musicAudio?.volume ?? 0;
        set
        {
            if (musicAudio != null)
            {
                musicAudio.volume = Mathf.Clamp01(value);
            }
        }
    }

    /// <summary>Effects volume, clamped to [0, 1]; every effect's own volume is a factor of it.</summary>
    public float SoundVolume
    {
        get => soundFx?.volume ?? 0;
        set
        {
            if (soundFx != null)
            {
                soundFx.volume = Mathf.Clamp01(value);
            }
        }
    }

    /// <summary>True while the music is muted (it keeps playing silently).</summary>
    public bool IsMusicPaused => musicAudio != null && musicAudio.mute;

    protected override void Awake()
    {
        instance = this;
        musicAudio = gameObject.AddComponent<AudioSource>();
        musicAudio.playOnAwake = false;
        musicAudio.loop = true;
        musicAudio.volume = 0.5f;
        musicAudio.isMusic = true;
        soundFx = gameObject.AddComponent<AudioSource>();
        soundFx.playOnAwake = false;
        FillFromLibrary();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Plays an effect once at <paramref name="volume"/> × the effects volume; no clip plays nothing.</summary>
    public void PlaySfx(AudioClip? clip, float volume = 1)
    {
        if (clip != null && soundFx != null)
        {
            soundFx.PlayOneShot(clip, volume);
        }
    }

    /// <summary>Plays one clip of the list, picked uniformly at random; an empty or missing list plays nothing.</summary>
    public void PlaySfx(IReadOnlyList<AudioClip?>? clips, float volume = 1)
    {
        if (clips == null || clips.Count == 0)
        {
            return;
        }

        PlaySfx(clips[Rand.Range(0, clips.Count)], volume);
    }

    /// <summary>Replaces the current music; the volume stays as it is.</summary>
    public void PlayMusic(AudioClip? clip, bool loop = true)
    {
        if (musicAudio == null)
        {
            return;
        }

        musicAudio.Stop();
        musicAudio.clip = clip;
        musicAudio.loop = loop;
        if (clip != null)
        {
            musicAudio.Play();
        }
    }

    /// <summary>Replaces the current music, looping, at <paramref name="volume"/>.</summary>
    public void PlayMusic(AudioClip? clip, float volume)
    {
        MusicVolume = volume;
        PlayMusic(clip, loop: true);
    }

    /// <summary>Starts the level's game music, looping, at the current music volume (so a music toggle that is off stays off).</summary>
    public void PlayGameMusic() => PlayMusic(Music(ref musicsGame, "musicGame"), loop: true);

    /// <summary>Plays the level-complete panel's music once.</summary>
    public void PlayFinishMusic() => PlayMusic(Music(ref musicFinishPanel, "musicFinish"), loop: false);

    // The shared music clips are rendered on a worker when the manager wakes and taken when first
    // played, so no scene (the home screen least of all) waits for music it does not play.
    private static AudioClip? Music(ref AudioClip? clip, string name) =>
        clip ??= Runtime.Current?.Services.Get<SoundLibrary>()?.TryGet(name);

    /// <summary>Mutes or unmutes the music without stopping it.</summary>
    public void PauseMusic(bool isPause)
    {
        if (musicAudio != null)
        {
            musicAudio.mute = isPause;
        }
    }

    public void Click() => PlaySfx(soundClick);

    public void PlayTutorialSound() => PlaySfx(soundTutorial);

    public void PlayRewardedSound() => PlaySfx(soundRewarded);

    // The jingles (start, finish, game over, reward) are short songs: one not rendered yet renders
    // on a worker while the first frame is made and shown, and its field is filled at the second
    // frame (waiting for what is left, if anything), long before any of them plays.
    [NonSerialized]
    private readonly List<string> pendingJingles = new();

    private AudioClip? Jingle(SoundLibrary library, string name)
    {
        if (library.IsRendered(name) || !library.IsMusic(name))
        {
            return library.TryGet(name);
        }

        _ = library.RenderInBackground(name);
        pendingJingles.Add(name);
        jinglesDue = Time.frameCount + 2;
        return null;
    }

    [NonSerialized]
    private int jinglesDue;

    protected override void Update()
    {
        if (pendingJingles.Count == 0 || Time.frameCount < jinglesDue || Runtime.Current?.Services.Get<SoundLibrary>() is not { } library)
        {
            return;
        }

        for (int i = pendingJingles.Count - 1; i >= 0; i--)
        {
            string name = pendingJingles[i];
            var clip = library.TryGet(name);
            switch (name)
            {
                case "levelStart":
                    soundLevelStart ??= clip;
                    break;
                case "levelComplete":
                    soundGamefinish ??= clip;
                    break;
                case "gameOver":
                    soundGameover ??= clip;
                    break;
                case "chestReward":
                    soundRewarded ??= clip;
                    break;
            }

            pendingJingles.RemoveAt(i);
        }
    }

    private void FillFromLibrary()
    {
        var library = Runtime.Current?.Services.Get<SoundLibrary>();
        if (library == null)
        {
            return;
        }

        soundLevelStart ??= Jingle(library, "levelStart");
        soundGamefinish ??= Jingle(library, "levelComplete");
        soundGameover ??= Jingle(library, "gameOver");
        soundPurchased ??= library.TryGet("purchase");
        soundNotEnoughCoin ??= library.TryGet("notEnoughCoins");
        soundClick ??= library.TryGet("click");
        soundTutorial ??= library.TryGet("tutorial");
        soundRewarded ??= Jingle(library, "chestReward");
        if (musicsGame == null)
        {
            _ = library.RenderInBackground("musicGame");
        }

        if (musicFinishPanel == null)
        {
            _ = library.RenderInBackground("musicFinish");
        }
    }
}
