/*
 * Checks that effects and music render to repeatable samples of the expected length and loudness,
 * and that note names turn into the right pitch. Songs are built through the JSON reader, so its
 * step and note parsing is exercised along with the synthesizer.
 */
using Lanternfield.Engine;

namespace Lanternfield.Engine.Tests.Audio;

public class SynthesizerTests
{
    /// <summary>
    /// Everything but the seed is fixed, so a difference between two renders can come only from the
    /// seed.
    /// </summary>
    private static SoundEffectDefinition Noise(int seed) => new()
    {
        Wave = Waveform.Noise,
        Frequency = 2000,
        EndFrequency = 300,
        Sustain = 0.1f,
        Decay = 0.1f,
        Seed = seed,
    };

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Noise)]
    public void Same_parameters_give_identical_samples(Waveform wave)
    {
        var d = new SoundEffectDefinition { Wave = wave, Frequency = 300, EndFrequency = 900, VibratoDepth = 1, Attack = 0.01f, Sustain = 0.05f, Decay = 0.1f, Punch = 0.3f };

        var a = Synthesizer.RenderEffect(d);
        var b = Synthesizer.RenderEffect(d);

        Assert.Equal((int)MathF.Ceiling(d.Duration * Synthesizer.DefaultSampleRate), a.Length);
        Assert.True(a.AsSpan().SequenceEqual(b), "renders differ");
        // Guards against two renders that agree merely because both are silent.
        Assert.Contains(a, s => MathF.Abs(s) > 0.1f);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void A_different_seed_gives_different_noise()
    {
        var a = Synthesizer.RenderEffect(Noise(1));
        var b = Synthesizer.RenderEffect(Noise(2));

        Assert.False(a.AsSpan().SequenceEqual(b), "noise ignored the seed");
    }

    [Fact]
    public void Music_renders_at_tempo_and_a_loop_folds_its_last_release_onto_the_start()
    {
        // Three rests and then a note, which puts the only sound in the last step and its release
        // beyond the end of the bar.
        static MusicDefinition Song(bool loop)
        {
            var errors = new List<string>();
            var song = SoundDefinitionReader.ReadMusic(
                "{ \"tempo\": 120, \"stepsPerBeat\": 2, \"loop\": " + (loop ? "true" : "false") + ", " +
                "\"instruments\": { \"a\": { \"wave\": \"square\", \"release\": 0.2 } }, " +
                "\"tracks\": [ { \"instrument\": \"a\", \"notes\": \". . . C5\" } ] }",
                "t.json",
                errors);
            Assert.Empty(errors);
            return song!;
        }

        var looped = Synthesizer.RenderMusic(Song(true), 1000);
        var once = Synthesizer.RenderMusic(Song(false), 1000);

        // Four steps of a quarter second: exactly one second when looping, plus the tail when not.
        Assert.Equal(1000, looped.Length);
        // The 0.2 s release adds 200 samples to the 1000 of the steps; the upper bound allows for
        // rounding.
        Assert.InRange(once.Length, 1200, 1202);
        // The release would fill samples 1000 to 1200, so in the loop it lands on 0 to 200, where
        // the song itself has only a rest.
        Assert.Contains(looped[..150], s => s != 0);
        // The note starts at step 4, sample 750, so nothing may sound before that when the song
        // does not loop.
        Assert.All(once[..700], s => Assert.Equal(0f, s));
        Assert.True(Synthesizer.RenderMusic(Song(true), 1000).AsSpan().SequenceEqual(looped));
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Bb3", 58)]
    [InlineData("G8", 115)]
    public void Note_names_map_to_midi_numbers(string name, int midi)
    {
        // Twelve numbers to an octave, with C4 at 60: Bb3 is 48 + 10 = 58 and G8 is 108 + 7 = 115.
        Assert.True(SoundDefinitionReader.TryParseNote(name, out int value));
        Assert.Equal(midi, value);
    }

    [Fact]
    public void Pitch_of_a_note_is_its_equal_tempered_frequency()
    {
        Assert.Equal(440f, new MusicNote(0, 1, 69).Frequency, 3);
        // Nine semitones below A4: 440 x 2^(-9/12) = 261.626.
        Assert.Equal(261.626f, new MusicNote(0, 1, 60).Frequency, 2);
    }
}
