namespace Lanternfield.Game.Tests;

/// <summary>Every sound a world started, by clip name, caught from its mixer after each frame and on each query.</summary>
public sealed class Sounds
{
    private readonly AudioMixer mixer;
    private readonly HashSet<long> seen = new();
    private readonly List<AudioVoice> played = new();

    public Sounds(Runtime runtime)
    {
        mixer = AudioMixer.For(runtime);
        runtime.AddSystem(FrameStage.EndOfFrame, Catch);
    }

    public IReadOnlyList<AudioVoice> Played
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
                played.Add(v);
            }
        }
    }
}
