/*
 * Holds scheduled notifications in a list in memory and mirrors that list to a JSON file. The
 * public members that touch the list or the channels first go through EnsureLoaded, which reads
 * the file once, on first use. Sending and cancelling then change the list and write it out whole
 * through Save. Channels live only in memory, so a channel has to be registered in each run before
 * anything can be sent on it. No timer runs here: an entry stays listed after its fire time until
 * everything is cancelled.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>
/// Local notifications on the desktop: nothing pops up, but every scheduled notification is kept in
/// <see cref="FileName"/> in the persistent data folder (with its channel, title, text, fire time and icons) until
/// cancelled, so a tester can read what a phone would show. A broken file is set aside and the list starts empty.
/// </summary>
public sealed class DesktopNotificationScheduler : ILocalNotificationScheduler
{
    public const string FileName = "notifications.json";

    /// <summary>A notification waiting for its time.</summary>
    public sealed record Pending(int Id, string ChannelId, string Title, string Text, DateTime FireTime, string? SmallIcon, string? LargeIcon);

    readonly string? _path;
    readonly List<Pending> _pending = new();
    readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    bool _loaded;
    /// <summary>
    /// Kept above each id loaded or handed out; cancelling does not reset it, so ids are not reused
    /// within a run.
    /// </summary>
    int _nextId = 1;

    /// <param name="path">Where the list is kept; null = <see cref="FileName"/> in the persistent data folder.</param>
    public DesktopNotificationScheduler(string? path = null) => _path = path;

    public string FilePath => _path ?? Path.Combine(DataFolders.Persistent, FileName);

    /// <summary>
    /// Hands out the live list, not a copy: a later send or cancel shows through it.
    /// </summary>
    public IReadOnlyList<Pending> PendingNotifications
    {
        get { EnsureLoaded(); return _pending; }
    }

    public void CancelAllNotifications()
    {
        EnsureLoaded();
        // With nothing pending and no file there is nothing to clear, so no empty file is created.
        if (_pending.Count == 0 && !File.Exists(FilePath)) return;
        _pending.Clear();
        Save();
    }

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        EnsureLoaded();
        if (string.IsNullOrEmpty(channel.Id))
        {
            Log.Warning("Notification channel without an id: not registered");
            return;
        }
        // Registering the same id again replaces the earlier channel.
        _channels[channel.Id] = channel;
    }

    /// <summary>
    /// Returns the new notification's id, or -1 when the channel is null or not registered; a
    /// refused request uses up no id.
    /// </summary>
    public int SendNotification(LocalNotificationRequest notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        EnsureLoaded();
        if (channelId == null || !_channels.ContainsKey(channelId))
        {
            Log.Warning($"Notification \"{notification.Title}\" on unknown channel \"{channelId}\": not scheduled");
            return -1;
        }
        var pending = new Pending(_nextId++, channelId, notification.Title ?? string.Empty, notification.Text ?? string.Empty,
            notification.FireTime, notification.SmallIcon, notification.LargeIcon);
        _pending.Add(pending);
        Save();
        Log.Info($"Notification scheduled for {pending.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}: {pending.Title} | {pending.Text}");
        return pending.Id;
    }

    void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before reading, so a missing or broken file is tried only once per instance.
        _loaded = true;
        var path = FilePath;
        var result = RegularFile.TryRead(path, 1024 * 1024, out var bytes, out var problem);
        if (result == RegularFile.ReadResult.Missing) return;
        try
        {
            // A refused read is thrown so that it ends in the same set-aside path as broken JSON.
            if (result == RegularFile.ReadResult.Refused) throw new IOException(problem);
            using var document = JsonDocument.Parse(bytes);
            foreach (var item in document.RootElement.GetProperty("pending").EnumerateArray())
            {
                var p = new Pending(item.GetProperty("id").GetInt32(), Text(item, "channel"), Text(item, "title"), Text(item, "text"),
                    DateTime.Parse(Text(item, "fireTime"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                    NullableText(item, "smallIcon"), NullableText(item, "largeIcon"));
                _pending.Add(p);
                // Ids 3 and 7 in the file make the next one 8, whatever their order.
                _nextId = Math.Max(_nextId, p.Id + 1);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            // Entries read before the broken one are dropped too: the list loads whole or not at
            // all.
            _pending.Clear();
            var aside = AtomicFile.KeepAside(path);
            Log.Warning($"Pending notifications in {path} can't be read ({e.Message}); starting with none" + (aside != null ? $", the old file is kept as {aside}" : ""));
        }
    }

    void Save()
    {
        var buffer = new MemoryStream();
        // The writer's block must end before the buffer is read, since disposing it flushes the
        // last JSON into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("pending");
            foreach (var p in _pending)
            {
                w.WriteStartObject();
                w.WriteNumber("id", p.Id);
                w.WriteString("channel", p.ChannelId);
                w.WriteString("title", p.Title);
                w.WriteString("text", p.Text);
                // The "o" format keeps the fraction and the UTC or local kind, which RoundtripKind
                // restores on loading.
                w.WriteString("fireTime", p.FireTime.ToString("o", CultureInfo.InvariantCulture));
                w.WriteString("smallIcon", p.SmallIcon);
                w.WriteString("largeIcon", p.LargeIcon);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        try { AtomicFile.WriteAllBytes(FilePath, buffer.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged; the list in memory stays as changed, and the next
            // successful save writes it in full.
            Log.Error($"Can't save the pending notifications to {FilePath}: {e.Message}");
        }
    }

    /// <summary>
    /// A missing property throws here, which makes EnsureLoaded reject the whole file; a JSON null
    /// becomes empty text.
    /// </summary>
    static string Text(JsonElement item, string name) => item.GetProperty(name).GetString() ?? string.Empty;

    /// <summary>
    /// Icons are optional: an absent one, or the null Save writes for it, reads back as null.
    /// </summary>
    static string? NullableText(JsonElement item, string name) =>
        item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
