namespace Desktop.Tests;

/// <summary>A test that drives the real window with xdotool on its own X server: skipped, with the reason, where Xvfb or xdotool is missing.</summary>
public sealed class XSessionFactAttribute : FactAttribute
{
    public XSessionFactAttribute()
    {
        if (XSession.UnavailableReason is { } reason) Skip = reason;
    }
}
