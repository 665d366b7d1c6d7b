/*
 * Opens the configured event store, streams the chosen day through Line into one in-memory text,
 * then prints that text or hands it to WriteWhole. Output starts only after the whole day has been
 * read, so a read that fails or is cancelled leaves an earlier export untouched. Line formats a
 * single event and depends on nothing else here.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Server;

/// <summary>
/// --export-events DAY: one UTC day's events as JSON lines, oldest first, each the event as the device sent it
/// plus "device" and "receivedAt". Written to events/DAY.jsonl in the data folder unless --out says otherwise
/// ("-" is the console).
/// </summary>
public static class EventExport
{
    public static async Task<int> RunAsync(ServerOptions options, TextWriter console, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(console);
        var day = options.ExportDay ?? throw new ArgumentException("--export-events needs a day");
        var data = new DataFolder(options.DataFolder);
        // Must come before OpenAsync, which receives these options. PublisherServer applies the
        // same default, so export and server agree on the database file. The caller's options
        // object is changed.
        if (options.SqlitePath.Length == 0) options.SqlitePath = Path.Combine(data.Root, EventStores.SqliteFileName);
        await using var store = await EventStores.OpenAsync(options, cancellationToken).ConfigureAwait(false);

        var text = new StringBuilder();
        var count = 0;
        await foreach (var e in store.ReadDayAsync(day, cancellationToken).ConfigureAwait(false))
        {
            // The newline follows each event, so the text ends with one. A day without events
            // gives an empty text, and the file is still written.
            text.Append(Line(e)).Append('\n');
            count++;
        }
        var dayText = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Only event lines go to the console here; the summary below would break a reader that
        // expects JSON on each line.
        if (options.ExportPath == "-")
        {
            await console.WriteAsync(text.ToString()).ConfigureAwait(false);
            return count;
        }
        var path = options.ExportPath.Length > 0 ? options.ExportPath : Path.Combine(data.EventsFolder, dayText + ".jsonl");
        WriteWhole(path, text.ToString());
        await console.WriteLineAsync($"Exported {count} events of {dayText} to {path}").ConfigureAwait(false);
        return count;
    }

    /// <summary>Through a temporary file, so a reader never sees half an export and a link in its place is replaced, not followed.</summary>
    static void WriteWhole(string path, string text)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Beside the target, so the move stays within one folder; the GUID keeps two exports
        // running at once from colliding on CreateNew.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                // Flushed before the rename, so the final name does not come to stand for data
                // that is still only in the system's cache.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone, so this deletes only what a
            // failure left behind.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public static string Line(StoredEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("id", e.Id.ToString());
            json.WriteString("device", e.Device);
            json.WriteString("session", e.Session);
            if (e.ClientTime is { } time) json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("type", e.Name);
            // The parameters become top-level properties beside "id" and "type". The stored JSON
            // must be an object, or EnumerateObject throws and the export ends.
            using (var parameters = JsonDocument.Parse(e.ParametersJson))
                foreach (var pair in parameters.RootElement.EnumerateObject()) pair.WriteTo(json);
            json.WriteString("receivedAt", e.ReceivedAt.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        // Read only after the writer is disposed, which flushes it. GetBuffer can be longer than
        // what was written, so Length sets the end.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
