namespace Server;

/// <summary>
/// Where collected events live (SQLite by default, PostgreSQL when several servers share one database).
/// An insert returns only once its batch is committed; inserting an event id the store already holds does nothing.
/// </summary>
public interface IEventStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres", for log lines.</summary>
    string Kind { get; }

    /// <summary>Creates the schema when it is missing; safe to call on a store that has it.</summary>
    Task InitializeAsync(CancellationToken cancellationToken = default);

    /// <summary>Stores the batch in one transaction.</summary>
    Task<InsertOutcome> InsertAsync(EventBatch batch, CancellationToken cancellationToken = default);

    /// <summary>The events of one UTC day, oldest id first.</summary>
    IAsyncEnumerable<StoredEvent> ReadDayAsync(DateOnly day, CancellationToken cancellationToken = default);

    /// <summary>Every event of one device, oldest id first.</summary>
    Task<IReadOnlyList<StoredEvent>> ReadDeviceAsync(string device, CancellationToken cancellationToken = default);

    /// <summary>Events and devices per day and event name, for days from <paramref name="from"/> to <paramref name="to"/>.</summary>
    Task<IReadOnlyList<DayCount>> CountByDayAsync(DateOnly from, DateOnly to, CancellationToken cancellationToken = default);

    /// <summary>Events a device reported dropped before they could be sent.</summary>
    Task<long> DroppedByDeviceAsync(string device, CancellationToken cancellationToken = default);

    /// <summary>
    /// Removes the events of UTC days before <paramref name="firstKeptDay"/> a little at a time, so batches keep
    /// being stored meanwhile; the number of events removed (PostgreSQL estimates it for the whole days it drops).
    /// </summary>
    Task<long> RemoveEventsBeforeAsync(DateOnly firstKeptDay, CancellationToken cancellationToken = default);

    /// <summary>Removes the drop reports received before <paramref name="firstKept"/>, likewise; how many went.</summary>
    Task<long> RemoveDropsBeforeAsync(DateTimeOffset firstKept, CancellationToken cancellationToken = default);

    /// <summary>The bytes the events take on disk (for the storage quota).</summary>
    Task<long> SizeBytesAsync(CancellationToken cancellationToken = default);
}
