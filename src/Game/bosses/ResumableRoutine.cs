using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A boss routine that can be stopped and started again where it stood. It runs its nested
/// routines itself, so the engine only ever sees its current wait; after <see cref="Cut"/> the next
/// start first waits what was left of that wait (the rest of a seconds wait, in game time, or the
/// same condition again), then goes on.
/// </summary>
internal sealed class ResumableRoutine : IEnumerator
{
    private readonly Stack<IEnumerator> stack = new();
    private object? current;
    private float waitEnds = float.NaN;
    private float leftAtCut;
    private bool replay;

    public ResumableRoutine(IEnumerator routine) => stack.Push(routine);

    /// <summary>True once the routine has run to its end.</summary>
    public bool Done { get; private set; }

    public object? Current => current;

    /// <summary>The routine was stopped here; the next start waits out the rest of its wait first.</summary>
    public void Cut()
    {
        // Cut again before it was taken up: what was left at the first cut still stands.
        if (replay)
        {
            return;
        }

        replay = !Done;
        leftAtCut = float.IsNaN(waitEnds) ? 0 : MathF.Max(0, waitEnds - Time.time);
    }

    public bool MoveNext()
    {
        if (replay)
        {
            replay = false;
            if (!float.IsNaN(waitEnds))
            {
                current = Wait(leftAtCut);
            }

            return true;
        }

        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            current = top.Current;
            waitEnds = current is WaitForSeconds w ? Time.time + w.Seconds : float.NaN;
            return true;
        }

        Done = true;
        current = null;
        return false;
    }

    private WaitForSeconds Wait(float seconds)
    {
        waitEnds = Time.time + seconds;
        return WaitForSeconds.Of(seconds);
    }

    public void Reset() => throw new NotSupportedException();
}
