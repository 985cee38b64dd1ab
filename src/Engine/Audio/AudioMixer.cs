namespace Lanternfield.Engine;

/// <summary>
/// The sounds playing in a runtime (<see cref="For"/>). Audio outputs start and stop voices here;
/// each frame, at the Input step, the voices advance by the frame's real time times their pitch, so
/// a sound ends on time even while the game is paused at time scale 0 (sound runs on the wall
/// clock) and a non-looping clip frees its voice and its output's <c>isPlaying</c> when it ends.
/// The host reads <see cref="Voices"/> after each frame and mirrors them on the sound device.
/// At most <see cref="MaxVoices"/> play at once: a new sound beyond that drops the oldest one-shot,
/// or the oldest voice when all are outputs' own clips.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultMaxVoices = 64;

    private readonly List<AudioVoice> voices = new(DefaultMaxVoices);

    // Finished one-shots, reused: nothing outside the mixer keeps a one-shot's voice. As many as
    // the cap are made with the mixer, so a burst of sounds larger than any before (a landing
    // over a volley of shots) takes spare voices instead of new ones in play.
    private readonly Stack<AudioVoice> spareOneShots = NewSpares();
    private long nextId = 1;

    private readonly Runtime runtime;

    private AudioMixer(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(FrameStage.Input, "audio.voices", () => Advance(runtime.Clock.unscaledDeltaTime));
    }

    private static Stack<AudioVoice> NewSpares()
    {
        var spares = new Stack<AudioVoice>(DefaultMaxVoices);
        for (int i = 0; i < DefaultMaxVoices; i++)
        {
            spares.Push(new AudioVoice());
        }

        return spares;
    }

    public static AudioMixer For(Runtime runtime)
    {
        var existing = runtime.Services.Get<AudioMixer>();
        if (existing != null)
        {
            return existing;
        }

        var created = new AudioMixer(runtime);
        runtime.Services.Add(created);
        return created;
    }

    public IReadOnlyList<AudioVoice> Voices => voices;

    public int MaxVoices { get; set; } = DefaultMaxVoices;

    /// <summary>Scales every voice, 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The player's music volume, 0..1: scales outputs marked as music.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The player's effects volume, 0..1: scales every other voice.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Silences everything (the --mute switch); voices still run and end on time.</summary>
    public bool Muted { get; set; }

    /// <summary>Voices dropped by the cap so far.</summary>
    public int DroppedVoices { get; private set; }

    internal AudioVoice Start(AudioSource? source, AudioClip clip, bool oneShot, float volumeScale, float startTime, AudioVoice? reuse = null)
    {
        while (voices.Count >= Math.Max(1, MaxVoices))
        {
            DropOne();
        }

        AudioVoice v;
        if (oneShot && spareOneShots.TryPop(out var spare))
        {
            spare.Reset(nextId++, source, clip, oneShot, volumeScale);
            v = spare;
        }
        else if (!oneShot && reuse is { Done: true, IsOneShot: false } && !voices.Contains(reuse))
        {
            // An output playing its clip again takes its last voice, ended, as a new one.
            reuse.Reset(nextId++, source, clip, oneShot, volumeScale);
            v = reuse;
        }
        else
        {
            v = new AudioVoice(nextId++, source, clip, oneShot, volumeScale);
        }

        v.Time = Math.Clamp(startTime, 0f, clip.Length);
        Refresh(v);
        voices.Add(v);
        return v;
    }

    internal void Stop(AudioVoice voice)
    {
        voice.Done = true;
        voices.Remove(voice);
    }

    /// <summary>Stops every voice an output started (its clip and its one-shots).</summary>
    internal void StopAllOf(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Source == source)
            {
                voices[i].Done = true;
                Recycle(voices[i]);
                voices.RemoveAt(i);
            }
        }
    }

    /// <summary>Plays a clip with no output, at a volume (0..1).</summary>
    public void PlayClip(AudioClip clip, float volume = 1f) => Start(null, clip, oneShot: true, volume, 0f);

    public void StopAll()
    {
        foreach (var v in voices)
        {
            v.Done = true;
        }

        voices.Clear();
    }

    private void DropOne()
    {
        int victim = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].IsOneShot)
            {
                victim = i;
                break;
            }
        }

        voices[victim].Done = true;
        Recycle(voices[victim]);
        voices.RemoveAt(victim);
        DroppedVoices++;
    }

    /// <summary>Moves every voice on by <paramref name="realSeconds"/>; ends clips that ran out.</summary>
    internal void Advance(float realSeconds)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source != null && v.Source.IsDestroyed)
            {
                v.Done = true;
                Recycle(v);
                voices.RemoveAt(i);
                continue;
            }

            Refresh(v);
            if (v.Paused)
            {
                continue;
            }

            float length = v.Clip.Length;
            float t = v.Time + (realSeconds * v.Pitch);
            if (length <= 0f)
            {
                t = 0f;
                if (!v.Loop)
                {
                    v.Done = true;
                    Recycle(v);
                    voices.RemoveAt(i);
                    continue;
                }
            }
            else if (t >= length)
            {
                if (!v.Loop)
                {
                    v.Time = length;
                    v.Done = true;
                    Recycle(v);
                    voices.RemoveAt(i);
                    continue;
                }

                t %= length;
            }

            v.Time = t;
        }
    }

    private void Recycle(AudioVoice v)
    {
        if (v.IsOneShot && spareOneShots.Count < DefaultMaxVoices)
        {
            // A spare voice must not keep its last source (and that source's scene) alive.
            v.Release();
            spareOneShots.Push(v);
        }
    }

    private void Refresh(AudioVoice v)
    {
        var s = v.Source;
        float volume = v.VolumeScale * (s is { isMusic: true } ? MusicVolume : EffectsVolume);
        if (s != null)
        {
            volume *= s.mute ? 0f : s.volume;
            if (s.pauseWithGame && !v.IsOneShot && runtime.Clock.timeScale == 0f)
            {
                volume = 0f;
            }

            if (s.spatialBlend > 0f && Camera.MainOf(runtime) is { } listener)
            {
                volume *= s.DistanceGain(listener.transform.position);
            }
            v.Pitch = Math.Max(0f, s.pitch);
            v.Loop = !v.IsOneShot && s.loop;
        }

        v.Volume = Muted ? 0f : Math.Clamp(volume * MasterVolume, 0f, 1f);
    }
}
