/*
 * Turns the JSON parts of an animation file into parameters, states, tracks, transitions and
 * conditions. Parse calls ReadParameter, ReadState and ReadTransition once per entry, and in that
 * order, because transitions are resolved against the states and parameters already read.
 * ReadState hands its tracks to ReadTrack, and ReadTransition hands its condition strings to
 * ParseCondition. Problems go to the shared err callback instead of being thrown, so reading can
 * go on and gather more of them. A null result means the entry was refused and an error was
 * reported; Parse throws if the callback was used at all.
 */
using System.Globalization;
using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>Reading a controller file: its parameters, states, tracks, transitions and conditions.</summary>
public sealed partial class AnimatorController
{
    /// <summary>
    /// Accepts a short form, "speed": "float", and a long form, "speed": { "type": "float",
    /// "default": 1.5 }. Null is returned only when the type can't be told. A bad default is
    /// reported but the parameter is still returned, so conditions that name it don't raise
    /// follow-up errors; the recorded error is enough for Parse to reject the file.
    /// </summary>
    private static AnimatorParameter? ReadParameter(JsonProperty p, string path, Action<string, string> err)
    {
        string? typeName = null;
        // The default is held as raw JSON until the loop ends, because whether it fits depends on
        // the type and the two keys may come in either order.
        JsonElement? def = null;
        if (p.Value.ValueKind == JsonValueKind.String)
        {
            typeName = p.Value.GetString();
        }
        else if (p.Value.ValueKind == JsonValueKind.Object)
        {
            foreach (var f in p.Value.EnumerateObject())
            {
                if (f.Name == "type" && f.Value.ValueKind == JsonValueKind.String)
                {
                    typeName = f.Value.GetString();
                }
                else if (f.Name == "default")
                {
                    def = f.Value;
                }
                else
                {
                    err($"{path}.{f.Name}", "unknown key (expected type, default)");
                }
            }
        }

        AnimatorParameterType type;
        switch (typeName)
        {
            case "float": type = AnimatorParameterType.Float; break;
            case "int": type = AnimatorParameterType.Int; break;
            case "bool": type = AnimatorParameterType.Bool; break;
            case "trigger": type = AnimatorParameterType.Trigger; break;
            // Type names are matched exactly, so "Float" ends here, as does a value that is
            // neither a string nor an object. Without a type no default can be checked, hence the
            // early return.
            default:
                err(path, $"type must be float, int, bool or trigger, got {(typeName == null ? p.Value.ToString() : "'" + typeName + "'")}");
                return null;
        }

        float value = 0;
        // Without a default the value stays 0, which is also false for a bool and unset for a
        // trigger. An explicit null in the file still counts as a default and is reported below as
        // not fitting.
        if (def is { } d)
        {
            switch (type)
            {
                case AnimatorParameterType.Bool when d.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    value = d.GetBoolean() ? 1 : 0;
                    break;
                case AnimatorParameterType.Float or AnimatorParameterType.Int when d.ValueKind == JsonValueKind.Number:
                    value = d.GetSingle();
                    // Values are stored as floats whatever the type, so wholeness has to be tested
                    // by hand: 1.5 floors to 1 and is reported, while 3 floors to itself and
                    // passes.
                    if (type == AnimatorParameterType.Int && value != MathF.Floor(value))
                    {
                        err($"{path}.default", "an int parameter needs a whole number");
                    }

                    break;
                // Catches a default of the wrong JSON kind, such as true for a float, and any
                // default on a trigger, since no case above accepts that type.
                default:
                    err($"{path}.default", $"does not fit a {typeName} parameter");
                    break;
            }
        }

        return new AnimatorParameter(p.Name, type, value);
    }

