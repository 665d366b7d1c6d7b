namespace Server.Dashboard;

/// <summary>
/// The numbered versions of config.json and ab.json and the one served now: files in the data folder
/// (<see cref="ConfigHistory"/>) or, shared by every copy, PostgreSQL (<see cref="Shared.PostgresConfigHistory"/>).
/// </summary>
public interface IConfigHistory
{
    /// <summary>Newest first.</summary>
    IReadOnlyList<ConfigVersion> Versions(ServedFileKind kind);

    /// <summary>The text being served now (null when there is none or it cannot be read).</summary>
    string? ReadServed(ServedFileKind kind);

    string? ReadVersion(ServedFileKind kind, int number);

    /// <summary>Checks and serves <paramref name="text"/> as a new version; the problem when it is refused.</summary>
    string? Save(ServedFileKind kind, string text, string author, string note = "");

    /// <summary>Serves an earlier version again, as a new version that says where it came from.</summary>
    string? Restore(ServedFileKind kind, int number, string author);

    /// <summary>Checks and keeps <paramref name="text"/> as a new version without serving it (for a rollout); the problem when refused.</summary>
    string? Stage(ServedFileKind kind, string text, string author, string note, out int number);

    /// <summary>Serves a staged version to everyone, as a new version that says where it came from.</summary>
    string? Promote(ServedFileKind kind, int number, string author);

    /// <summary>The version served to everyone now: the newest that was not only staged.</summary>
    int? ServedNumber(ServedFileKind kind);
}
