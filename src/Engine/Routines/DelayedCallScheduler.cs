using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>
/// Delayed and repeating calls of a behaviour's own methods by name, timed in game time.
/// A call is dropped when its behaviour is removed; disabling the behaviour does not stop it.
/// </summary>
public sealed class DelayedCallScheduler
{
    private readonly Runtime runtime;

    // Spare entries made with the scheduler: more calls waiting at once than ever before (two
    // strikes in flight) take one of these instead of a new one in play.
    private const int SpareAtStart = 32;

    private readonly List<Entry> entries = new(SpareAtStart * 2);

    // Entries of finished and cancelled calls, reused: repeating effects and strikes schedule calls
    // all through play.
    private readonly Stack<Entry> spare = new(SpareAtStart * 2);
    private int cancelled;

    internal DelayedCallScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < SpareAtStart; i++)
        {
            spare.Push(new Entry());
        }
    }

    public int Count => entries.Count - cancelled;

    internal void Schedule(Behaviour target, string methodName, float delay, float rate)
    {
        var method = MethodCache.FindNoArgs(target.GetType(), methodName);
        if (method == null)
        {
            Log.Error($"{target.GetType().Name}: there is no method '{methodName}' to call later; the call is skipped.");
            return;
        }

        if (target.IsDestroyed)
        {
            return;
        }

        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Target = target;
        e.Name = methodName;
        e.Method = method;
        e.Due = runtime.Clock.timeExact + Math.Max(0f, delay);
        e.Rate = rate;
        e.Cancelled = false;
        entries.Add(e);
    }

    internal void Cancel(Behaviour target, string? methodName)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled && e.Target == target && (methodName == null || e.Name == methodName))
            {
                e.Cancelled = true;
                cancelled++;
            }
        }
    }

    internal void CancelAllOn(GameObject go)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled && e.Target.gameObjectOrNull == go)
            {
                e.Cancelled = true;
                cancelled++;
            }
        }
    }

    internal bool IsPending(Behaviour target, string? methodName)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled && e.Target == target && (methodName == null || e.Name == methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call that is due, in the order they were scheduled.</summary>
    internal void RunDue()
    {
        double now = runtime.Clock.timeExact;
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Due > now)
            {
                continue;
            }

            if (e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                cancelled++;
                continue;
            }

            if (e.Rate > 0f)
            {
                e.Due += e.Rate;
            }
            else
            {
                e.Cancelled = true;
                cancelled++;
            }

            MethodCache.Call(e.Target, e.Method);
        }

        if (cancelled > 0)
        {
            int w = 0;
            for (int r = 0; r < entries.Count; r++)
            {
                if (!entries[r].Cancelled)
                {
                    entries[w++] = entries[r];
                }
                else
                {
                    Recycle(entries[r]);
                }
            }

            entries.RemoveRange(w, entries.Count - w);
            cancelled = 0;
        }
    }

    private void Recycle(Entry e)
    {
        e.Target = null!;
        e.Method = null!;
        spare.Push(e);
    }

    internal void Clear()
    {
        entries.Clear();
        cancelled = 0;
    }

    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }
}
