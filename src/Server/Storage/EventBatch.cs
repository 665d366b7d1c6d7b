namespace Server;

/// <summary>
/// A device's batch, checked and ready to store: its events, and how many events the device had to drop
/// since its last acknowledged batch (its outbox was full). The drop report is keyed by the batch's first
/// event, so a re-sent batch counts it once.
/// </summary>
public sealed record EventBatch(string Device, IReadOnlyList<StoredEvent> Events, int Dropped);
