namespace Lanternfield.Engine;

/// <summary>A song or jingle from note patterns. Looping songs wrap their release tails to the start.</summary>
public sealed class MusicDefinition
{
    /// <summary>Beats per minute.</summary>
    public float Tempo { get; set; } = 120f;

    /// <summary>Pattern steps in one beat (4 = sixteenth notes).</summary>
    public int StepsPerBeat { get; set; } = 4;

    public bool Loop { get; set; } = true;

    public float Volume { get; set; } = 1f;

    public List<MusicTrack> Tracks { get; } = new();

    public float StepSeconds => 60f / (Tempo * StepsPerBeat);

    public int LengthSteps
    {
        get
        {
            int n = 0;
            foreach (var t in Tracks)
            {
                n = Math.Max(n, t.Steps);
            }

            return n;
        }
    }
}
