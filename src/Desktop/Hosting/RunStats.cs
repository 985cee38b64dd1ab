using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lanternfield.Desktop;

/// <summary>
/// What --stats writes at exit: frame times, draw times, allocation and collections counted from
/// frame <see cref="From"/> on (the warm-up before it is left out), and every scene load, the first
/// one cold. Only the frame step itself is measured, so the bookkeeping here never shows up in it.
/// </summary>
internal sealed class RunStats
{
    private readonly List<double> frameUs = new(1 << 14);
    private double drawUsSum;
    private int drawn;
    private long allocated;
    private int gen0;
    private int gen1;
    private int gen2;
    private bool counting;
    private long frameStart;
    private long allocStart;
    private readonly List<KeyValuePair<string, double>> sceneLoads = new();
    private double firstDrawMs = -1;

    public RunStats(string file, int from)
    {
        File = file;
        From = from;
    }

    public string File { get; }

    /// <summary>First frame index that counts.</summary>
    public int From { get; }

    public void SceneLoaded(string scene, double ms) => sceneLoads.Add(new(scene, ms));

    public void BeginFrame(int frameIndex)
    {
        if (!counting && frameIndex >= From)
        {
            counting = true;
            gen0 = GC.CollectionCount(0);
            gen1 = GC.CollectionCount(1);
            gen2 = GC.CollectionCount(2);
        }

        allocStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        if (!counting)
        {
            return;
        }

        frameUs.Add((end - frameStart) * 1e6 / Stopwatch.Frequency);
        allocated += alloc;
    }

    /// <summary>Marks the first picture shown: milliseconds since the process started, kept once.</summary>
    public void FirstDrawn()
    {
        if (firstDrawMs < 0)
        {
            firstDrawMs = SinceProcessStart();
        }
    }

    /// <summary>Real milliseconds since this process started, the host's own start-up included.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void Drew(double microseconds)
    {
        if (counting)
        {
            drawUsSum += microseconds;
            drawn++;
        }
    }

    public void Write()
    {
        int n = frameUs.Count;
        double mean = 0;
        double p99 = 0;
        if (n > 0)
        {
            foreach (var us in frameUs)
            {
                mean += us;
            }

            mean /= n;
            var sorted = frameUs.ToArray();
            Array.Sort(sorted);
            p99 = sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        }

        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"frames\": ").Append(n.ToString(ci));
        sb.Append(", \"meanFrameUs\": ").Append(mean.ToString("0.###", ci));
        sb.Append(", \"p99FrameUs\": ").Append(p99.ToString("0.###", ci));
        sb.Append(", \"meanDrawUs\": ").Append(drawn > 0 ? (drawUsSum / drawn).ToString("0.###", ci) : "null");
        sb.Append(", \"allocatedBytesPerFrame\": ").Append(n > 0 ? ((double)allocated / n).ToString("0.###", ci) : "0");
        int g0 = counting ? GC.CollectionCount(0) - gen0 : 0;
        int g1 = counting ? GC.CollectionCount(1) - gen1 : 0;
        int g2 = counting ? GC.CollectionCount(2) - gen2 : 0;
        sb.Append(", \"gc\": {\"gen0\": ").Append(g0.ToString(ci)).Append(", \"gen1\": ").Append(g1.ToString(ci)).Append(", \"gen2\": ").Append(g2.ToString(ci)).Append('}');
        sb.Append(", \"firstDrawMs\": ").Append(firstDrawMs >= 0 ? firstDrawMs.ToString("0.#", ci) : "null");
        sb.Append(", \"sceneLoadMs\": {");
        // A scene loaded more than once keeps its first (cold) figure under its name and the
        // later ones numbered, so nothing is lost.
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < sceneLoads.Count; i++)
        {
            var (name, ms) = (sceneLoads[i].Key, sceneLoads[i].Value);
            seen.TryGetValue(name, out int count);
            seen[name] = count + 1;
            string key = count == 0 ? name : name + " #" + (count + 1).ToString(ci);
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(System.Text.Json.JsonSerializer.Serialize(key)).Append(": ").Append(ms.ToString("0.###", ci));
        }

        sb.Append("}}");
        try
        {
            System.IO.File.WriteAllText(File, sb.ToString() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --stats: cannot write '{File}': {e.Message}");
        }
    }
}
