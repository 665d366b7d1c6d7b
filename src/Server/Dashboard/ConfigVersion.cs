namespace Server.Dashboard;

/// <summary>
/// One saved version of a served file: who saved it and when, and which version it restored if any. A staged version
/// was saved for a rollout to a share of the players and never served to all as it stands.
/// </summary>
public sealed record ConfigVersion(ServedFileKind Kind, int Number, string Author, DateTimeOffset SavedAt, int? RestoredFrom, string Note, bool Staged = false);
