/*
 * Builds stored events with predictable content for the store tests and compares them field by
 * field after a round trip. Run mixes the two event shapes, making each third event a resource and
 * the rest progressions. Ids are generated afresh on each call, so a test must keep the list it
 * stored to compare against it later.
 */
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>Events as a device of the game makes them: time-ordered ids, a session, the game's event shapes.</summary>
public static class TestEvents
{
    /// <summary>
    /// A fixed UTC instant in the middle of a day, so short runs starting here stay within one Day.
    /// </summary>
    public static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A version 7 id begins with its millisecond timestamp, so ids of events a second apart sort
    /// in time order. Day is the UTC date, whatever offset the given time has.
    /// </summary>
    public static StoredEvent Progression(string device, int level, DateTimeOffset at, int group = 1, string session = "s-1") => new(
        Guid.CreateVersion7(at), device, session, "progression", level.ToString(System.Globalization.CultureInfo.InvariantCulture), group,
        $$"""{"status":"start","progression":["Levels","0","{{level}}"],"score":0,"dimension01":"group_{{group}}"}""",
        at, DateOnly.FromDateTime(at.UtcDateTime), at.AddSeconds(1));

    /// <summary>
    /// Level and group are null here, which exercises the optional columns.
    /// </summary>
    public static StoredEvent Resource(string device, DateTimeOffset at, string itemId = "Hero_3") => new(
        Guid.CreateVersion7(at), device, "s-1", "resource", null, null,
        $$"""{"flow":"sink","currency":"gem","amount":250,"itemId":"{{itemId}}"}""",
        at, DateOnly.FromDateTime(at.UtcDateTime), at.AddSeconds(1));

    /// <summary>A device's run of events, one a second from <paramref name="from"/>.</summary>
    public static List<StoredEvent> Run(string device, int count, DateTimeOffset from) =>
        Enumerable.Range(0, count).Select(i => i % 3 == 2 ? Resource(device, from.AddSeconds(i)) : Progression(device, i + 1, from.AddSeconds(i))).ToList();

    public static void AssertSame(StoredEvent expected, StoredEvent actual)
    {
        Assert.Equal(expected.Id, actual.Id);
        Assert.Equal(expected.Device, actual.Device);
        Assert.Equal(expected.Session, actual.Session);
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Level, actual.Level);
        Assert.Equal(expected.AbGroup, actual.AbGroup);
        // Compared as JSON trees, because a store may change spacing or key order without changing
        // the meaning.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected.ParametersJson), JsonNode.Parse(actual.ParametersJson)),
            expected.ParametersJson + " != " + actual.ParametersJson);
        Assert.Equal(expected.ClientTime, actual.ClientTime);
        Assert.Equal(expected.Day, actual.Day);
        Assert.Equal(expected.ReceivedAt, actual.ReceivedAt);
    }
}
