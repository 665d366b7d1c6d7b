namespace Server;

/// <summary>
/// One analytics event as the store keeps it. <see cref="Id"/> is made on the device (UUID v7, so it sorts by
/// time) and is the key that makes a re-sent batch land once; <see cref="Day"/> is the UTC day of that id.
/// </summary>
public sealed record StoredEvent(
    Guid Id,
    string Device,
    string Session,
    string Name,
    string? Level,
    int? AbGroup,
    string ParametersJson,
    DateTimeOffset? ClientTime,
    DateOnly Day,
    DateTimeOffset ReceivedAt)
{
    /// <summary>Dated further ahead of its arrival than a fast clock explains, so placed on the day it arrived.</summary>
    public bool DatedAhead { get; init; }
}
