namespace Server;

/// <summary>The answer to a stored batch: events new to the store, and events it already held.</summary>
internal sealed record StoredAnswer(int Stored, int Duplicates);
