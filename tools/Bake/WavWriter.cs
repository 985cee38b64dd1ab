using Lanternfield.Engine;

namespace Lanternfield.Bake;

/// <summary>Writes clips as 16-bit mono WAV files so the sounds can be listened to outside the game.</summary>
public static class WavWriter
{
    public static void Write(AudioClip clip, string path)
    {
        byte[] pcm = clip.ToPcm16();
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length);
        w.Write(pcm);
    }
}
