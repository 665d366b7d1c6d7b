namespace Desktop.Tests;

/// <summary>A test that opens the real window: skipped, with the reason, only where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.WindowUnavailableReason is { } reason) Skip = reason;
    }
}
