namespace Server.Dashboard;

/// <summary>The game versions and platforms seen, for the filter's choices (the most common first, a few at most).</summary>
public sealed record SegmentChoices(IReadOnlyList<string> Versions, IReadOnlyList<string> Platforms)
{
    public static readonly SegmentChoices None = new([], []);
}

/// <summary>A device as the player search lists it.</summary>
public sealed record DeviceSummary(string Device, DateOnly FirstSeen, int Group, string Version, string Platform, long Events, int FurthestLevel);

/// <summary>One event of a player's story, in the order the device made it.</summary>
public sealed record StoryEvent(Guid Id, DateTimeOffset Time, string Session, string Type, string Detail, int? Group);

/// <summary>One device's events from a point on, with what is known about the device; <see cref="More"/> when the page stopped early.</summary>
public sealed record PlayerStory(DeviceSummary Device, IReadOnlyList<StoryEvent> Events, bool More);

/// <summary>Events received in one minute.</summary>
public sealed record MinuteCount(DateTimeOffset Minute, long Events);

/// <summary>Runs of one level on a day and over the days before it.</summary>
public sealed record LevelFailRates(int Level, long RunsToday, long FailsToday, long RunsBefore, long FailsBefore);
