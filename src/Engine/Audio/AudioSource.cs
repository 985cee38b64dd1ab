namespace Lanternfield.Engine;

/// <summary>
/// An audio output on an object: plays its <see cref="clip"/> (one at a time; Play again restarts
/// it) and any number of one-shots over it. Sound runs on real time, so it goes on while the game
/// is paused unless paused itself. Disabling the output or deactivating its object stops it; with
/// <see cref="playOnAwake"/> it starts each time it becomes active. An empty clip plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Speed and pitch factor; 1 is normal.</summary>
    public float pitch = 1f;

    public bool loop;

    public bool playOnAwake = true;

    /// <summary>Silences the output while it keeps playing (music muted by the player keeps its place).</summary>
    public bool mute;

    /// <summary>This output plays music: the mixer's music volume scales it instead of the effects volume.</summary>
    public bool isMusic;

    /// <summary>
    /// 0 (the default) sounds the same wherever the listener is; 1 fades with distance: full
    /// loudness within <see cref="minDistance"/> world units of the listener (the main camera),
    /// silent beyond <see cref="maxDistance"/>, in a straight line between; values in between mix
    /// the two.
    /// </summary>
    public float spatialBlend;

    public float minDistance = 1f;

    /// <summary>
    /// While game time stands still (time scale 0: a pause panel, a reward, a hint) this output's
    /// own clip is silent, though it keeps its place; world sounds set it, menu sounds leave it off.
    /// </summary>
    public bool pauseWithGame;

    public float maxDistance = 500f;

    [NonSerialized] private AudioVoice? voice;

    // The last voice this output played its clip on, kept when it ends for the next Play.
    [NonSerialized] private AudioVoice? lastVoice;
    [NonSerialized] private bool paused;

    /// <summary>True while its own clip plays (not paused, not finished); one-shots do not count.</summary>
    public bool isPlaying => Voice is { Paused: false };

    /// <summary>Position in the clip in seconds; setting it seeks.</summary>
    public float time
    {
        get => Voice?.Time ?? 0f;
        set
        {
            if (Voice is { } v)
            {
                v.Time = Math.Clamp(value, 0f, v.Clip.Length);
            }
        }
    }

    private AudioVoice? Voice
    {
        get
        {
            if (voice is { Done: true })
            {
                voice = null;
            }

            return voice;
        }
    }

    private AudioMixer? Mixer => gameObject.runtime is { } rt ? AudioMixer.For(rt) : Runtime.Current is { } cur ? AudioMixer.For(cur) : null;

    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"Can not play a disabled audio output on '{name}'.");
            return;
        }

        StopOwn();
        paused = false;
        if (clip != null && Mixer is { } m)
        {
            voice = m.Start(this, clip, oneShot: false, 1f, 0f, lastVoice);
            lastVoice = voice;
        }
    }

    public void Stop()
    {
        StopOwn();
        paused = false;
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> or <see cref="Play"/> resumes (Play from the start).</summary>
    public void Pause()
    {
        if (Voice is { } v)
        {
            v.Paused = true;
            paused = true;
        }
    }

    public void UnPause()
    {
        if (Voice is { } v)
        {
            v.Paused = false;
        }

        paused = false;
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> times this output's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled)
        {
            return;
        }

        Mixer?.Start(this, oneShot, oneShot: true, Math.Max(0f, volumeScale), 0f);
    }

    /// <summary>Loudness factor for a listener at <paramref name="listener"/> (x and y count), by <see cref="spatialBlend"/>.</summary>
    public float DistanceGain(System.Numerics.Vector3 listener)
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f)
        {
            return 1f;
        }

        var p = transform.position;
        float d = MathF.Sqrt(((p.X - listener.X) * (p.X - listener.X)) + ((p.Y - listener.Y) * (p.Y - listener.Y)));
        float near = Math.Max(0f, minDistance);
        float far = Math.Max(near, maxDistance);
        float gain = d <= near ? 1f : d >= far ? 0f : 1f - ((d - near) / (far - near));
        return 1f - blend + (blend * gain);
    }

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => paused && Voice != null;

    private void StopOwn()
    {
        if (Voice is { } v)
        {
            Mixer?.Stop(v);
        }

        voice = null;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        voice = null;
        paused = false;
        Mixer?.StopAllOf(this);
    }
}
