using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// How long the event tables keep their rows: events by their UTC day (--keep-events-days), drop reports by their
/// arrival (--keep-drops-days); 0 keeps them for good. A sweep runs at start and then every <see cref="SweepEvery"/>,
/// in the background. The dashboard's roll-ups are not touched: the figures of old days outlive their events.
/// </summary>
internal sealed class Retention : IAsyncDisposable
{
    public static readonly TimeSpan SweepEvery = TimeSpan.FromHours(1);

    readonly IEventStore _store;
    readonly int _eventDays;
    readonly int _dropDays;
    readonly TimeProvider _clock;
    readonly ILogger _log;
    readonly CancellationTokenSource _stop = new();
    Task? _loop;

    public Retention(IEventStore store, ServerOptions options, ILogger log)
    {
        _store = store;
        _eventDays = options.KeepEventsDays;
        _dropDays = options.KeepDropsDays;
        _clock = options.Clock;
        _log = log;
    }

    public Retention Start()
    {
        if (_eventDays > 0 || _dropDays > 0) _loop = LoopAsync();
        return this;
    }

    /// <summary>One sweep: what is past its period goes.</summary>
    public async Task<(long Events, long Drops)> SweepAsync(CancellationToken cancellationToken)
    {
        var now = _clock.GetUtcNow();
        long events = 0, drops = 0;
        if (_eventDays > 0)
        {
            // A day is kept whole while any hour of it is inside the period.
            var firstKept = DateOnly.FromDateTime(now.UtcDateTime).AddDays(-_eventDays);
            events = await _store.RemoveEventsBeforeAsync(firstKept, cancellationToken).ConfigureAwait(false);
            if (events > 0) _log.LogInformation("Retention: removed {Count} events of days before {Day}", events, firstKept);
        }
        if (_dropDays > 0)
        {
            drops = await _store.RemoveDropsBeforeAsync(now.AddDays(-_dropDays), cancellationToken).ConfigureAwait(false);
            if (drops > 0) _log.LogInformation("Retention: removed {Count} drop reports older than {Days} days", drops, _dropDays);
        }
        return (events, drops);
    }

    async Task LoopAsync()
    {
        using var timer = new PeriodicTimer(SweepEvery, TimeProvider.System);
        try
        {
            do
            {
                try
                {
                    await SweepAsync(_stop.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is DbException or IOException or InvalidOperationException or TimeoutException)
                {
                    _log.LogWarning("Retention: the sweep stopped early, the rest waits for the next one: {Reason}", e.Message);
                }
            } while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_loop != null) await _loop.ConfigureAwait(false);
        _stop.Dispose();
    }
}
