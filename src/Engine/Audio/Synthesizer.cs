/*
 * Turns a sound definition into a finished array of float samples held within -1 to 1. An effect
 * is one oscillator run over the whole duration, with pitch and loudness worked out afresh for
 * each sample. A song is split by track: RenderTrack adds its notes into a buffer of the song's
 * full length, with a new oscillator and envelope per note, and RenderMusic sums and clamps the
 * buffers. An oscillator carries its phase and noise state along, so Next must be called once per
 * sample, in time order.
 */
namespace Lanternfield.Engine;

/// <summary>
/// Our chip-style synthesizer: renders effects from parameters and songs from note patterns. Pure
/// arithmetic with a seeded noise source, so a definition always renders to the same samples.
/// </summary>
public static class Synthesizer
{
    public const int DefaultSampleRate = 22050;

    public static float[] RenderEffect(SoundEffectDefinition d, int sampleRate = DefaultSampleRate)
    {
        int count = Math.Max(1, (int)MathF.Ceiling(d.Duration * sampleRate));
        var samples = new float[count];
        var osc = new Oscillator(d.Wave, d.Duty, d.Seed);
        float start = Math.Max(1f, d.Frequency);
        // An end frequency of 0 or less means no slide: the ratio below becomes 1 and the pitch
        // stays at start.
        float end = d.EndFrequency > 0 ? d.EndFrequency : start;
        float slide = d.SlideTime > 0 ? d.SlideTime : Math.Max(d.Duration, 1e-4f);
        float dt = 1f / sampleRate;
        for (int i = 0; i < count; i++)
        {
            float t = i * dt;
            // Slide and arpeggio start over every RepeatTime; vibrato and loudness keep following
            // t.
            float pt = d.RepeatTime > 0 ? t % d.RepeatTime : t;

            // Exponential slide sounds even across octaves.
            float k = Math.Min(1f, pt / slide);
            // From 200 to 800 Hz, halfway (k = 0.5) gives 400, one octave from each end.
            float freq = start * MathF.Pow(end / start, k);
            if (d.ArpeggioTime > 0 && pt >= d.ArpeggioTime)
            {
                freq *= d.ArpeggioFactor;
            }

            if (d.VibratoDepth != 0)
            {
                freq *= MathF.Pow(2f, d.VibratoDepth * MathF.Sin(2f * MathF.PI * d.VibratoRate * t) / 12f);
            }

            float env;
            if (t < d.Attack)
            {
                env = t / d.Attack;
            }
            else if (t < d.Attack + d.Sustain)
            {
                // Punch 0.5 starts the sustain at 1.5 and falls to 1 at its end. A zero Sustain
                // never gets here, so the division holds.
                env = 1f + (d.Punch * (1f - ((t - d.Attack) / d.Sustain)));
            }
            else
            {
                env = d.Decay > 0 ? Math.Max(0f, 1f - ((t - d.Attack - d.Sustain) / d.Decay)) : 0f;
            }

            samples[i] = Math.Clamp(osc.Next(freq, dt) * env * d.Volume, -1f, 1f);
        }

        return samples;
    }

    public static float[] RenderMusic(MusicDefinition m, int sampleRate = DefaultSampleRate)
    {
        float step = m.StepSeconds;
        int lengthSteps = Math.Max(1, m.LengthSteps);
        int songSamples = (int)MathF.Round(lengthSteps * step * sampleRate);
        float longestRelease = 0;
        foreach (var t in m.Tracks)
        {
            longestRelease = Math.Max(longestRelease, t.Instrument.Release);
        }

        // A jingle keeps its last release tail; a loop folds it back onto its start.
        int total = m.Loop ? songSamples : songSamples + (int)MathF.Ceiling(longestRelease * sampleRate) + 1;
        // Each track renders on its own core into its own buffer; the buffers are then summed in
        // track order, so a song costs about as long as its longest track.
        var tracks = m.Tracks;
        var parts = new float[tracks.Count][];
        // Each worker writes only its own slot, and the call returns once all are filled. The
        // minimum length of 1 keeps the wrap in RenderTrack from dividing by zero.
        Parallel.For(0, tracks.Count, k => parts[k] = RenderTrack(m, tracks[k], lengthSteps, step, sampleRate, Math.Max(1, total)));
        // The first track's buffer doubles as the mix, so summing starts at track 1; a song
        // without tracks gives silence.
        var mix = parts.Length > 0 && parts[0] != null ? parts[0] : new float[Math.Max(1, total)];
        for (int k = 1; k < parts.Length; k++)
        {
            var part = parts[k];
            for (int i = 0; i < mix.Length; i++)
            {
                mix[i] += part[i];
            }
        }

        for (int i = 0; i < mix.Length; i++)
        {
            // Clamped only after the sum, so loud tracks that partly cancel are not clipped one by
            // one.
            mix[i] = Math.Clamp(mix[i], -1f, 1f);
        }

        return mix;
    }

