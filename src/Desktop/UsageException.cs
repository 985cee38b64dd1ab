namespace Lanternfield.Desktop;

/// <summary>A mistake in the command line or in a file it names: shown as one line, exit code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message)
        : base(message)
    {
    }
}