    /// <summary>
    /// Reads one state and keeps going after a bad field, so several faults in it are reported
    /// together. The ok flag remembers that something failed and turns the result into null at the
    /// end; the checks across fields run after the loop, when the key order no longer matters.
    /// </summary>
    private static AnimatorState? ReadState(JsonProperty s, string path, Action<string, string> err)
    {
        if (s.Value.ValueKind != JsonValueKind.Object)
        {
            err(path, "must be an object with frames, fps and loop");
            return null;
        }

        var frames = new List<string>();
        // These values apply when a key is absent: a state with five frames and nothing else loops
        // at 10 frames per second, so one pass lasts 0.5 seconds.
        float fps = 10, speed = 1;
        bool loop = true;
        var events = new List<AnimatorStateEvent>();
        var tracks = new List<AnimatorTrack>();
        bool ok = true;
        foreach (var f in s.Value.EnumerateObject())
        {
            switch (f.Name)
            {
                case "frames" when f.Value.ValueKind == JsonValueKind.Array:
                    foreach (var fr in f.Value.EnumerateArray())
                    {
                        if (fr.ValueKind == JsonValueKind.String && fr.GetString()!.Length > 0)
                        {
                            frames.Add(fr.GetString()!);
                        }
                        else
                        {
                            err($"{path}.frames[{frames.Count}]", "must be a sprite name");
                            ok = false;
                        }
                    }

                    break;
                // Zero is refused here because the frame rate is a divisor in the state's length.
                // Speed, below, does allow 0.
                case "fps" when f.Value.ValueKind == JsonValueKind.Number && f.Value.GetSingle() > 0:
                    fps = f.Value.GetSingle();
                    break;
                case "speed" when f.Value.ValueKind == JsonValueKind.Number && f.Value.GetSingle() >= 0:
                    speed = f.Value.GetSingle();
                    break;
                case "loop" when f.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    loop = f.Value.GetBoolean();
                    break;
                case "events" when f.Value.ValueKind == JsonValueKind.Array:
                    int k = 0;
                    foreach (var e in f.Value.EnumerateArray())
                    {
                        // The order of the tests matters: TryGetProperty throws on an element that
                        // is not an object and TryGetInt32 on one that is not a number, so the
                        // kind is checked first. A frame of 2.5 is a number but no Int32, and so
                        // is reported as malformed.
                        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("frame", out var fe) && fe.ValueKind == JsonValueKind.Number
                            && fe.TryGetInt32(out int frame) && e.TryGetProperty("message", out var me) && me.ValueKind == JsonValueKind.String)
                        {
                            events.Add(new AnimatorStateEvent(frame, me.GetString()!));
                        }
                        else
                        {
                            err($"{path}.events[{k}]", "must be { \"frame\": N, \"message\": \"MethodName\" }");
                            ok = false;
                        }

                        k++;
                    }

                    break;
                case "tracks" when f.Value.ValueKind == JsonValueKind.Object:
                    foreach (var tr in f.Value.EnumerateObject())
                    {
                        var track = ReadTrack(tr, $"{path}.tracks.{tr.Name}", err);
                        if (track == null)
                        {
                            ok = false;
                        }
                        else
                        {
                            tracks.Add(track);
                        }
                    }

                    break;
                // Reached when a known key failed the guard of its own case above, so it must stay
                // below those cases. It tells a wrong value apart from the unknown key handled by
                // the default case.
                case "frames" or "fps" or "speed" or "loop" or "events" or "tracks":
                    err($"{path}.{f.Name}", f.Name switch
                    {
                        "frames" => "must be an array of sprite names",
                        "fps" => "must be a number above 0",
                        "speed" => "must be a number of 0 or more",
                        "loop" => "must be true or false",
                        "tracks" => "must be an object of alpha, x, y or scale: [[seconds, value], ...]",
                        _ => "must be an array",
                    });
                    ok = false;
                    break;
                default:
                    err($"{path}.{f.Name}", "unknown key (expected frames, fps, loop, speed, events, tracks)");
                    ok = false;
                    break;
            }
        }

