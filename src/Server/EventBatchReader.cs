using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Server;

/// <summary>
/// Turns a posted body into a batch the store can take, or says why not. The body is
/// {"device": ID, "dropped": N, "events": [{"id": UUID, "session": ID, "time": ISO-8601, "type": NAME, ...}]};
/// a bare list of events (older games) is taken too, with the device from the X-Device-Id header and ids made here.
/// Anything that is not exactly text (invalid UTF-8, a lone surrogate) is refused.
/// </summary>
internal sealed class EventBatchReader
{
    public const string DeviceHeader = "X-Device-Id";
    public const string UnknownDevice = "unknown";
    public const int MaxDepth = 32;
    public const int MaxNameLength = 64;
    /// <summary>The longest text of a field the dashboard counts by (<see cref="RowFields"/>).</summary>
    public const int MaxTextLength = 128;
    static readonly string[] RowFields = ["placement", "adType", "action", "status", "flow", "currency", "itemType", "itemId", "eventId", "dimension01", "dimension02"];
    /// <summary>How far ahead of its arrival an event may be dated (a device's clock a little fast); later is placed at its arrival.</summary>
    public static readonly TimeSpan AllowedClockAhead = TimeSpan.FromMinutes(5);
    static readonly HashSet<string> OwnFields = new(StringComparer.Ordinal) { "id", "session", "time", "type" };

    readonly int _maxEvents;

    public EventBatchReader(int maxEvents) => _maxEvents = maxEvents;

