namespace Server.Dashboard;

/// <summary>One saved version of a served file: who saved it and when, and which version it restored if any.</summary>
public sealed record ConfigVersion(ServedFileKind Kind, int Number, string Author, DateTimeOffset SavedAt, int? RestoredFrom, string Note);
