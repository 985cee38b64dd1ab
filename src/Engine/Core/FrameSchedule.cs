using System.Text;

namespace Lanternfield.Engine;

/// <summary>
/// The frame as data: its phases in order, and in each phase its systems in an order worked out
/// from their names and before/after constraints, never from who registered first. Each phase
/// has the engine's own work at fixed places (Start points, the behaviours' moments, removals)
/// and the systems other layers add (input devices, the UI, physics syncs, animation, drawing).
/// <see cref="Describe"/> prints it the way the README's "The frame" reads.
/// </summary>
public sealed class FrameSchedule
{
    /// <summary>The phases of a frame, in the order they run.</summary>
    public static readonly IReadOnlyList<FramePhase> Phases = new FramePhase[]
    {
        new(FrameStage.Input, "input", "device changes become action phases and UI events"),
        new(FrameStage.Physics, "physics steps", "steps of the fixed physics time (none while the time scale is 0): FixedUpdate, the world step, contact messages"),
        new(FrameStage.Update, "Update", "every enabled behaviour's Update"),
        new(FrameStage.Routines, "routines", "routines waiting for a frame, seconds or a condition resume; due delayed calls run"),
        new(FrameStage.LateUpdate, "LateUpdate", "every enabled behaviour's LateUpdate"),
        new(FrameStage.Removal, "removals", "removals take effect; a loaded scene activates"),
        new(FrameStage.Draw, "draw", "the host's picture and the GUI pass"),
        new(FrameStage.EndOfFrame, "end of frame", "routines waiting for the end of the frame resume; the trace line is written"),
    };

    private readonly Stage[] stages;
    private readonly Stage fixedStep = new("fixed step");

    internal FrameSchedule()
    {
        stages = new Stage[Phases.Count];
        for (int i = 0; i < stages.Length; i++)
        {
            stages[i] = new Stage(Phases[i].Name);
        }
    }

    /// <summary>Engine work that runs before every added system of its phase, in the order given.</summary>
    internal void AddEarly(FrameStage stage, string name, Action run) => stages[(int)stage].Early.Add(new Entry(name, run, null, null));

    /// <summary>Engine work that runs after every added system of its phase.</summary>
    internal void AddLate(FrameStage stage, string name, Action run) => stages[(int)stage].Late.Add(new Entry(name, run, null, null));

    internal void AddFixedEarly(string name, Action run) => fixedStep.Early.Add(new Entry(name, run, null, null));

    internal void AddFixedLate(string name, Action run) => fixedStep.Late.Add(new Entry(name, run, null, null));

    /// <summary>Adds a system to a phase, placed by its name and constraints (names of other systems of the phase).</summary>
    public void Add(FrameStage stage, string name, Action run, string? after = null, string? before = null) => stages[(int)stage].Add(new Entry(name, run, after, before));

    /// <summary>Adds a system to each fixed physics step, after FixedUpdate; it gets the step in seconds.</summary>
    public void AddFixed(string name, Action<float> run, Func<float> step, string? after = null, string? before = null) => fixedStep.Add(new Entry(name, () => run(step()), after, before));

    /// <summary>Takes out every system of the phase that runs <paramref name="run"/>.</summary>
    public void Remove(FrameStage stage, Action run) => stages[(int)stage].Remove(run);

    /// <summary>The names of a phase's systems in the order they run.</summary>
    public IReadOnlyList<string> Order(FrameStage stage) => stages[(int)stage].Names();

    /// <summary>The names of a fixed step's systems in the order they run.</summary>
    public IReadOnlyList<string> FixedOrder() => fixedStep.Names();

    internal void Run(FrameStage stage) => stages[(int)stage].Run();

    internal void RunFixed() => fixedStep.Run();

