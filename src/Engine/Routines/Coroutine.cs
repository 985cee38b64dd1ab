using System.Collections;

namespace Lanternfield.Engine;

/// <summary>
/// A running timed routine: a stack of iterators (nested routines run inside their parent) and
/// what the innermost one waits for. Stopped one by one, all at once per behaviour, or with its object.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Behaviour owner;
    internal readonly IEnumerator rootRoutine;
    internal WaitKind wait;
    internal double resumeAt;
    internal int resumeFrame;
    internal Func<bool>? condition;
    internal Coroutine? awaited;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        rootRoutine = routine;
        stack.Push(routine);
    }

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal enum WaitKind
    {
        None,
        Frame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        FixedStep,
        Until,
        While,
        Routine,
    }
}
