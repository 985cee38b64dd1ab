using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The ad requests the bridge made in the current frame, for the per-frame trace. One per runtime;
/// the list starts afresh with the first request of a new frame.
/// </summary>
public sealed class AdRequests
{
    private readonly List<string> methods = new();
    private int frame = -1;
    private string? joined;

    public static AdRequests Of(Runtime runtime)
    {
        var existing = runtime.Services.Get<AdRequests>();
        if (existing != null)
        {
            return existing;
        }

        var created = new AdRequests();
        runtime.Services.Add(created);
        return created;
    }

    public void Record(string method, int frameCount)
    {
        if (frameCount != frame)
        {
            frame = frameCount;
            methods.Clear();
        }

        methods.Add(method);
        joined = null;
    }

    /// <summary>The requests of frame <paramref name="frameCount"/> joined by commas; null when there were none.</summary>
    public string? Of(int frameCount)
    {
        if (frameCount != frame || methods.Count == 0)
        {
            return null;
        }

        return joined ??= string.Join(",", methods);
    }
}
