using System.Globalization;

namespace Lanternfield.Desktop;

/// <summary>Writes live input in the input-script format, so a session replays with --input and --fixed-step.</summary>
internal sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter writer;

    public InputRecorder(string path)
    {
        try
        {
            writer = new StreamWriter(path, append: false) { AutoFlush = false, NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--record: cannot write '{path}': {e.Message}");
        }

        writer.WriteLine("# Lanternfield input recording: FRAME press|release PATH, FRAME click X Y");
    }

    public void Write(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Press:
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Frame} press {e.Path}"));
                break;
            case InputEventKind.Release:
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Frame} release {e.Path}"));
                break;
            default:
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Frame} click {e.X:0.##} {e.Y:0.##}"));
                break;
        }
    }

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }
}
