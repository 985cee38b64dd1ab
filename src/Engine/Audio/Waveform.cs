namespace Lanternfield.Engine;

/// <summary>Oscillator shapes of the synthesizer.</summary>
public enum Waveform
{
    Square,
    Saw,
    Triangle,
    Sine,

    /// <summary>Seeded white noise, resampled at the oscillator frequency so it can be pitched.</summary>
    Noise,
}
