/*
 * Writes a line such as "Hero.Awake" to a journal for each lifecycle method the engine calls on
 * it. Probes on several objects can share one list, which then shows the order of calls across
 * objects.
 */
namespace Lanternfield.Engine.Tests.Support;

/// <summary>Records every moment it receives into a shared journal, tagged with its object's name.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// While this is null nothing is recorded, so moments that pass before it is assigned are lost.
    /// </summary>
    public List<string>? journal;
    public Action<Probe>? onUpdate;

    private void Write(string moment) => journal?.Add($"{name}.{moment}");

    protected override void Awake() => Write("Awake");

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void FixedUpdate() => Write("FixedUpdate");

    protected override void Update()
    {
        Write("Update");
        // Runs after the line is written, so whatever the callback causes at once appears in the
        // journal after this probe's "Update".
        onUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    /// <summary>
    /// Not a lifecycle method: it gives tests something to call by hand or by callback and find in
    /// the journal.
    /// </summary>
    public void Ping() => Write("Ping");
}
