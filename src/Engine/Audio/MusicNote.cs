namespace Lanternfield.Engine;

/// <summary>One note of a track: start step, length in steps and MIDI note number (69 = A4 = 440 Hz).</summary>
public readonly record struct MusicNote(int Step, int Steps, int Midi)
{
    public float Frequency => 440f * MathF.Pow(2f, (Midi - 69) / 12f);
}