        // A state with tracks alone is valid. The ok test avoids a second message when the frames
        // or tracks were given but refused.
        if (frames.Count == 0 && tracks.Count == 0 && ok)
        {
            err($"{path}.frames", "a state needs at least one frame or a track");
            ok = false;
        }

        // Runs after the loop because "events" may stand before "frames" in the file. With four
        // frames, events on frames 0 to 3 pass and frame 4 is refused; a state that has only
        // tracks has no frames, so any event on it is refused.
        foreach (var e in events)
        {
            if (e.Frame < 0 || e.Frame >= frames.Count)
            {
                err($"{path}.events", $"frame {e.Frame} is outside the state's {frames.Count} frames");
                ok = false;
            }
        }

        return ok ? new AnimatorState(s.Name, frames.ToArray(), fps, loop, speed, events.ToArray(), tracks.ToArray()) : null;
    }

    /// <summary>
    /// Builds the parallel arrays of times and values that AnimatorTrack samples. It stops at the
    /// first bad key, so a track reports one problem at a time, unlike the reader of the whole
    /// state.
    /// </summary>
    private static AnimatorTrack? ReadTrack(JsonProperty tr, string path, Action<string, string> err)
    {
        AnimatorTrackTarget? target = tr.Name switch
        {
            "alpha" => AnimatorTrackTarget.Alpha,
            "x" => AnimatorTrackTarget.X,
            "y" => AnimatorTrackTarget.Y,
            "scale" => AnimatorTrackTarget.Scale,
            _ => null,
        };
        if (target == null)
        {
            err(path, "unknown track (expected alpha, x, y or scale)");
            return null;
        }

        var times = new List<float>();
        var values = new List<float>();
        if (tr.Value.ValueKind == JsonValueKind.Array)
        {
            int k = 0;
            foreach (var key in tr.Value.EnumerateArray())
            {
                // GetArrayLength throws on anything but an array, so the kind comes first; the
                // length test then makes both index accesses valid.
                if (key.ValueKind == JsonValueKind.Array && key.GetArrayLength() == 2
                    && key[0].ValueKind == JsonValueKind.Number && key[1].ValueKind == JsonValueKind.Number)
                {
                    float t = key[0].GetSingle();
                    // Sampling walks the keys forward and needs times that don't decrease. Equal
                    // times are allowed and make a jump: with keys [0, 0], [1, 1], [1, 5] the
                    // value is 0.5 at 0.5 seconds, nears 1 just before 1 second, and is 5 from
                    // there on.
                    if (t < 0 || (times.Count > 0 && t < times[^1]))
                    {
                        err($"{path}[{k}]", "key times must be 0 or more and in order");
                        return null;
                    }

                    times.Add(t);
                    values.Add(key[1].GetSingle());
                }
                else
                {
                    err($"{path}[{k}]", "a key is [seconds, value]");
                    return null;
                }

                k++;
            }
        }

        // Covers both an empty array and a value that is no array at all. At least one key is
        // required because AnimatorTrack reads the first and last time without checking the
        // length.
        if (times.Count == 0)
        {
            err(path, "needs keys: [[seconds, value], ...]");
            return null;
        }

        return new AnimatorTrack(target.Value, times.ToArray(), values.ToArray());
    }

    /// <summary>
    /// Resolves state and parameter names to indexes, so a finished transition holds no names. The
    /// states and parameters must be complete before the call, and the indexes are positions in the
    /// lists that Parse later passes to the controller. Like ReadState, it reports what it finds
    /// and returns null at the end if ok was cleared.
    /// </summary>
    private static AnimatorTransition? ReadTransition(
        JsonElement t,
        string path,
        Dictionary<string, int> states,
        List<AnimatorParameter> parameters,
        Dictionary<string, AnimatorParameter> byName,
        Action<string, string> err)
    {
        if (t.ValueKind != JsonValueKind.Object)
        {
            err(path, "must be an object with from, to and when or exitTime");
            return null;
        }

        bool ok = true;
        int[]? from = null;
        // Minus one marks a target not yet given; real indexes start at 0.
        int to = -1;
        float? exitTime = null;
        bool toSelf = false;
        var conditions = new List<AnimatorCondition>();
        // Needed because a null from already means "any state", so it can't also show that the key
        // was absent.
        bool hasFrom = false;

        // Looks up a state name and, on failure, reports it, clears ok and returns -1. That -1
        // can't reach a finished transition, because ok decides the result.
        int State(JsonElement e, string where)
        {
            if (e.ValueKind == JsonValueKind.String && states.TryGetValue(e.GetString()!, out int i))
            {
                return i;
            }

            err(where, $"names no state of this file: {e} (states: {string.Join(", ", states.Keys)})");
            ok = false;
            return -1;
        }

        foreach (var f in t.EnumerateObject())
        {
            string at = $"{path}.{f.Name}";
            switch (f.Name)
            {
                case "from":
                    hasFrom = true;
                    // Only the plain string has this special meaning. A state that is itself named
                    // "any" can be meant by writing it in an array, ["any"], since array entries
                    // go straight to the name lookup.
                    if (f.Value.ValueKind == JsonValueKind.String && f.Value.GetString() == "any")
                    {
                        from = null;
                    }
                    else if (f.Value.ValueKind == JsonValueKind.Array)
                    {
                        var list = new List<int>();
                        int k = 0;
                        foreach (var e in f.Value.EnumerateArray())
                        {
                            list.Add(State(e, $"{at}[{k++}]"));
                        }

                        from = list.ToArray();
                    }
                    else
                    {
                        from = new[] { State(f.Value, at) };
                    }

                    break;
                case "to":
                    to = State(f.Value, at);
                    break;
                case "exitTime" when f.Value.ValueKind == JsonValueKind.Number && f.Value.GetSingle() >= 0:
                    exitTime = f.Value.GetSingle();
                    break;
                case "canTransitionToSelf" when f.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    toSelf = f.Value.GetBoolean();
                    break;
                case "when" when f.Value.ValueKind == JsonValueKind.Array:
                    int c = 0;
                    foreach (var e in f.Value.EnumerateArray())
                    {
                        string? why = null;
                        // The reason is set only when the text is parsed; for an entry that is not
                        // a string it stays null and the message below uses a fixed text.
                        // ParseCondition fills it in on each path that returns null, which the
                        // null-forgiving use below relies on.
                        var cond = e.ValueKind == JsonValueKind.String ? ParseCondition(e.GetString()!, byName, parameters, out why) : null;
                        if (cond == null)
                        {
                            err($"{at}[{c}]", e.ValueKind == JsonValueKind.String ? why! : "a condition is a string such as \"isGrounded\", \"!isGrounded\" or \"speed > 0.1\"");
                            ok = false;
                        }
                        else
                        {
                            conditions.Add(cond.Value);
                        }

                        c++;
                    }

                    break;
                // This case and the two after it catch known keys whose value failed the guard
                // above, so they must come after the guarded cases.
                case "exitTime":
                    err(at, "must be a number of 0 or more (passes through the state)");
                    ok = false;
                    break;
                case "canTransitionToSelf":
                    err(at, "must be true or false");
                    ok = false;
                    break;
                case "when":
                    err(at, "must be an array of conditions");
                    ok = false;
                    break;
                default:
                    err(at, "unknown key (expected from, to, when, exitTime, canTransitionToSelf)");
                    ok = false;
                    break;
            }
        }

        if (!hasFrom)
        {
            err($"{path}.from", "missing: a state name, an array of them, or \"any\"");
            ok = false;
        }

        // An unknown target has already cleared ok in the lookup, so testing ok keeps it from
        // being reported a second time as missing.
        if (to < 0 && ok)
        {
            err($"{path}.to", "missing: the state to go to");
            ok = false;
        }

        // An empty "when" array counts as no conditions. An exit time alone is enough, as in a
        // clip that moves on after one pass with "exitTime": 1.
        if (ok && conditions.Count == 0 && exitTime == null)
        {
            err(path, "needs conditions (when) or an exit time, or it would fire at once every frame");
            ok = false;
        }

        return ok ? new AnimatorTransition(from, to, conditions.ToArray(), exitTime, toSelf) : null;
    }

    /// <summary>"name" (bool true or trigger set), "!name" (bool false), or "name OP number" with OP one of &gt; &lt; == !=.</summary>
    private static AnimatorCondition? ParseCondition(string text, Dictionary<string, AnimatorParameter> byName, List<AnimatorParameter> parameters, out string? why)
    {
        why = null;
        // Only spaces separate the parts, so "speed > 0.1" gives three, while "speed>0.1" gives
        // one and is looked up as a parameter of that whole name. Repeated spaces do no harm, as
        // empty parts are dropped.
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        AnimatorParameter? Find(string n)
        {
            if (byName.TryGetValue(n, out var p))
            {
                return p;
            }

            return null;
        }

        if (parts.Length == 1)
        {
            bool not = parts[0].StartsWith('!');
            string n = not ? parts[0][1..] : parts[0];
            var p = Find(n);
            if (p == null)
            {
                why = $"'{n}' is not a parameter of this file";
                return null;
            }

            // The order of the checks leaves only bools and triggers for the result below, and a
            // trigger only without the "!".
            if (p.Type == AnimatorParameterType.Trigger && not)
            {
                why = $"a trigger ('{n}') can only be tested as set";
                return null;
            }

            if (p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int)
            {
                why = $"'{n}' is a {p.Type.ToString().ToLowerInvariant()}: compare it, as in \"{n} > 0\"";
                return null;
            }

            // The threshold is 0 because these two modes ignore it and compare the value with
            // zero. IndexOf compares records by value, and its result is the position the
            // condition keeps.
            return new AnimatorCondition(parameters.IndexOf(p), not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If, 0);
        }

        if (parts.Length == 3)
        {
            var p = Find(parts[0]);
            if (p == null)
            {
                why = $"'{parts[0]}' is not a parameter of this file";
                return null;
            }

            if (p.Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
            {
                why = $"'{parts[0]}' is a {p.Type.ToString().ToLowerInvariant()}: test it as \"{parts[0]}\" or \"!{parts[0]}\"";
                return null;
            }

            // The invariant culture makes "0.1" read the same on a machine whose decimal separator
            // is a comma. Exponents such as "1e-3" are accepted, thousands separators are not.
            if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            {
                why = $"'{parts[2]}' is not a number";
                return null;
            }

            AnimatorConditionMode? mode = parts[1] switch
            {
                ">" => AnimatorConditionMode.Greater,
                "<" => AnimatorConditionMode.Less,
                "==" => AnimatorConditionMode.Equals,
                "!=" => AnimatorConditionMode.NotEqual,
                _ => null,
            };
            if (mode == null)
            {
                why = $"'{parts[1]}' is not a comparison (use >, <, == or !=)";
                return null;
            }

            // The "or" belongs to the pattern, so this refuses both == and != for a float and lets
            // them through for an int. The test behind those modes is exact, and a float that is
            // computed step by step may never land on the threshold.
            if (p.Type == AnimatorParameterType.Float && mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual)
            {
                why = $"'{parts[0]}' is a float: compare it with > or <";
                return null;
            }

            return new AnimatorCondition(parameters.IndexOf(p), mode.Value, v);
        }

        // Reached with no parts, two, or more than three: an empty text, "! isGrounded" with a
        // space after the mark, or "speed > 0.1 now".
        why = $"cannot read condition \"{text}\" (write \"name\", \"!name\" or \"name > 0.1\", with spaces around the comparison)";
        return null;
    }
}