    /// <summary>The schedule as numbered phases with their systems, one phase a line.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Phases.Count; i++)
        {
            var phase = Phases[i];
            sb.Append(i + 1).Append(". ").Append(phase.Name).Append(": ").Append(phase.Description).Append('\n');
            sb.Append("   systems: ").Append(string.Join(", ", Order(phase.Stage)));
            if (phase.Stage == FrameStage.Physics)
            {
                sb.Append("\n   each fixed step: ").Append(string.Join(", ", FixedOrder()));
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }

    private sealed record Entry(string Name, Action Run, string? After, string? Before);

    private sealed class Stage
    {
        public readonly List<Entry> Early = new();
        public readonly List<Entry> Late = new();
        private readonly string phase;
        private readonly List<Entry> added = new();
        private Action[] ordered = Array.Empty<Action>();
        private bool dirty = true;

        public Stage(string phase) => this.phase = phase;

        public void Add(Entry e)
        {
            added.Add(e);
            dirty = true;
        }

        public void Remove(Action run)
        {
            dirty |= added.RemoveAll(e => e.Run == run) > 0;
        }

        public void Run()
        {
            if (dirty)
            {
                Sort();
            }

            var list = ordered;
            for (int i = 0; i < list.Length; i++)
            {
                list[i]();
            }
        }

        public IReadOnlyList<string> Names() => InOrder().Select(e => e.Name).ToList();

        private void Sort()
        {
            ordered = InOrder().Select(e => e.Run).ToArray();
            dirty = false;
        }

        /// <summary>The built-in early systems, then the added ones in their order, then the built-in late ones.</summary>
        private IEnumerable<Entry> InOrder() => Early.Concat(SortedAdded()).Concat(Late);

        // Kahn's order over the before/after constraints; among the systems free to go next, the
        // one first by name goes, so the order never depends on who registered first. A name
        // given twice is one system run twice in a row (a service installed twice by mistake is
        // visible in --schedule rather than silently reordered).
        private List<Entry> SortedAdded()
        {
            var nodes = added.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
            var names = new HashSet<string>(nodes.Select(e => e.Name), StringComparer.Ordinal);
            var edges = new Dictionary<Entry, List<Entry>>();
            var incoming = new Dictionary<Entry, int>();
            foreach (var n in nodes)
            {
                edges[n] = new List<Entry>();
                incoming[n] = 0;
            }

            foreach (var n in nodes)
            {
                if (n.After != null && !names.Contains(n.After) && !IsBuiltIn(n.After))
                {
                    throw new InvalidOperationException($"frame phase '{phase}': system '{n.Name}' runs after '{n.After}', which the phase does not have");
                }

                if (n.Before != null && !names.Contains(n.Before) && !IsBuiltIn(n.Before))
                {
                    throw new InvalidOperationException($"frame phase '{phase}': system '{n.Name}' runs before '{n.Before}', which the phase does not have");
                }

                foreach (var m in nodes)
                {
                    if (m == n)
                    {
                        continue;
                    }

                    // n after m, or m before n: the edge runs m -> n.
                    if (n.After == m.Name || m.Before == n.Name)
                    {
                        edges[m].Add(n);
                        incoming[n]++;
                    }
                }
            }

            var result = new List<Entry>();
            var ready = new SortedSet<Entry>(nodes.Where(n => incoming[n] == 0), Comparer<Entry>.Create((a, b) =>
            {
                int c = string.CompareOrdinal(a.Name, b.Name);
                return c != 0 ? c : nodes.IndexOf(a).CompareTo(nodes.IndexOf(b));
            }));
            while (ready.Count > 0)
            {
                var next = ready.Min!;
                ready.Remove(next);
                result.Add(next);
                foreach (var m in edges[next])
                {
                    if (--incoming[m] == 0)
                    {
                        ready.Add(m);
                    }
                }
            }

            if (result.Count != nodes.Count)
            {
                var stuck = nodes.Where(n => !result.Contains(n)).Select(n => n.Name);
                throw new InvalidOperationException($"frame phase '{phase}': the systems {string.Join(", ", stuck)} wait on each other in a circle");
            }

            return result;
        }

        private bool IsBuiltIn(string name) => Early.Any(e => e.Name == name) || Late.Any(e => e.Name == name);
    }
}

/// <summary>One phase of the frame: its stage, its name in the schedule and what happens in it.</summary>
public sealed record FramePhase(FrameStage Stage, string Name, string Description);
