namespace Lanternfield.Engine;

/// <summary>A mono sound in memory: float samples in [-1, 1] at <see cref="SampleRate"/> per second.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples, bool loop = false)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        }

        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loop = loop;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels => 1;

    public float[] Samples { get; }

    /// <summary>Made to loop seamlessly (music); a hint for the output, which decides.</summary>
    public bool Loop { get; }

    /// <summary>Length in seconds of real time at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Signed 16-bit little-endian PCM, as sound APIs want it.</summary>
    public byte[] ToPcm16()
    {
        var bytes = new byte[Samples.Length * 2];
        for (int i = 0; i < Samples.Length; i++)
        {
            short s = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
            bytes[i * 2] = (byte)s;
            bytes[(i * 2) + 1] = (byte)(s >> 8);
        }

        return bytes;
    }
}
