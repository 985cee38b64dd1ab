/*
 * Holds a loaded animation state machine and builds it from JSON. Load reads the file and derives
 * the name, Parse checks the text and collects errors through the readers in the other half of the
 * class, and the constructor then builds the name lookups and the per-state transition lists.
 * Parse throws one ContentException with the collected problems before anything is constructed, so
 * a controller it returns has at least one state and a valid default state. After construction
 * only the set of warning keys changes, and it is guarded by a lock.
 */
using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>
/// A state machine of sprite-frame clips, shared by every animator that uses it. Read from
/// content/animations/NAME.anim.json (format in content/animations/README.md); every problem in
/// a file is reported at once with the file and the path, and nothing of a bad file is used.
/// </summary>
public sealed partial class AnimatorController
{
    public const string Extension = ".anim.json";

    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys already warned about; it also serves as the lock object for ShouldWarn and only ever
    /// grows.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps the arrays it is given without copying or checking them. The lookups and
    /// TransitionsFrom are computed here once, so changing an array afterwards would leave them out
    /// of step.
    /// </summary>
    public AnimatorController(string name, AnimatorParameter[] parameters, AnimatorState[] states, AnimatorTransition[] transitions, int defaultState)
    {
        Name = name;
        Parameters = parameters;
        States = states;
        Transitions = transitions;
        DefaultState = defaultState;
        // If a name occurs twice, the later index wins.
        for (int i = 0; i < parameters.Length; i++)
        {
            parameterIndex[parameters[i].Name] = i;
        }

        for (int i = 0; i < states.Length; i++)
        {
            stateIndex[states[i].Name] = i;
        }

        // Per state, the transitions that may leave it, in file order: an animator tests only these.
        TransitionsFrom = new AnimatorTransition[states.Length][];
        // One list is reused for all states; ToArray copies it out before the next Clear.
        var from = new List<AnimatorTransition>();
        for (int s = 0; s < states.Length; s++)
        {
            from.Clear();
            for (int i = 0; i < transitions.Length; i++)
            {
                var t = transitions[i];
                // A transition back into the same state is dropped unless it allows that. With
                // three states, an "any" transition to state 2 lands in the lists of 0 and 1 but
                // not of 2, so it can't keep restarting state 2 while its conditions hold.
                if (t.AppliesFrom(s) && (t.To != s || t.CanTransitionToSelf))
                {
                    from.Add(t);
                }
            }

            TransitionsFrom[s] = from.Count == 0 ? Array.Empty<AnimatorTransition>() : from.ToArray();
        }
    }

    public string Name { get; }

    public AnimatorParameter[] Parameters { get; }

    public AnimatorState[] States { get; }

    /// <summary>In file order; the first that can fire does.</summary>
    public AnimatorTransition[] Transitions { get; }

    public int DefaultState { get; }

    /// <summary>For each state (by index), the transitions that may leave it, in file order.</summary>
    internal AnimatorTransition[][] TransitionsFrom { get; }

    /// <summary>
    /// Names are compared by exact case; -1 means there is no such parameter, so check it before
    /// using it as an index.
    /// </summary>
    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public int StateIndex(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>True the first time a warning key comes up for this controller, so each mistake is logged once.</summary>
    internal bool ShouldWarn(string key)
    {
        // HashSet is not made for concurrent writes, and the controller is shared; the lock makes
        // the test and the insertion one step, so just one caller gets true for a key.
        lock (warned)
        {
            return warned.Add(key);
        }
    }

    /// <summary>
    /// The display path replaces the real one in messages only. A missing file is reported as a
    /// ContentException, like bad content, so callers can handle both the same way.
    /// </summary>
    public static AnimatorController Load(string path, string? displayPath = null)
    {
        string shown = displayPath ?? path;
        if (!File.Exists(path))
        {
            throw new ContentException($"{shown}: animation file does not exist");
        }

        string name = Path.GetFileName(path);
        // The extension has two parts, so it is cut by length: "hero.anim.json" becomes "hero",
        // where GetFileNameWithoutExtension would leave "hero.anim". That call serves other names,
        // such as "hero.json".
        name = name.EndsWith(Extension, StringComparison.Ordinal) ? name[..^Extension.Length] : Path.GetFileNameWithoutExtension(name);
        return Parse(ContentText.Read(path, shown), shown, name);
    }

    /// <summary>Reads a controller from its JSON text; <paramref name="fileName"/> appears in the error lines.</summary>
    public static AnimatorController Parse(string json, string fileName, string name)
    {
        var errors = new List<string>();
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are allowed, which strict JSON forbids.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, so one is added to match what an editor shows. Broken
            // syntax ends the reading here, as there is nothing further to check.
            throw new ContentException($"{fileName}: not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message}");
        }

        // The elements read below are valid only while the document is open. The finished objects
        // hold strings, numbers and bools, so they outlive it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException($"{fileName}: the file must hold one JSON object");
            }

