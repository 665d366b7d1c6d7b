using System.Buffers;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// POST /analytics/events: a device's batch, checked whole and stored in one transaction. The answer (200 with
/// how many events were new) is sent only once the batch is committed, so an acknowledged event is never lost,
/// and a batch sent again after a lost answer is stored once.
/// </summary>
internal sealed class AnalyticsCollector
{
    // Space comes back when the publisher makes room; devices keep their outbox meanwhile.
    const string QuotaRetryAfterSeconds = "900";

    readonly IEventStore _store;
    readonly StorageQuota _quota;
    readonly EventBatchReader _reader;
    readonly long _maxBytes;
    readonly TimeProvider _clock;
    readonly ILogger _log;
    long _datedAhead;

    public AnalyticsCollector(IEventStore store, StorageQuota quota, ServerOptions options, ILogger log)
    {
        _store = store;
        _quota = quota;
        _reader = new EventBatchReader(options.MaxEventsPerBatch);
        _maxBytes = options.MaxEventsBytes;
        _clock = options.Clock;
        _log = log;
    }

    /// <summary>Events since the start dated ahead of their arrival (a wrong clock or a forged id), placed on their arrival day.</summary>
    public long DatedAhead => Interlocked.Read(ref _datedAhead);

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        var aborted = context.RequestAborted;
        if (context.Request.ContentLength > _maxBytes) return Refuse("the body is larger than " + _maxBytes + " bytes");
        if (await _quota.IsFullAsync(aborted).ConfigureAwait(false))
        {
            _log.LogError("Refused an analytics batch: the event store is full (quota {Quota} bytes)", _quota.QuotaBytes);
            context.Response.Headers.RetryAfter = QuotaRetryAfterSeconds;
            return Results.Text("The event store is full; try again later.", statusCode: StatusCodes.Status507InsufficientStorage);
        }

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

        var header = context.Request.Headers[EventBatchReader.DeviceHeader];
        var batch = _reader.Read(body, header.Count == 1 ? header[0] : null, _clock.GetUtcNow(), out var problem);
        if (batch == null) return Refuse(problem);
        if (batch.Events.Count == 0) return Stored(default);

        InsertOutcome outcome;
        try
        {
            outcome = await _store.InsertAsync(batch, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.LogError("Could not store {Count} analytics events in the {Kind} store: {Reason}", batch.Events.Count, _store.Kind, e.Message);
            return Results.Text("The events could not be stored; send them again later.", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        _quota.Added(body.Length);
        var ahead = batch.Events.Count(e => e.DatedAhead);
        if (ahead > 0)
        {
            Interlocked.Add(ref _datedAhead, ahead);
            _log.LogWarning("{Count} events from {Device} were dated more than {Minutes} min after they arrived; they count on the day they arrived",
                ahead, batch.Device, EventBatchReader.AllowedClockAhead.TotalMinutes);
        }
        return Stored(outcome);
    }

    static IResult Stored(InsertOutcome outcome) =>
        Results.Json(new StoredAnswer(outcome.Inserted, outcome.AlreadyStored), ServerJson.Default.StoredAnswer);

    IResult Refuse(string problem)
    {
        _log.LogWarning("Refused an analytics batch: {Problem}", problem);
        return Results.Text("Refused: " + problem, statusCode: StatusCodes.Status400BadRequest);
    }

    /// <summary>The whole body, or null as soon as it passes the limit.</summary>
    async Task<byte[]?> ReadBoundedAsync(Stream body, CancellationToken aborted)
    {
        var buffer = new MemoryStream();
        // Rent may hand out a longer array holding old data, so only the first read bytes of it
        // count.
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int read;
            while ((read = await body.ReadAsync(chunk, aborted).ConfigureAwait(false)) > 0)
            {
                // Tested before the write, so the buffer never grows past the limit: with a limit
                // of 20000, 16384 bytes held and 4000 just read make 20384, and null is returned.
                // The finally block still returns the array.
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
}
