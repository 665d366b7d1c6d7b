namespace Platform;

/// <summary>One recorded event waiting in the outbox: its id and its JSON object as one line.</summary>
public readonly record struct OutboxEvent(Guid Id, string Json);
