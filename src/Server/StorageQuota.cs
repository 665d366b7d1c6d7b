namespace Server;

/// <summary>
/// The total space the events may take. The store's size is measured now and then; between measurements the
/// bodies taken since are added, so a burst cannot run far past the quota before the next measurement.
/// </summary>
internal sealed class StorageQuota
{
    static readonly TimeSpan MeasureEvery = TimeSpan.FromSeconds(5);

    readonly IEventStore _store;
    readonly long _quotaBytes;
    readonly TimeProvider _clock;
    readonly SemaphoreSlim _measuring = new(1, 1);
    long _measured;
    long _addedSince;
    DateTimeOffset _measuredAt = DateTimeOffset.MinValue;

    public StorageQuota(IEventStore store, long quotaBytes, TimeProvider clock)
    {
        _store = store;
        _quotaBytes = quotaBytes;
        _clock = clock;
    }

    public long QuotaBytes => _quotaBytes;

    /// <summary>True while the events take the whole quota (never with a quota of 0, which means none).</summary>
    public async ValueTask<bool> IsFullAsync(CancellationToken cancellationToken)
    {
        if (_quotaBytes <= 0) return false;
        if (_clock.GetUtcNow() - _measuredAt >= MeasureEvery && await _measuring.WaitAsync(0, cancellationToken).ConfigureAwait(false))
        {
            try
            {
                var size = await _store.SizeBytesAsync(cancellationToken).ConfigureAwait(false);
                Interlocked.Exchange(ref _measured, size);
                Interlocked.Exchange(ref _addedSince, 0);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException)
            {
                // Not measured this time: the last size and what came since still count.
            }
            finally
            {
                _measuredAt = _clock.GetUtcNow();
                _measuring.Release();
            }
        }
        return Interlocked.Read(ref _measured) + Interlocked.Read(ref _addedSince) >= _quotaBytes;
    }

    public void Added(long bytes) => Interlocked.Add(ref _addedSince, bytes);
}