            void Err(string path, string what) => errors.Add($"{fileName}: {path}: {what}");

            foreach (var p in root.EnumerateObject())
            {
                // "name" is accepted but not read; the controller's name comes from the argument.
                if (p.Name is not ("parameters" or "states" or "defaultState" or "transitions" or "name"))
                {
                    Err(p.Name, "unknown key (expected parameters, states, defaultState, transitions)");
                }
            }

            // parameters
            var parameters = new List<AnimatorParameter>();
            // Filled together with the list: conditions find a parameter by name here and take its
            // index from the list.
            var paramByName = new Dictionary<string, AnimatorParameter>(StringComparer.Ordinal);
            if (root.TryGetProperty("parameters", out var ps))
            {
                if (ps.ValueKind != JsonValueKind.Object)
                {
                    Err("parameters", "must be an object of name: type");
                }
                else
                {
                    foreach (var p in ps.EnumerateObject())
                    {
                        var param = ReadParameter(p, $"parameters.{p.Name}", Err);
                        if (param != null)
                        {
                            parameters.Add(param);
                            paramByName[param.Name] = param;
                        }
                    }
                }
            }

            // states
            var states = new List<AnimatorState>();
            var stateNames = new Dictionary<string, int>(StringComparer.Ordinal);
            if (!root.TryGetProperty("states", out var ss) || ss.ValueKind != JsonValueKind.Object)
            {
                Err("states", "missing: an object of state name: { frames, fps, loop }");
            }
            else
            {
                foreach (var s in ss.EnumerateObject())
                {
                    var state = ReadState(s, $"states.{s.Name}", Err);
                    if (state != null)
                    {
                        // The index is taken before the state is added, so it equals the state's
                        // position in the list. A refused state gets no entry, and transitions
                        // naming it are then reported too.
                        stateNames[state.Name] = states.Count;
                        states.Add(state);
                    }
                }

                // Reported only when nothing else was, since a list left empty by refused states
                // already has its errors.
                if (states.Count == 0 && errors.Count == 0)
                {
                    Err("states", "has no states");
                }
            }

            // The first state in the file is the default unless "defaultState" names another. The
            // -1 never reaches a controller, because having no states always leaves an error.
            int defaultState = states.Count > 0 ? 0 : -1;
            if (root.TryGetProperty("defaultState", out var ds))
            {
                if (ds.ValueKind != JsonValueKind.String || !stateNames.TryGetValue(ds.GetString()!, out defaultState))
                {
                    Err("defaultState", $"names no state of this file (states: {string.Join(", ", stateNames.Keys)})");
                }
            }

            // transitions
            var transitions = new List<AnimatorTransition>();
            if (root.TryGetProperty("transitions", out var ts))
            {
                if (ts.ValueKind != JsonValueKind.Array)
                {
                    Err("transitions", "must be an array");
                }
                else
                {
                    int i = 0;
                    foreach (var t in ts.EnumerateArray())
                    {
                        // Must follow the parameters and states, which it looks up by name. They
                        // are fetched by key, so the file itself may list the sections in any
                        // order.
                        var tr = ReadTransition(t, $"transitions[{i}]", stateNames, parameters, paramByName, Err);
                        if (tr != null)
                        {
                            transitions.Add(tr);
                        }

                        i++;
                    }
                }
            }

            // The one gate for collected errors: past it the lists are complete and the indexes in
            // the transitions match them.
            if (errors.Count > 0)
            {
                throw new ContentException(errors);
            }

            return new AnimatorController(name, parameters.ToArray(), states.ToArray(), transitions.ToArray(), defaultState);
        }
    }
}
