using System.Collections;

namespace Lanternfield.Engine;

/// <summary>
/// A running timed routine: a stack of iterators (nested routines run inside their parent) and
/// what the innermost one waits for. Stopped one by one, all at once per behaviour, or with its object.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    // The innermost iterator, and the ones it runs inside (made only when a routine nests one):
    // most routines never nest, and starting one makes no stack.
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;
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
        top = routine;
    }

    /// <summary>How many iterators are running, the innermost included.</summary>
    internal int Depth => top == null ? 0 : 1 + (outer?.Count ?? 0);

    internal IEnumerator Innermost => top!;

    internal void Push(IEnumerator nested)
    {
        if (top != null)
        {
            (outer ??= new Stack<IEnumerator>()).Push(top);
        }

        top = nested;
    }

    internal void Pop() => top = outer is { Count: > 0 } ? outer.Pop() : null;

    internal void ClearStack()
    {
        top = null;
        outer?.Clear();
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