    public EventBatch? Read(ReadOnlyMemory<byte> body, string? headerDevice, DateTimeOffset receivedAt, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = MaxDepth });
            return Read(doc.RootElement, headerDevice, receivedAt, out problem);
        }
        catch (JsonException e)
        {
            problem = "not JSON (" + e.Message + ")";
        }
        catch (InvalidOperationException e)
        {
            problem = "text that cannot be decoded (" + e.Message + ")";
        }
        return null;
    }

    EventBatch? Read(JsonElement root, string? headerDevice, DateTimeOffset receivedAt, out string problem)
    {
        JsonElement list;
        var device = string.IsNullOrEmpty(headerDevice) ? UnknownDevice : headerDevice;
        var dropped = 0;
        if (root.ValueKind == JsonValueKind.Object)
        {
            if (!root.TryGetProperty("device", out var d) || d.ValueKind != JsonValueKind.String || !InputRules.IsUserId(d.GetString()))
            {
                problem = "device must be 1 to " + InputRules.MaxUserIdLength + " letters, digits, '-', '_' or '.'";
                return null;
            }
            device = d.GetString()!;
            if (!string.IsNullOrEmpty(headerDevice) && headerDevice != device) { problem = "the device differs from the " + DeviceHeader + " header"; return null; }
            if (root.TryGetProperty("dropped", out var n) && (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out dropped) || dropped < 0))
            {
                problem = "dropped must be a whole number of 0 or more";
                return null;
            }
            if (!root.TryGetProperty("events", out list) || list.ValueKind != JsonValueKind.Array) { problem = "events must be a list"; return null; }
        }
        else if (root.ValueKind == JsonValueKind.Array) list = root;
        else { problem = "not a list of events"; return null; }
        if (!InputRules.IsUserId(device)) { problem = "the device id is not letters, digits, '-', '_' or '.'"; return null; }

        var length = list.GetArrayLength();
        if (length > _maxEvents) { problem = "more than " + _maxEvents + " events"; return null; }
        var events = new List<StoredEvent>(length);
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var stored = ReadEvent(item, device, receivedAt, out problem);
            if (stored == null)
            {
                problem = "event " + index.ToString(CultureInfo.InvariantCulture) + ": " + problem;
                return null;
            }
            events.Add(stored);
            index++;
        }
        problem = "";
        return new EventBatch(device, events, dropped);
    }

    static StoredEvent? ReadEvent(JsonElement item, string device, DateTimeOffset receivedAt, out string problem)
    {
        if (item.ValueKind != JsonValueKind.Object) { problem = "not an object"; return null; }
        if (JsonText.FindBadText(item) is { } bad) { problem = bad; return null; }

        Guid id;
        if (item.TryGetProperty("id", out var idValue))
        {
            if (idValue.ValueKind != JsonValueKind.String || !Guid.TryParseExact(idValue.GetString(), "D", out id) || id == Guid.Empty)
            {
                problem = "id must be a UUID";
                return null;
            }
        }
        else id = Guid.CreateVersion7(receivedAt); // an older game: no id of its own, so no protection against re-sending

        var session = Text(item, "session") ?? "";
        if (session.Length > InputRules.MaxUserIdLength) { problem = "session is longer than " + InputRules.MaxUserIdLength; return null; }
        var name = Text(item, "type") ?? "unknown";
        if (name.Length == 0 || name.Length > MaxNameLength) { problem = "type must be 1 to " + MaxNameLength + " characters"; return null; }
        DateTimeOffset? clientTime = null;
        if (Text(item, "time") is { } timeText)
        {
            if (!DateTimeOffset.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
            {
                problem = "time is not a date and time";
                return null;
            }
            clientTime = parsed.ToUniversalTime();
        }

        if (FindLongText(item) is { } longText) { problem = longText; return null; }
        problem = "";
        var latest = receivedAt + AllowedClockAhead;
        var ahead = IdTime(id) > latest || clientTime > latest;
        if (clientTime > latest) clientTime = receivedAt;
        var day = ahead ? DateOnly.FromDateTime(receivedAt.UtcDateTime) : DayOf(id, clientTime, receivedAt);
        return new StoredEvent(id, device, session, name, LevelOf(item, name), GroupOf(item), Parameters(item),
            clientTime, day, receivedAt) { DatedAhead = ahead };
    }

    /// <summary>A field the dashboard groups by (so each distinct value is a row) that is longer than a name can be.</summary>
    static string? FindLongText(JsonElement item)
    {
        foreach (var field in RowFields)
            if (item.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String && value.GetString()!.Length > MaxTextLength)
                return field + " is longer than " + MaxTextLength + " characters";
        return null;
    }

    /// <summary>The time a UUID v7 carries, or null for other ids.</summary>
    static DateTimeOffset? IdTime(Guid id)
    {
        if (id.Version != 7) return null;
        Span<byte> bytes = stackalloc byte[16];
        id.TryWriteBytes(bytes, bigEndian: true, out _);
        var ms = (long)(BinaryPrimitives.ReadUInt64BigEndian(bytes) >> 16);
        return ms <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds() ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : DateTimeOffset.MaxValue;
    }

    /// <summary>The UTC day of a UUID v7's time, so the same event always lands on the same day.</summary>
    public static DateOnly DayOf(Guid id, DateTimeOffset? clientTime, DateTimeOffset receivedAt)
    {
        if (id.Version == 7)
        {
            Span<byte> bytes = stackalloc byte[16];
            id.TryWriteBytes(bytes, bigEndian: true, out _);
            var ms = (long)(BinaryPrimitives.ReadUInt64BigEndian(bytes) >> 16);
            if (ms <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
                return DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime);
        }
        return DateOnly.FromDateTime((clientTime ?? receivedAt).UtcDateTime);
    }

    static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>The level of a progression event (its third progression entry), for per-level queries.</summary>
    static string? LevelOf(JsonElement item, string name)
    {
        if (name != "progression" || !item.TryGetProperty("progression", out var levels) || levels.ValueKind != JsonValueKind.Array) return null;
        if (levels.GetArrayLength() < 3 || levels[2].ValueKind != JsonValueKind.String) return null;
        var level = levels[2].GetString();
        return string.IsNullOrEmpty(level) || level.Length > MaxNameLength ? null : level;
    }

    /// <summary>The A/B group the event was sent under ("group_2" in dimension01).</summary>
    static int? GroupOf(JsonElement item)
    {
        var dimension = Text(item, "dimension01");
        if (dimension == null || !dimension.StartsWith("group_", StringComparison.Ordinal)) return null;
        // Only groups a table can have: a made-up group_999999999 would become as many rows on the groups page.
        return int.TryParse(dimension.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var group) && group < AbGroups.MaxGroups ? group : null;
    }

    static string Parameters(JsonElement item)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var pair in item.EnumerateObject())
            {
                if (OwnFields.Contains(pair.Name)) continue;
                json.WritePropertyName(pair.Name);
                pair.Value.WriteTo(json);
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
