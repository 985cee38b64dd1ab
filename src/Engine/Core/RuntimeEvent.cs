namespace Lanternfield.Engine;

/// <summary>
/// The subscribers of a game-wide event, kept per runtime like <see cref="RuntimeLocal{T}"/>: a
/// static event of the game adds and removes through here, so a world's listeners never hear
/// another world's raises.
/// </summary>
public static class RuntimeEvent<T>
    where T : Delegate
{
    /// <summary>The current runtime's subscribers, null when there are none.</summary>
    public static T? Handlers => RuntimeLocal<Holder>.Value?.Handlers;

    public static void Add(T? handler) => RuntimeLocal<Holder>.Value = new Holder((T?)Delegate.Combine(Handlers, handler));

    public static void Remove(T? handler) => RuntimeLocal<Holder>.Value = new Holder((T?)Delegate.Remove(Handlers, handler));

    public static void Clear() => RuntimeLocal<Holder>.Value = null;

    private sealed record Holder(T? Handlers);
}
