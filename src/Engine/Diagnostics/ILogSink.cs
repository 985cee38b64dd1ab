namespace Lanternfield.Engine;

/// <summary>Receives every log line at or above its own threshold. Called on the frame thread.</summary>
public interface ILogSink
{
    LogLevel MinimumLevel { get; }

    void Write(LogLevel level, string message);
}
