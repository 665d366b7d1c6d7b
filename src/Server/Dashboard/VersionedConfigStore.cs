using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Server.Dashboard;

/// <summary>
/// The rules every home of the served files' versions keeps alike: a text is checked before it is kept, saving what
/// is served already makes no version, a restore or a promotion is a new version that says where it came from, and
/// every refusal and every new version is logged. Where the versions live (files, a shared database) is the subclass's.
/// </summary>
public abstract class VersionedConfigStore : IConfigHistory
{
    readonly Func<ServedFileKind, string, string?> _check;

    /// <param name="check">The problem with a text (naming the field), or null when it may be served.</param>
    protected VersionedConfigStore(Func<ServedFileKind, string, string?> check, ILogger log)
    {
        _check = check;
        Log = log;
    }

    protected ILogger Log { get; }

    /// <summary>Whether a served version reaches every copy of the server (worded so in the log).</summary>
    protected abstract bool SharedByCopies { get; }

    public abstract IReadOnlyList<ConfigVersion> Versions(ServedFileKind kind);

    public abstract string? ReadServed(ServedFileKind kind);

    public abstract string? ReadVersion(ServedFileKind kind, int number);

    public abstract int? ServedNumber(ServedFileKind kind);

    /// <summary>Keeps a checked text as the next version without serving it; its number.</summary>
    protected abstract int KeepStaged(ServedFileKind kind, string text, string author, string note);

    /// <summary>Keeps a checked text as the next version and serves it; its number.</summary>
    protected abstract int KeepServed(ServedFileKind kind, string text, string author, int? restoredFrom, string note);

    public string? Save(ServedFileKind kind, string text, string author, string note = "") => Serve(kind, text, author, null, note);

    public string? Restore(ServedFileKind kind, int number, string author) =>
        ServeVersion(kind, number, author, "restored version " + number.ToString(CultureInfo.InvariantCulture));

    public string? Promote(ServedFileKind kind, int number, string author) =>
        ServeVersion(kind, number, author, "rolled out version " + number.ToString(CultureInfo.InvariantCulture) + " to everyone");

    public string? Stage(ServedFileKind kind, string text, string author, string note, out int number)
    {
        number = 0;
        var problem = _check(kind, text);
        if (problem != null)
        {
            Log.LogWarning("Refused a rollout of {File} by {Author}: {Problem}", ConfigHistory.FileName(kind), author, problem);
            return problem;
        }
        number = KeepStaged(kind, text, author, note);
        Log.LogInformation("{Author} staged version {Number} of {File} for a rollout", author, number, ConfigHistory.FileName(kind));
        return null;
    }

    string? ServeVersion(ServedFileKind kind, int number, string author, string note)
    {
        var text = ReadVersion(kind, number);
        if (text == null) return "there is no version " + number.ToString(CultureInfo.InvariantCulture);
        return Serve(kind, text, author, number, note);
    }

    string? Serve(ServedFileKind kind, string text, string author, int? restoredFrom, string note)
    {
        // Saving what is served already changes nothing, so it makes no version either.
        if (ConfigHistory.SameContent(ReadServed(kind), text)) return null;
        var problem = _check(kind, text);
        if (problem != null)
        {
            Log.LogWarning("Refused an edit of {File} by {Author}: {Problem}", ConfigHistory.FileName(kind), author, problem);
            return problem;
        }
        var number = KeepServed(kind, text, author, restoredFrom, note);
        if (SharedByCopies) Log.LogInformation("{Author} served version {Number} of {File} on every copy", author, number, ConfigHistory.FileName(kind));
        else Log.LogInformation("{Author} served version {Number} of {File}", author, number, ConfigHistory.FileName(kind));
        return null;
    }
}
