/*
 * Turns JSON text into sound effect or music definitions and adds each problem to the caller's
 * error list, so one run can report many mistakes. Both entry points parse the text, wrap each
 * JSON object in a Fields helper that checks types and ranges, and copy the values out before the
 * document is disposed. Fields remembers the keys it was asked for, so RejectUnknown has to come
 * after the last read of an object. ReadEffects returns whatever it could read, while ReadMusic
 * returns null as soon as it has added an error. Note patterns go through ParseNotes, which uses
 * TryParseNote for each note name.
 */
using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>
/// Reads sound definitions from JSON (format in content/sound/README.md). Every problem is
/// reported as "file: path: what is wrong"; unknown keys are errors so typos do not pass silently.
/// </summary>
public static class SoundDefinitionReader
{
    /// <summary>
    /// Lets the text hold comments and a comma after the last item, both of which the parser
    /// rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The result can be partial: a broken effect is left out, and an effect with a bad field is
    /// kept with that field's fallback. Callers learn of either only from the error list. Effect
    /// names are case-sensitive.
    /// </summary>
    public static Dictionary<string, SoundEffectDefinition> ReadEffects(string json, string fileName, List<string> errors)
    {
        var result = new Dictionary<string, SoundEffectDefinition>(StringComparer.Ordinal);
        using var doc = Parse(json, fileName, errors);
        if (doc == null)
        {
            return result;
        }

        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("effects", out var effects) || effects.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{fileName}: expected an object with an \"effects\" object of named effects");
            return result;
        }

        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "effects")
            {
                errors.Add($"{fileName}: {p.Name}: unknown key (expected \"effects\")");
            }
        }

        foreach (var e in effects.EnumerateObject())
        {
            // The path prefix makes messages read like "effects.jump.attack". The constructor has
            // already reported a value that is not an object, so the loop only skips it.
            var r = new Fields(fileName, "effects." + e.Name, e.Value, errors);
            if (!r.IsObject)
            {
                continue;
            }

            // A missing key takes its fallback silently; a bad one takes it with an error. For
            // example, a volume of 1.5 is reported and the effect carries on with 0.5.
            var d = new SoundEffectDefinition
            {
                Wave = r.Wave("wave", Waveform.Square),
                Frequency = r.Float("frequency", 440f, 20f, 20000f),
                SlideTime = r.Float("slideTime", 0f, 0f, 10f),
                ArpeggioTime = r.Float("arpeggioTime", 0f, 0f, 10f),
                ArpeggioFactor = r.Float("arpeggioFactor", 1f, 0.05f, 20f),
                RepeatTime = r.Float("repeatTime", 0f, 0f, 10f),
                Attack = r.Float("attack", 0f, 0f, 10f),
                Sustain = r.Float("sustain", 0.1f, 0f, 10f),
                Decay = r.Float("decay", 0.1f, 0f, 10f),
                Punch = r.Float("punch", 0f, 0f, 1f),
                VibratoDepth = r.Float("vibratoDepth", 0f, 0f, 24f),
                VibratoRate = r.Float("vibratoRate", 6f, 0f, 100f),
                Duty = r.Float("duty", 0.5f, 0.01f, 0.99f),
                Volume = r.Float("volume", 0.5f, 0f, 1f),
                Seed = r.Int("seed", 1),
            };
            // Read after the initializer because its fallback is the frequency just read: with
            // frequency 880 and no endFrequency both are 880, so the pitch does not slide. It must
            // stay ahead of RejectUnknown, or the key would be reported as unknown.
            d.EndFrequency = r.Float("endFrequency", d.Frequency, 20f, 20000f);
            r.RejectUnknown();
            // No part can be negative, so this catches only three zeros. Sustain and decay fall
            // back to 0.1 each, so both must be written as 0 to get here.
            if (d.Duration <= 0)
            {
                errors.Add($"{fileName}: effects.{e.Name}: attack + sustain + decay must be more than 0 seconds");
                continue;
            }

            // When a name occurs twice, the later valid effect replaces the earlier one.
            result[e.Name] = d;
        }

        return result;
    }

    /// <summary>
    /// Returns a definition only if this call added no error. It keeps reading after most mistakes
    /// so that they are reported together.
    /// </summary>
    public static MusicDefinition? ReadMusic(string json, string fileName, List<string> errors)
    {
        using var doc = Parse(json, fileName, errors);
        if (doc == null)
        {
            return null;
        }

        // The list may already hold problems from earlier calls, so success is judged by growth
        // from this count, not by an empty list.
        int before = errors.Count;
        var r = new Fields(fileName, "", doc.RootElement, errors);
        if (!r.IsObject)
        {
            return null;
        }

        // The lower limits keep the divisor in StepSeconds at 20 or more, so a step lasts at most
        // 60 / (20 * 1) = 3 seconds.
        var m = new MusicDefinition
        {
            Tempo = r.Float("tempo", 120f, 20f, 400f),
            StepsPerBeat = (int)r.Float("stepsPerBeat", 4f, 1f, 16f),
            Loop = r.Bool("loop", true),
            Volume = r.Float("volume", 1f, 0f, 1f),
        };

        // Filled before the tracks are read, so the order of the two keys in the JSON does not
        // matter. Tracks naming the same instrument share one Instrument object.
        var instruments = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        if (r.Object("instruments") is { } insObj)
        {
            foreach (var p in insObj.EnumerateObject())
            {
                var f = new Fields(fileName, "instruments." + p.Name, p.Value, errors);
                if (!f.IsObject)
                {
                    continue;
                }

                // Stored even when a field was bad, so tracks that use it do not also report an
                // unknown instrument.
                instruments[p.Name] = new Instrument
                {
                    Wave = f.Wave("wave", Waveform.Square),
                    Duty = f.Float("duty", 0.5f, 0.01f, 0.99f),
                    Attack = f.Float("attack", 0.005f, 0f, 10f),
                    Decay = f.Float("decay", 0.1f, 0f, 10f),
                    SustainLevel = f.Float("sustainLevel", 0.6f, 0f, 1f),
                    Release = f.Float("release", 0.05f, 0f, 10f),
                    Volume = f.Float("volume", 0.3f, 0f, 1f),
                    VibratoDepth = f.Float("vibratoDepth", 0f, 0f, 24f),
                    VibratoRate = f.Float("vibratoRate", 5f, 0f, 100f),
                    PitchDrop = f.Float("pitchDrop", 0f, -48f, 48f),
                    Seed = f.Int("seed", 1),
                };
                f.RejectUnknown();
            }
        }
        else
        {
            // Reached for an absent key and for a value of the wrong type, since Object gives null
            // for both.
            errors.Add($"{fileName}: instruments: missing (an object of named instruments)");
        }

        if (r.Array("tracks") is { } tracks)
        {
            int i = 0;
            foreach (var t in tracks.EnumerateArray())
            {
                // The index advances for skipped entries too, so the path matches the position in
                // the array, and i stays 0 only when the array is empty.
                string path = $"tracks[{i++}]";
                var f = new Fields(fileName, path, t, errors);
                if (!f.IsObject)
                {
                    continue;
                }

                string? insName = f.String("instrument");
                string? notes = f.String("notes");
                // Comes before the null check so that a misspelled key is named as well as the
                // missing one it caused.
                f.RejectUnknown();
                if (insName == null || notes == null)
                {
                    errors.Add($"{fileName}: {path}: needs \"instrument\" and \"notes\"");
                    continue;
                }

                if (!instruments.TryGetValue(insName, out var ins))
                {
                    errors.Add($"{fileName}: {path}.instrument: unknown instrument '{insName}' (defined: {string.Join(", ", instruments.Keys)})");
                    continue;
                }

                if (ParseNotes(notes, out var list, out int steps, out string? problem))
                {
                    m.Tracks.Add(new MusicTrack(ins, list, steps));
                }
                else
                {
                    errors.Add($"{fileName}: {path}.notes: {problem}");
                }
            }

            if (i == 0)
            {
                errors.Add($"{fileName}: tracks: no tracks");
            }
        }
        else
        {
            errors.Add($"{fileName}: tracks: missing (an array of {{\"instrument\", \"notes\"}})");
        }

        r.RejectUnknown();
        // The longest track sets the length: 128 steps at tempo 120 with 4 steps a beat are 128 *
        // 0.125 = 16 seconds. The limit is checked only when nothing else failed, because skipped
        // tracks or fallback values would make the figure misleading.
        float seconds = m.LengthSteps * m.StepSeconds;
        if (errors.Count == before && seconds > ContentLimits.MusicSeconds)
        {
            errors.Add($"{fileName}: tracks: the music runs {seconds:0} s ({m.LengthSteps} steps at {m.Tempo} beats a minute); at most {ContentLimits.MusicSeconds:0} s are allowed (the limit of music length)");
        }

        return errors.Count == before ? m : null;
    }

    /// <summary>
    /// Parses a pattern: one token per step, separated by spaces. "C4", "F#3", "Bb5" play a note;
    /// "-" holds the previous note one more step; "." is a rest; "|" marks bars and is ignored.
    /// </summary>
    public static bool ParseNotes(string pattern, out List<MusicNote> notes, out int steps, out string? problem)
    {
        // On failure the out values keep what was parsed before the bad token, so use them only
        // when the result is true.
        notes = new List<MusicNote>();
        steps = 0;
        problem = null;
        // Index of the note that "-" lengthens, or -1 after a rest and at the start. Bars leave it
        // alone, so a hold can cross them: "C4 - | - . E4" gives C4 at step 0 for 3 steps and E4
        // at step 4 for 1, with 5 steps in all.
        int openIndex = -1;
        // A null separator splits on any white space, so tabs and line breaks work too and
        // repeated spaces add no steps.
        foreach (string token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }

            if (token == ".")
            {
                openIndex = -1;
            }
            else if (token == "-")
            {
                if (openIndex < 0)
                {
                    // Steps are counted from 1 in messages, and bars are not counted.
                    problem = $"'-' at step {steps + 1} holds nothing (it must follow a note)";
                    return false;
                }

                var n = notes[openIndex];
                // MusicNote is a value type, so the longer copy has to be written back into the
                // list.
                notes[openIndex] = n with { Steps = n.Steps + 1 };
            }
            else if (TryParseNote(token, out int midi))
            {
                notes.Add(new MusicNote(steps, 1, midi));
                openIndex = notes.Count - 1;
            }
            else
            {
                problem = $"'{token}' at step {steps + 1} is not a note (like C4, F#3, Bb5), '-' (hold), '.' (rest) or '|' (bar)";
                return false;
            }

            steps++;
        }

        // Reached by a pattern with nothing but white space or bars; a parsed track therefore has
        // at least one step.
        if (steps == 0)
        {
            problem = "empty pattern";
            return false;
        }

        return true;
    }

    /// <summary>Note name to MIDI number: C4 = 60, A4 = 69. Octaves 0..8.</summary>
    public static bool TryParseNote(string token, out int midi)
    {
        midi = 0;
        if (token.Length < 2)
        {
            return false;
        }

        // The letter may be in either case, but the flat sign below must be a small b: "bb4" is B
        // flat.
        int semitone = char.ToUpperInvariant(token[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }

        // The length check above guarantees a second character here.
        int pos = 1;
        if (token[pos] == '#')
        {
            semitone++;
            pos++;
        }
        else if (token[pos] == 'b')
        {
            semitone--;
            pos++;
        }

        // Exactly one octave digit must remain. The position test comes first because for "C#" pos
        // is already past the end, and indexing there would throw.
        if (pos != token.Length - 1 || token[pos] < '0' || token[pos] > '8')
        {
            return false;
        }

        // Octave 0 starts at 12, hence the + 1: C4 is (4 + 1) * 12 + 0 = 60. A semitone of -1 or
        // 12 runs into the neighbouring octave as it should: Cb4 is 59 (B3) and B#3 is 60 (C4).
        midi = ((token[pos] - '0' + 1) * 12) + semitone;
        return true;
    }

    /// <summary>
    /// Gives null after reporting malformed JSON. The caller owns the document and must dispose it,
    /// after which its elements can no longer be read.
    /// </summary>
    private static JsonDocument? Parse(string json, string fileName, List<string> errors)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero and may be null, so the message adds 1.
            errors.Add($"{fileName}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Checked access to one JSON object. Each getter records its key through Take, and problems go
    /// straight into the caller's list with the full path.
    /// </summary>
    private sealed class Fields
    {
        private readonly string file;
        private readonly string path;
        private readonly JsonElement element;
        private readonly List<string> errors;
        /// <summary>
        /// Keys asked for so far, present or not; RejectUnknown reports the rest.
        /// </summary>
        private readonly HashSet<string> used = new(StringComparer.Ordinal);

        public Fields(string file, string path, JsonElement element, List<string> errors)
        {
            this.file = file;
            this.path = path;
            this.element = element;
            this.errors = errors;
            IsObject = element.ValueKind == JsonValueKind.Object;
            if (!IsObject)
            {
                errors.Add($"{file}: {Where("")}: expected an object");
            }
        }

        public bool IsObject { get; }

        /// <summary>
        /// Both limits are inclusive and apply to the JSON value, not to the fallback. An explicit
        /// null counts as present and is reported as not a number.
        /// </summary>
        public float Float(string key, float fallback, float min, float max)
        {
            if (!Take(key, out var v))
            {
                return fallback;
            }

            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d))
            {
                errors.Add($"{file}: {Where(key)}: expected a number");
                return fallback;
            }

            if (d < min || d > max)
            {
                errors.Add($"{file}: {Where(key)}: {d} is outside {min}..{max}");
                return fallback;
            }

            return (float)d;
        }

        /// <summary>
        /// A fraction such as 1.5 or a value beyond 32 bits, such as 3000000000, is reported and
        /// replaced by the fallback.
        /// </summary>
        public int Int(string key, int fallback)
        {
            if (!Take(key, out var v))
            {
                return fallback;
            }

            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            {
                errors.Add($"{file}: {Where(key)}: expected a whole number");
                return fallback;
            }

            return i;
        }

        public bool Bool(string key, bool fallback)
        {
            if (!Take(key, out var v))
            {
                return fallback;
            }

            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                errors.Add($"{file}: {Where(key)}: expected true or false");
                return fallback;
            }

            return v.GetBoolean();
        }

        /// <summary>
        /// Null means missing or of the wrong type; only the wrong type adds an error here.
        /// </summary>
        public string? String(string key)
        {
            if (!Take(key, out var v))
            {
                return null;
            }

            if (v.ValueKind != JsonValueKind.String)
            {
                errors.Add($"{file}: {Where(key)}: expected a string");
                return null;
            }

            return v.GetString();
        }

        public Waveform Wave(string key, Waveform fallback)
        {
            string? s = String(key);
            if (s == null)
            {
                return fallback;
            }

            // Compares names instead of using Enum.TryParse, which would also accept numbers as
            // text. A new Waveform member is accepted at once, but the message below lists the
            // names by hand.
            foreach (var w in Enum.GetValues<Waveform>())
            {
                if (string.Equals(w.ToString(), s, StringComparison.OrdinalIgnoreCase))
                {
                    return w;
                }
            }

            errors.Add($"{file}: {Where(key)}: unknown wave '{s}' (expected square, saw, triangle, sine or noise)");
            return fallback;
        }

        /// <summary>
        /// Unlike the scalar getters, this and Array add no error on a wrong type, so the caller
        /// has to report null. The key still counts as used.
        /// </summary>
        public JsonElement? Object(string key) => Take(key, out var v) && v.ValueKind == JsonValueKind.Object ? v : null;

        public JsonElement? Array(string key) => Take(key, out var v) && v.ValueKind == JsonValueKind.Array ? v : null;

        public void RejectUnknown()
        {
            // Enumerating a value that is not an object would throw, and the constructor has
            // already reported it.
            if (!IsObject)
            {
                return;
            }

            foreach (var p in element.EnumerateObject())
            {
                if (!used.Contains(p.Name))
                {
                    errors.Add($"{file}: {Where(p.Name)}: unknown key");
                }
            }
        }

        private bool Take(string key, out JsonElement value)
        {
            // Marked before the lookup, so a key whose value turns out to be bad is not reported
            // as unknown too.
            used.Add(key);
            value = default;
            // The IsObject test must come first, as TryGetProperty throws on other kinds of value.
            return IsObject && element.TryGetProperty(key, out value);
        }

        /// <summary>
        /// An empty path stands for the root and an empty key for the object itself: "tracks[0]"
        /// with "notes" gives "tracks[0].notes", and two empty strings give "(root)".
        /// </summary>
        private string Where(string key) => path.Length == 0 ? (key.Length == 0 ? "(root)" : key) : (key.Length == 0 ? path : path + "." + key);
    }
}
