namespace Lanternfield.Engine;

/// <summary>
/// One value of type <typeparamref name="T"/> per runtime: the game's "one per scene" and
/// "outlives scenes" objects (its managers' <c>Instance</c>) live here instead of in a process-wide
/// static, so two runtimes in one process (tests side by side) never see each other's. Reads and
/// writes go to <see cref="Runtime.Current"/>; outside any runtime a read gives null and a write
/// is dropped. The last runtime's slot is kept per thread, so a read costs a reference compare.
/// </summary>
public static class RuntimeLocal<T>
    where T : class
{
    [ThreadStatic] private static Runtime? cachedFor;
    [ThreadStatic] private static Slot? cached;

    public static T? Value
    {
        get => SlotOf(Runtime.Current)?.Value;
        set
        {
            if (SlotOf(Runtime.Current) is { } slot)
            {
                slot.Value = value;
            }
        }
    }

    private static Slot? SlotOf(Runtime? runtime)
    {
        if (runtime == null)
        {
            return null;
        }

        if (!ReferenceEquals(runtime, cachedFor))
        {
            cached = runtime.Local<Slot>();
            cachedFor = runtime;
        }

        return cached;
    }

    private sealed class Slot
    {
        public T? Value;
    }
}
