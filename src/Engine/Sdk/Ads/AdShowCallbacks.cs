namespace Engine;

/// <summary>The four answers to one show request; any may be absent.</summary>
public sealed class AdShowCallbacks
{
    public Action? Opened;
    public Action? Closed;
    /// <summary>The ad closed after its reward was earned (instead of <see cref="Closed"/>).</summary>
    public Action? Rewarded;
    public Action? Error;
}
