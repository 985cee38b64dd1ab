namespace Lanternfield.Engine;

/// <summary>
/// Parameters of one synthesized sound effect. Frequencies in Hz, times in seconds; the sound lasts
/// attack + sustain + decay. The same parameters always give the same samples.
/// </summary>
public sealed class SoundEffectDefinition
{
    public Waveform Wave { get; set; } = Waveform.Square;

    /// <summary>Starting pitch in Hz.</summary>
    public float Frequency { get; set; } = 440f;

    /// <summary>Pitch reached at the end of the slide, in Hz; equal to <see cref="Frequency"/> for no slide.</summary>
    public float EndFrequency { get; set; } = -1f;

    /// <summary>Seconds the slide takes; 0 means the whole sound.</summary>
    public float SlideTime { get; set; }

    /// <summary>After this many seconds the pitch jumps by <see cref="ArpeggioFactor"/> (coin "ding-ding"); 0 = never.</summary>
    public float ArpeggioTime { get; set; }

    public float ArpeggioFactor { get; set; } = 1f;

    /// <summary>Restart pitch (slide and arpeggio) every this many seconds (sirens, trills); 0 = never.</summary>
    public float RepeatTime { get; set; }

    public float Attack { get; set; }

    public float Sustain { get; set; } = 0.1f;

    public float Decay { get; set; } = 0.1f;

    /// <summary>Extra loudness at the start of the sustain that fades over it (0..1).</summary>
    public float Punch { get; set; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; set; }

    /// <summary>Vibrato speed in Hz.</summary>
    public float VibratoRate { get; set; } = 6f;

    /// <summary>Square wave duty cycle (0..1), 0.5 is a plain square.</summary>
    public float Duty { get; set; } = 0.5f;

    /// <summary>Peak amplitude (0..1).</summary>
    public float Volume { get; set; } = 0.5f;

    /// <summary>Seed of the noise generator.</summary>
    public int Seed { get; set; } = 1;

    public float Duration => Attack + Sustain + Decay;
}
