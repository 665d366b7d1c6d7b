using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// POST /analytics/events: a JSON array of event objects, appended one per line to events/yyyy-MM-dd.jsonl (UTC).
/// A batch is checked whole before anything is written, and batches are written one at a time.
/// </summary>
internal sealed class AnalyticsCollector : IDisposable
{
    const int MaxDepth = 32;

    readonly string _folder;
    readonly long _maxBytes;
    readonly int _maxEvents;
    readonly TimeProvider _clock;
    readonly ILogger _log;
    readonly SemaphoreSlim _append = new(1, 1);

    public AnalyticsCollector(string folder, ServerOptions options, ILogger log)
    {
        _folder = folder;
        _maxBytes = options.MaxEventsBytes;
        _maxEvents = options.MaxEventsPerBatch;
        _clock = options.Clock;
        _log = log;
    }

    public string DayFile(DateTimeOffset when) =>
        Path.Combine(_folder, when.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".jsonl");

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        var aborted = context.RequestAborted;
        if (context.Request.ContentLength > _maxBytes) return Refuse("the body is larger than " + _maxBytes + " bytes");

        byte[]? body;
        try
        {
            body = await ReadBoundedAsync(context.Request.Body, aborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            return Refuse(e.Message);
        }
        if (body == null) return Refuse("the body is larger than " + _maxBytes + " bytes");

        var lines = ToLines(body, out var count, out var problem);
        if (lines == null) return Refuse(problem);
        if (count == 0) return Results.NoContent();

        await _append.WaitAsync(aborted).ConfigureAwait(false);
        try
        {
            // Not cancelled halfway: a batch lands whole or not at all.
            await using var file = new FileStream(DayFile(_clock.GetUtcNow()), FileMode.Append, FileAccess.Write, FileShare.Read);
            await file.WriteAsync(lines, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("Could not append {Count} analytics events: {Reason}", count, e.Message);
            return Results.Text("The events could not be stored.", statusCode: StatusCodes.Status500InternalServerError);
        }
        finally
        {
            _append.Release();
        }
        return Results.NoContent();
    }

    IResult Refuse(string problem)
    {
        _log.LogWarning("Refused an analytics batch: {Problem}", problem);
        return Results.Text("Refused: " + problem, statusCode: StatusCodes.Status400BadRequest);
    }

    /// <summary>The whole body, or null as soon as it passes the limit.</summary>
    async Task<byte[]?> ReadBoundedAsync(Stream body, CancellationToken aborted)
    {
        var buffer = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int read;
            while ((read = await body.ReadAsync(chunk, aborted).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > _maxBytes) return null;
                buffer.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return buffer.ToArray();
    }

    /// <summary>Each event of the batch as one compact JSON line, or null with the reason.</summary>
    byte[]? ToLines(byte[] body, out int count, out string problem)
    {
        count = 0;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            problem = "not JSON (" + e.Message + ")";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) { problem = "not a list of events"; return null; }
            var length = root.GetArrayLength();
            if (length > _maxEvents) { problem = "more than " + _maxEvents + " events"; return null; }
            var output = new ArrayBufferWriter<byte>(body.Length + length);
            using var json = new Utf8JsonWriter(output);
            foreach (var item in root.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    problem = "event " + count.ToString(CultureInfo.InvariantCulture) + " is not an object";
                    return null;
                }
                // Compact form: no line breaks inside an event, whatever the sender's layout.
                item.WriteTo(json);
                json.Flush();
                json.Reset();
                output.Write("\n"u8);
                count++;
            }
            problem = "";
            return output.WrittenSpan.ToArray();
        }
    }

    public void Dispose() => _append.Dispose();
}
