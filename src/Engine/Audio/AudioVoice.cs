namespace Lanternfield.Engine;

/// <summary>
/// One sound playing now, as the host should play it. <see cref="Id"/> is unique for the runtime's
/// life: a new id means a new playback from <see cref="Time"/>, a missing id means stop it. The
/// other values may change between frames (a source's volume is turned up while it plays).
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioSource? source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Reset(id, source, clip, oneShot, volumeScale);
    }

    /// <summary>A spare one-shot voice, waiting in the mixer's pool until its first <see cref="Reset"/>.</summary>
    internal AudioVoice()
    {
        Clip = null!;
        Done = true;
    }

    public long Id { get; private set; }

    /// <summary>The output that started it (null for a sound played with no source).</summary>
    public AudioSource? Source { get; private set; }

    public AudioClip Clip { get; private set; }

    /// <summary>A fire-and-forget sound; the voice cap drops these first.</summary>
    public bool IsOneShot { get; private set; }

    /// <summary>Loudness the host should use: source volume times the one-shot's scale and the master volume; 0 while muted.</summary>
    public float Volume { get; internal set; }

    /// <summary>Playback speed and pitch factor (1 normal, 2 an octave up and twice as fast).</summary>
    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>Position in the clip, in seconds of clip time; advanced by real time times pitch.</summary>
    public float Time { get; internal set; }

    internal float VolumeScale { get; private set; }

    /// <summary>Makes a finished one-shot voice a new playback (the mixer reuses them, so sounds cost no allocation).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Clip))]
    internal void Reset(long id, AudioSource? source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        Volume = 0f;
        Pitch = 1f;
        Loop = false;
        Paused = false;
        Time = 0f;
        Done = false;
    }

    /// <summary>Lets go of the source while the voice waits in the spare pool.</summary>
    internal void Release() => Source = null;

    internal bool Done { get; set; }

    public override string ToString() => $"#{Id} {Clip.Name} t={Time:0.###} vol={Volume:0.##} pitch={Pitch:0.##}{(Loop ? " loop" : "")}{(Paused ? " paused" : "")}";
}
