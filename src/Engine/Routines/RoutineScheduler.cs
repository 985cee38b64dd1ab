/*
 * Drives coroutines as stacks of enumerators held in one list in start order. Starting a routine
 * runs it at once to its first real wait; Advance then records on the Coroutine what it waits for,
 * and the three Run passes compare that record with the runtime clock and call Advance again when
 * it is due. Finished routines are only marked and counted by Finish, and Compact drops them once
 * a pass has ended, so indices hold while routines stop themselves or each other mid-pass.
 */
using System.Collections;

namespace Lanternfield.Engine;

/// <summary>
/// Runs the timed routines of one runtime. Routines resume in the routine step of the frame
/// (frame and seconds waits, conditions), after the physics step, or at the end of the frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    /// <summary>
    /// Keeps start order, which is also resume order within a pass. Finished entries stay here
    /// until Compact.
    /// </summary>
    private readonly List<Coroutine> active = new();
    /// <summary>
    /// Finished entries still in the list; with 5 entries and 2 of them finished, Count is 3. It
    /// must rise exactly once per entry.
    /// </summary>
    private int stoppedCount;

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>Routines started and not yet finished.</summary>
    public int Count => active.Count - stoppedCount;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        var go = owner.gameObjectOrNull;
        if (go == null || !go.activeInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Routine of {owner.GetType().Name} on '{go?.name}' was not started: the object is inactive or removed.");
            // Marked directly rather than through Finish: this routine never entered the list, so
            // counting it would make Count too low.
            co.IsFinished = true;
            return co;
        }

        // Added before its first step, because a routine that ends in that step goes through
        // Finish, which counts an entry of the list. The caller may therefore get back a routine
        // that is already finished.
        active.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (!co.IsFinished)
        {
            Finish(co);
        }
    }

    internal void Stop(Behaviour owner, IEnumerator routine)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var co = active[i];
            // Only the outermost enumerator is compared, so passing one that runs nested inside
            // another routine stops nothing.
            if (!co.IsFinished && co.owner == owner && co.rootRoutine == routine)
            {
                Finish(co);
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var co = active[i];
            if (!co.IsFinished && co.owner == owner)
            {
                Finish(co);
            }
        }
    }

    /// <summary>Stops every routine of every behaviour on an object (it was deactivated or removed).</summary>
    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var co = active[i];
            if (!co.IsFinished && co.owner.gameObjectOrNull == go)
            {
                Finish(co);
            }
        }
    }

    internal void StopEverything()
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (!active[i].IsFinished)
            {
                Finish(active[i]);
            }
        }

        // Every entry is finished by now, so this empties the list.
        Compact();
    }

    /// <summary>Frame step: resumes routines whose frame, seconds or condition wait is over.</summary>
    internal void RunFrameWaits()
    {
        // Fixed before the loop: a routine started during the pass is appended beyond this count
        // and has already run its first step, so it isn't visited again until a later pass.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var co = active[i];
            if (co.IsFinished)
            {
                continue;
            }

            // Seconds waits also need resumeFrame, so a wait of 0 seconds begun in frame 10
            // resumes in frame 11 at the earliest. A routine wait has no frame check: if the
            // awaited routine finishes earlier in this pass, the waiting one resumes in the same
            // pass, otherwise in a later one. End-of-frame and fixed-step waits give false here
            // and are left to RunKind.
            bool due = co.wait switch
            {
                Coroutine.WaitKind.Frame => runtime.Clock.frameCount >= co.resumeFrame,
                Coroutine.WaitKind.GameSeconds => runtime.Clock.timeExact >= co.resumeAt && runtime.Clock.frameCount >= co.resumeFrame,
                Coroutine.WaitKind.RealSeconds => runtime.Clock.realtimeExact >= co.resumeAt && runtime.Clock.frameCount >= co.resumeFrame,
                Coroutine.WaitKind.Until => runtime.Clock.frameCount >= co.resumeFrame && co.condition!(),
                Coroutine.WaitKind.While => runtime.Clock.frameCount >= co.resumeFrame && !co.condition!(),
                Coroutine.WaitKind.Routine => co.awaited!.IsFinished,
                _ => false,
            };
            if (due)
            {
                Advance(co);
            }
        }

        Compact();
    }

    internal void RunFixedWaits() => RunKind(Coroutine.WaitKind.FixedStep);

    internal void RunEndOfFrame() => RunKind(Coroutine.WaitKind.EndOfFrame);

    private void RunKind(Coroutine.WaitKind kind)
    {
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var co = active[i];
            if (!co.IsFinished && co.wait == kind && runtime.Clock.frameCount >= co.resumeFrame)
            {
                Advance(co);
            }
        }

        Compact();
    }

    /// <summary>
    /// Runs the routine until it yields something that needs waiting for, finishes or is stopped.
    /// One call can take many steps, since nested enumerators and waits that are already over
    /// continue the loop without costing a frame.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (!co.IsFinished)
        {
            var top = co.Innermost;
            bool more = top.MoveNext();
            if (co.IsFinished)
            {
                // Stopped from inside its own step.
                return;
            }

            if (!more)
            {
                // A nested enumerator ended: its parent goes on in this same call, and the routine
                // is finished only when the stack is empty.
                co.Pop();
                if (co.Depth == 0)
                {
                    Finish(co);
                    return;
                }

                continue;
            }

            var clock = runtime.Clock;
            co.condition = null;
            co.awaited = null;
            switch (top.Current)
            {
                case null:
                    co.wait = Coroutine.WaitKind.Frame;
                    co.resumeFrame = clock.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.wait = Coroutine.WaitKind.GameSeconds;
                    co.resumeAt = clock.timeExact + w.Seconds;
                    co.resumeFrame = clock.frameCount + 1;
                    return;
                case WaitForSecondsRealtime w:
                    co.wait = Coroutine.WaitKind.RealSeconds;
                    co.resumeAt = clock.realtimeExact + w.Seconds;
                    co.resumeFrame = clock.frameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.WaitKind.EndOfFrame;
                    // Yielded before the end-of-frame step, it resumes in this same frame; yielded
                    // during that step in frame 10, it waits for frame 11.
                    co.resumeFrame = runtime.InEndOfFrame ? clock.frameCount + 1 : clock.frameCount;
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.WaitKind.FixedStep;
                    // The current frame already satisfies the check in RunKind, so the next
                    // fixed-step pass resumes it, even within the same frame.
                    co.resumeFrame = clock.frameCount;
                    return;
                case WaitUntil w:
                    // Tested at once: a condition that already holds costs no frame. Otherwise the
                    // next test is in the following frame.
                    if (w.Condition())
                    {
                        continue;
                    }

                    co.wait = Coroutine.WaitKind.Until;
                    co.condition = w.Condition;
                    co.resumeFrame = clock.frameCount + 1;
                    return;
                case WaitWhile w:
                    if (!w.Condition())
                    {
                        continue;
                    }

                    co.wait = Coroutine.WaitKind.While;
                    co.condition = w.Condition;
                    co.resumeFrame = clock.frameCount + 1;
                    return;
                case Coroutine other:
                    if (other.IsFinished)
                    {
                        continue;
                    }

                    co.wait = Coroutine.WaitKind.Routine;
                    co.awaited = other;
                    return;
                case IEnumerator nested:
                    // The nested enumerator becomes the innermost one and takes its first step
                    // right away.
                    co.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, as a plain yield does.
                    co.wait = Coroutine.WaitKind.Frame;
                    co.resumeFrame = clock.frameCount + 1;
                    return;
            }
        }
    }

    /// <summary>
    /// Callers must check IsFinished first, as a second call for the same routine would count it
    /// twice.
    /// </summary>
    private void Finish(Coroutine co)
    {
        co.IsFinished = true;
        co.ClearStack();
        co.condition = null;
        co.awaited = null;
        stoppedCount++;
    }

    private void Compact()
    {
        if (stoppedCount == 0)
        {
            return;
        }

        // Shifts live entries forward in place, keeping their order. For A, finished, B, finished,
        // w ends at 2 with A and B in front, and the last 2 slots are removed.
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            if (!active[r].IsFinished)
            {
                active[w++] = active[r];
            }
        }

        active.RemoveRange(w, active.Count - w);
        stoppedCount = 0;
    }
}
