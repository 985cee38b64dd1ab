using Lanternfield.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Lanternfield.Desktop;

/// <summary>
/// Plays the mixer's voices on the sound device: a new voice id starts an instance, a missing one
/// stops it, volume, pitch, looping and pause follow each frame. The mixer caps voices well under
/// OpenAL's limit. Where there is no sound device, one warning and the game runs silent.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, SoundEffectInstance> playing = new();
    private readonly HashSet<long> seen = new();
    private readonly List<long> ended = new();
    private bool silent;

    public AudioPlayer(bool muted) => silent = muted;

    /// <summary>Whether sound goes nowhere (muted or no device).</summary>
    public bool Silent => silent;

    public void Update(AudioMixer mixer)
    {
        if (silent)
        {
            return;
        }

        try
        {
            Mirror(mixer);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            Log.Warning($"no sound device ({e.GetType().Name}); the game runs silent");
            silent = true;
            Dispose();
        }
    }

    private void Mirror(AudioMixer mixer)
    {
        seen.Clear();
        var voices = mixer.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            seen.Add(v.Id);
            if (!playing.TryGetValue(v.Id, out var inst))
            {
                if (!effects.TryGetValue(v.Clip, out var fx))
                {
                    fx = new SoundEffect(v.Clip.ToPcm16(), v.Clip.SampleRate, AudioChannels.Mono);
                    effects.Add(v.Clip, fx);
                }

                inst = fx.CreateInstance();
                inst.IsLooped = v.Loop;
                Apply(inst, v);
                if (!v.Paused)
                {
                    inst.Play();
                }

                playing.Add(v.Id, inst);
                continue;
            }

            Apply(inst, v);
            if (v.Paused && inst.State == SoundState.Playing)
            {
                inst.Pause();
            }
            else if (!v.Paused && inst.State == SoundState.Paused)
            {
                inst.Resume();
            }
        }

        ended.Clear();
        foreach (var id in playing.Keys)
        {
            if (!seen.Contains(id))
            {
                ended.Add(id);
            }
        }

        for (int i = 0; i < ended.Count; i++)
        {
            var inst = playing[ended[i]];
            inst.Stop();
            inst.Dispose();
            playing.Remove(ended[i]);
        }
    }

    private static void Apply(SoundEffectInstance inst, AudioVoice v)
    {
        inst.Volume = Math.Clamp(v.Volume, 0f, 1f);

        // MonoGame's pitch is in octaves from -1 to 1; the voice's is a speed factor.
        inst.Pitch = Math.Clamp(MathF.Log2(MathF.Max(v.Pitch, 0.01f)), -1f, 1f);
    }

    public void Dispose()
    {
        foreach (var inst in playing.Values)
        {
            try
            {
                inst.Stop();
                inst.Dispose();
            }
            catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or ObjectDisposedException)
            {
                // The device is gone already; nothing left to stop.
            }
        }

        playing.Clear();
        foreach (var fx in effects.Values)
        {
            fx.Dispose();
        }

        effects.Clear();
    }
}
