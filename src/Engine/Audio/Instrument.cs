namespace Lanternfield.Engine;

/// <summary>A music voice: oscillator and an attack-decay-sustain-release envelope (seconds).</summary>
public sealed class Instrument
{
    public Waveform Wave { get; set; } = Waveform.Square;

    public float Duty { get; set; } = 0.5f;

    public float Attack { get; set; } = 0.005f;

    public float Decay { get; set; } = 0.1f;

    /// <summary>Level held after the decay while the note lasts (0..1).</summary>
    public float SustainLevel { get; set; } = 0.6f;

    public float Release { get; set; } = 0.05f;

    public float Volume { get; set; } = 0.3f;

    /// <summary>Vibrato depth in semitones and speed in Hz.</summary>
    public float VibratoDepth { get; set; }

    public float VibratoRate { get; set; } = 5f;

    /// <summary>Pitch drop over each note in semitones (drums, plucks).</summary>
    public float PitchDrop { get; set; }

    public int Seed { get; set; } = 1;
}
