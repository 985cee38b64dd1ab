namespace Lanternfield.Engine;

/// <summary>
/// A content file (or several) could not be loaded. Every problem found is listed, each line naming
/// the file, where in it, and what is wrong, so a content author fixes them in one pass.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> errors)
        : base(Format(errors))
    {
        Errors = errors;
    }

    public ContentException(string error)
        : this(new[] { error })
    {
    }

    public IReadOnlyList<string> Errors { get; }

    private static string Format(IReadOnlyList<string> errors) =>
        errors.Count == 1 ? errors[0] : $"{errors.Count} content errors:\n  " + string.Join("\n  ", errors);
}
