namespace Lanternfield.Desktop.Tests.Support;

/// <summary>A test of the real program in a window; skipped, saying why, where no virtual screen can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (ProgramRunner.NoScreenReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of window tests; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (ProgramRunner.NoScreenReason is { } reason)
        {
            Skip = reason;
        }
    }
}
