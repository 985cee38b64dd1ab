/*
 * Feeds small faulty JSON texts to the effect and music readers and checks the messages they add
 * to a caller's error list. A message opens with the file name passed in, then gives the path to
 * the value, or the line when the JSON cannot be parsed.
 */
using Lanternfield.Engine;

namespace Lanternfield.Engine.Tests.Audio;

public class SoundDefinitionReaderTests
{
    [Theory]
    [InlineData("""{ "effects": { "a": { "wave": "sqare" } } }""", "fx.json: effects.a.wave: unknown wave 'sqare'")]
    [InlineData("""{ "effects": { "a": { "volume": 2 } } }""", "fx.json: effects.a.volume: 2 is outside 0..1")]
    [InlineData("""{ "effects": { "a": { "frequncy": 300 } } }""", "fx.json: effects.a.frequncy: unknown key")]
    [InlineData("""{ "effects": { "a": { "sustain": 0, "decay": 0 } } }""", "fx.json: effects.a: attack + sustain + decay must be more than 0")]
    [InlineData("""{ "effects": { "a": { "seed": "x" } } }""", "fx.json: effects.a.seed: expected a whole number")]
    [InlineData("""{ "effects": { "a": { } }""", "fx.json: line ")]
    [InlineData("""{ "sounds": { } }""", "fx.json: expected an object with an \"effects\" object")]
    public void Effect_errors_give_the_file_and_path(string json, string expected)
    {
        var errors = new List<string>();
        // Problems go into the list rather than being thrown, even for text that is not valid
        // JSON. Only the start of a message is compared, so details may follow it, and other
        // errors may stand beside it.
        SoundDefinitionReader.ReadEffects(json, "fx.json", errors);

        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Two ways of counting meet in these messages: tracks are numbered from 0 and note steps from
    /// 1, so H4 in "C4 H4" is at step 2 of tracks[0].
    /// </summary>
    [Theory]
    [InlineData("""{ "instruments": { "a": {} }, "tracks": [ { "instrument": "b", "notes": "C4" } ] }""", "m.json: tracks[0].instrument: unknown instrument 'b'")]
    [InlineData("""{ "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "C4 H4" } ] }""", "m.json: tracks[0].notes: 'H4' at step 2 is not a note")]
    [InlineData("""{ "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "- C4" } ] }""", "m.json: tracks[0].notes: '-' at step 1 holds nothing")]
    [InlineData("""{ "instruments": { "a": {} } }""", "m.json: tracks: missing")]
    [InlineData("""{ "tempo": 1000, "instruments": { "a": {} }, "tracks": [ { "instrument": "a", "notes": "C4" } ] }""", "m.json: tempo: 1000 is outside 20..400")]
    [InlineData("""{ "instruments": { "a": { "wave": 3 } }, "tracks": [ { "instrument": "a", "notes": "C4" } ] }""", "m.json: instruments.a.wave: expected a string")]
    public void Music_errors_give_the_file_and_path(string json, string expected)
    {
        var errors = new List<string>();
        var m = SoundDefinitionReader.ReadMusic(json, "m.json", errors);

        // One error is enough to get no music at all, even when only the tempo is out of range and
        // the notes are good.
        Assert.Null(m);
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }
}
