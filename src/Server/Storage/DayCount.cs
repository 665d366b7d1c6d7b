namespace Server;

/// <summary>Events of one name on one UTC day, and how many devices sent them.</summary>
public readonly record struct DayCount(DateOnly Day, string Name, long Events, long Devices);
