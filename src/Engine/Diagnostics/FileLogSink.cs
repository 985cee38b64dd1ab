namespace Lanternfield.Engine;

/// <summary>Appends every line to a text file, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path, LogLevel minimumLevel = LogLevel.Info)
    {
        MinimumLevel = minimumLevel;
        writer = new StreamWriter(path, append: true) { AutoFlush = true };
    }

    public LogLevel MinimumLevel { get; }

    public void Write(LogLevel level, string message) => writer.WriteLine($"[{level}] {message}");

    public void Dispose() => writer.Dispose();
}
