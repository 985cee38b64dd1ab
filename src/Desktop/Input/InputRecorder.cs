using System.Globalization;

namespace Lanternfield.Desktop;

/// <summary>Writes live input in the input-script format, so a session replays with --input and --fixed-step.</summary>
internal sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter writer;
    private readonly string path;
    private bool failed;

    public InputRecorder(string path)
    {
        this.path = path;
        try
        {
            // Each event goes to the file at once: a run that is killed or crashes keeps what was played.
            writer = new StreamWriter(path, append: false) { AutoFlush = true, NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--record: cannot write '{path}': {e.Message}");
        }

        try
        {
            writer.WriteLine("# Lanternfield input recording: FRAME press|release PATH, FRAME click X Y");
        }
        catch (IOException x)
        {
            var failure = Failed(x);
            try
            {
                writer.Dispose();
            }
            catch (IOException)
            {
                // The same full file, told once.
            }

            throw failure;
        }
    }

    public void Write(in InputEvent e)
    {
        try
        {
            WriteLine(in e);
        }
        catch (IOException x)
        {
            throw Failed(x);
        }
    }

    /// <summary>Writes out the buffered lines; an <see cref="OutputFailedException"/> when the file cannot take them.</summary>
    public void Flush()
    {
        try
        {
            writer.Flush();
        }
        catch (IOException x)
        {
            throw Failed(x);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!failed)
            {
                writer.Flush();
            }

            writer.Dispose();
        }
        catch (IOException)
        {
            // Reported by Flush or Write already, or the run is ending on another error.
        }
    }

    private OutputFailedException Failed(IOException x)
    {
        failed = true;
        return new OutputFailedException($"--record: could not write '{path}': {x.Message}");
    }

    private void WriteLine(in InputEvent e)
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

}
