using System.Globalization;

namespace Lanternfield.Desktop;

/// <summary>
/// Timed input read from a file, one event a line: "FRAME press PATH", "FRAME release PATH" or
/// "FRAME click X Y" (reference-resolution pixels). Frames count from 0; an event is applied in
/// the input step of its frame. '#' starts a comment. Events of one frame keep file order.
/// </summary>
internal sealed class InputScript
{
    private readonly InputEvent[] events;
    private int next;

    private InputScript(InputEvent[] events) => this.events = events;

    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>Frame of the last event, -1 for an empty script.</summary>
    public int LastFrame => events.Length == 0 ? -1 : events[^1].Frame;

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--input: cannot read '{path}': {e.Message}");
        }

        return Parse(text, path);
    }

    public static InputScript Parse(string text, string fileName)
    {
        var list = new List<InputEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            string where = $"{fileName}:{i + 1}";
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            {
                throw new UsageException($"{where}: '{parts[0]}' is not a frame number (expected 'FRAME press|release PATH' or 'FRAME click X Y')");
            }

            string verb = parts.Length > 1 ? parts[1] : "";
            InputEvent e;
            switch (verb)
            {
                case "press":
                case "release":
                    if (parts.Length != 3 || !parts[2].StartsWith('<') || !parts[2].Contains(">/", StringComparison.Ordinal))
                    {
                        throw new UsageException($"{where}: expected '{frame} {verb} <Device>/control', for example '{frame} {verb} <Keyboard>/space'");
                    }

                    e = new InputEvent(frame, verb == "press" ? InputEventKind.Press : InputEventKind.Release, parts[2], 0, 0);
                    break;
                case "click":
                    if (parts.Length != 4
                        || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                        || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                    {
                        throw new UsageException($"{where}: expected '{frame} click X Y' with X and Y in reference pixels");
                    }

                    e = new InputEvent(frame, InputEventKind.Click, "", x, y);
                    break;
                default:
                    throw new UsageException($"{where}: unknown event '{verb}' (expected press, release or click)");
            }

            if (list.Count > 0 && frame < list[^1].Frame)
            {
                throw new UsageException($"{where}: frame {frame} comes after frame {list[^1].Frame}; events must be in frame order");
            }

            list.Add(e);
        }

        return new InputScript(list.ToArray());
    }

    /// <summary>Hands every event of <paramref name="frame"/> (and any earlier one not yet given) to the sink.</summary>
    public void Apply(int frame, IInputSink sink)
    {
        while (next < events.Length && events[next].Frame <= frame)
        {
            sink.Apply(in events[next]);
            next++;
        }
    }
}
