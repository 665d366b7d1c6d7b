namespace Desktop.Tests;

/// <summary>A table of window tests: skipped, with the reason, only where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.WindowUnavailableReason is { } reason) Skip = reason;
    }
}
