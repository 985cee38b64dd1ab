namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// Every sound a world started, by clip name, caught from its mixer after each frame and on each
/// query. The mixer reuses finished one-shot voices, so what a voice was is copied when it is seen.
/// </summary>
public sealed class Sounds
{
    private readonly AudioMixer mixer;
    private readonly HashSet<long> seen = new();
    private readonly List<PlayedSound> played = new();

    public Sounds(Runtime runtime)
    {
        mixer = AudioMixer.For(runtime);
        runtime.AddSystem(FrameStage.EndOfFrame, "test.sounds", Catch);
    }

    public IReadOnlyList<PlayedSound> Played
    {
        get
        {
            Catch();
            return played;
        }
    }

    public int Count(string clipName) => Played.Count(v => v.Clip.Name == clipName);

    /// <summary>Loudness of the last start of a clip.</summary>
    public float VolumeOf(string clipName) => Played.Last(v => v.Clip.Name == clipName).Volume;

    private void Catch()
    {
        foreach (var v in mixer.Voices)
        {
            if (seen.Add(v.Id))
            {
                played.Add(new PlayedSound(v.Clip, v.Volume, v.Source));
            }
        }
    }
}

/// <summary>A sound as it started: its clip, loudness and output.</summary>
public sealed record PlayedSound(AudioClip Clip, float Volume, AudioSource? Source);
