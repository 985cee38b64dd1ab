namespace Lanternfield.Engine;

/// <summary>Keeps every line in memory, for tests and for tools that report what a run logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public LogLevel MinimumLevel => LogLevel.Info;

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var line in Lines)
        {
            if (line.Level == level)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => Lines.Clear();
}
