namespace Platform.Testing;

/// <summary>How a scripted show request ends.</summary>
public enum ScriptedAdOutcome
{
    /// <summary>Opened, then closed after the reward was earned.</summary>
    Rewarded = 0,
    /// <summary>Opened, then closed without a reward.</summary>
    Closed = 1,
    /// <summary>The network reports an error instead of opening.</summary>
    Error = 2,
    /// <summary>Opened and never answered.</summary>
    OpenOnly = 3,
}
