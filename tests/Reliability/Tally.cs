namespace Lanternfield.Reliability;

/// <summary>Cases of one part of the suite: how many ran, how many came out clean, and what the others did.</summary>
internal sealed class Tally
{
    private readonly List<string> failures = new();
    private readonly object gate = new();

    public Tally(string name) => Name = name;

    public string Name { get; }

    public int Run { get; private set; }

    public int Clean { get; private set; }

    public IReadOnlyList<string> Failures => failures;

    /// <summary>Extra figures shown after the counts ("slowest 1.2 s").</summary>
    public string Note { get; set; } = "";

    /// <summary>Counts one case: null is clean, anything else says what went wrong.</summary>
    public void Add(string caseName, string? problem)
    {
        lock (gate)
        {
            Run++;
            if (problem == null)
            {
                Clean++;
            }
            else
            {
                failures.Add($"{caseName}: {problem}");
            }
        }
    }

    public override string ToString() =>
        $"{Name}: {Run} cases, {Clean} clean, {Run - Clean} failures{(Note.Length > 0 ? " (" + Note + ")" : "")}";
}