    private static float[] RenderTrack(MusicDefinition m, MusicTrack track, int lengthSteps, float step, int sampleRate, int total)
    {
        var mix = new float[total];
        float dt = 1f / sampleRate;
        // A pattern of no steps would never advance the loop below.
        if (track.Steps <= 0)
        {
            return mix;
        }

        var ins = track.Instrument;
        for (int start = 0; start < lengthSteps; start += track.Steps)
        {
            foreach (var note in track.Notes)
            {
                int noteStep = start + note.Step;
                // The last repeat may be cut: with 16 steps and a 6-step pattern, repeats start at
                // 0, 6 and 12, and the third drops notes from step 4 on.
                if (noteStep >= lengthSteps)
                {
                    continue;
                }

                // A note is held no further than the song's end; only its release runs past it.
                float gate = Math.Min(note.Steps, lengthSteps - noteStep) * step;
                int first = (int)MathF.Round(noteStep * step * sampleRate);
                int n = (int)MathF.Ceiling((gate + ins.Release) * sampleRate);
                // Adding the step to the seed varies the noise from note to note, yet keeps it
                // repeatable.
                var osc = new Oscillator(ins.Wave, ins.Duty, ins.Seed + noteStep);
                float baseFreq = note.Frequency;
                for (int i = 0; i < n; i++)
                {
                    float t = i * dt;
                    float freq = baseFreq;
                    if (ins.PitchDrop != 0)
                    {
                        freq *= MathF.Pow(2f, -ins.PitchDrop * Math.Min(1f, t / Math.Max(gate, 1e-3f)) / 12f);
                    }

                    if (ins.VibratoDepth != 0)
                    {
                        freq *= MathF.Pow(2f, ins.VibratoDepth * MathF.Sin(2f * MathF.PI * ins.VibratoRate * t) / 12f);
                    }

                    float v = osc.Next(freq, dt) * Envelope(ins, t, gate) * ins.Volume * m.Volume;
                    int index = first + i;
                    if (index >= mix.Length)
                    {
                        if (!m.Loop)
                        {
                            break;
                        }

                        // The remainder also handles a tail longer than the whole loop, which
                        // wraps more than once.
                        index %= mix.Length;
                    }

                    mix[index] += v;
                }
            }
        }

        return mix;
    }

    /// <summary>
    /// The level freezes at the gate and the release fades from there: with Attack 0.1 and gate
    /// 0.05, the fade starts at 0.5.
    /// </summary>
    private static float Envelope(Instrument ins, float t, float gate)
    {
        float level;
        float held = Math.Min(t, gate);
        if (held < ins.Attack)
        {
            level = held / ins.Attack;
        }
        else if (held < ins.Attack + ins.Decay)
        {
            level = 1f - ((1f - ins.SustainLevel) * ((held - ins.Attack) / ins.Decay));
        }
        else
        {
            level = ins.SustainLevel;
        }

        if (t > gate)
        {
            level *= ins.Release > 0 ? Math.Max(0f, 1f - ((t - gate) / ins.Release)) : 0f;
        }

        return level;
    }

    /// <summary>
    /// A mutable struct: a copy would advance separately, so keep it in one local variable.
    /// </summary>
    private struct Oscillator
    {
        private readonly Waveform wave;
        private readonly float duty;
        private uint noiseState;
        private float phase;
        private float noiseValue;

        public Oscillator(Waveform wave, float duty, int seed)
        {
            this.wave = wave;
            this.duty = Math.Clamp(duty, 0.01f, 0.99f);
            noiseState = (uint)seed * 2654435761u;
            // Xorshift never leaves zero, which seed 0 would give.
            if (noiseState == 0)
            {
                noiseState = 0x9E3779B9u;
            }

            phase = 0;
            noiseValue = 0;
            noiseValue = NextNoise();
        }

        public float Next(float freq, float dt)
        {
            float value = wave switch
            {
                Waveform.Square => phase < duty ? 1f : -1f,
                Waveform.Saw => (2f * phase) - 1f,
                Waveform.Triangle => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase),
                Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
                _ => noiseValue,
            };

            // Noise changes value twice per cycle, which gives it a pitch.
            float step = freq * dt * (wave == Waveform.Noise ? 2f : 1f);
            phase += step;
            // A loop, since a step above 1 can pass several cycles in one sample.
            while (phase >= 1f)
            {
                phase -= 1f;
                if (wave == Waveform.Noise)
                {
                    noiseValue = NextNoise();
                }
            }

            return value;
        }

        private float NextNoise()
        {
            // xorshift32
            noiseState ^= noiseState << 13;
            noiseState ^= noiseState >> 17;
            noiseState ^= noiseState << 5;
            // The low 24 bits, scaled to run from -1 to just under 1.
            return ((noiseState & 0xFFFFFF) / (float)0x800000) - 1f;
        }
    }
}
