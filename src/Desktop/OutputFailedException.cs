namespace Lanternfield.Desktop;

/// <summary>A file the run writes as it goes (--trace, --record) could not be written: the run ends with this one line, exit code 1.</summary>
public sealed class OutputFailedException : Exception
{
    public OutputFailedException(string message)
        : base(message)
    {
    }
}
