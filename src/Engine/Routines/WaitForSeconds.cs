using System.Collections.Concurrent;

namespace Lanternfield.Engine;

/// <summary>Waits seconds of game time: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    // A wait holds nothing but its length, so one per length serves every routine on every thread.
    private const int MostKept = 1024;
    private static readonly ConcurrentDictionary<float, WaitForSeconds> Kept = new();

    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    /// <summary>
    /// A wait of this length, shared: routines that wait over and over (a cycle, a cool-down) make
    /// nothing new each time. Lengths past the first thousand kept (random ones) are made anew.
    /// </summary>
    public static WaitForSeconds Of(float seconds)
    {
        if (Kept.TryGetValue(seconds, out var wait))
        {
            return wait;
        }

        wait = new WaitForSeconds(seconds);
        return Kept.Count < MostKept ? Kept.GetOrAdd(seconds, wait) : wait;
    }
}
