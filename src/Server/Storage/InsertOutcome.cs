namespace Server;

/// <summary>What a committed batch did: events new to the store, and events it already held (a re-sent batch).</summary>
public readonly record struct InsertOutcome(int Inserted, int AlreadyStored);
