using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Server.Dashboard;

/// <summary>
/// Every version of config.json and ab.json the dashboard has served, kept in history/ of the data folder:
/// the text of each version as {kind}.{n}.json and the list of versions in history/index.json. A save checks
/// the text first, writes the version, then replaces the served file atomically; a refused text changes nothing.
/// </summary>
public sealed class ConfigHistory : VersionedConfigStore
{
    static readonly JsonSerializerOptions IndexJson = new() { WriteIndented = true };

    readonly string _folder;
    readonly string _indexPath;
    readonly IReadOnlyDictionary<ServedFileKind, string> _servedPaths;
    readonly TimeProvider _clock;
    readonly Lock _gate = new();
    List<ConfigVersion> _versions = [];

    /// <param name="check">The problem with a text (naming the field), or null when it may be served.</param>
    public ConfigHistory(string dataFolder, IReadOnlyDictionary<ServedFileKind, string> servedPaths,
        Func<ServedFileKind, string, string?> check, TimeProvider clock, ILogger log)
        : base(check, log)
    {
        _folder = Path.Combine(dataFolder, "history");
        _indexPath = Path.Combine(_folder, "index.json");
        _servedPaths = servedPaths;
        _clock = clock;
    }

    /// <summary>Reads the index and records the files served now as the first versions when they have none.</summary>
    public void Open()
    {
        Directory.CreateDirectory(_folder);
        lock (_gate)
        {
            _versions = ReadIndex();
            foreach (var kind in _servedPaths.Keys)
            {
                if (_versions.Any(v => v.Kind == kind)) continue;
                var text = ReadServed(kind);
                if (text != null) Append(kind, text, "server", null, "served at first start");
            }
        }
    }

    public override IReadOnlyList<ConfigVersion> Versions(ServedFileKind kind)
    {
        lock (_gate) return _versions.Where(v => v.Kind == kind).OrderByDescending(v => v.Number).ToList();
    }

    public override string? ReadServed(ServedFileKind kind)
    {
        try
        {
            return File.ReadAllText(_servedPaths[kind]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public override string? ReadVersion(ServedFileKind kind, int number)
    {
        try
        {
            return File.ReadAllText(VersionPath(kind, number));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True when two texts hold the same JSON (spacing and layout aside), or are the same text.</summary>
    public static bool SameContent(string? served, string text)
    {
        if (served == null) return false;
        if (served == text) return true;
        try
        {
            return System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(served), System.Text.Json.Nodes.JsonNode.Parse(text));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The version served to everyone now: the newest that was not only staged.</summary>
    public override int? ServedNumber(ServedFileKind kind)
    {
        lock (_gate) return _versions.Where(v => v.Kind == kind && !v.Staged).Select(v => (int?)v.Number).DefaultIfEmpty(null).Max();
    }

    protected override bool SharedByCopies => false;

    protected override int KeepStaged(ServedFileKind kind, string text, string author, string note)
    {
        lock (_gate) return Append(kind, text, author, null, note, staged: true).Number;
    }

    protected override int KeepServed(ServedFileKind kind, string text, string author, int? restoredFrom, string note)
    {
        lock (_gate)
        {
            var version = Append(kind, text, author, restoredFrom, note);
            WriteAtomically(_servedPaths[kind], text);
            return version.Number;
        }
    }

    ConfigVersion Append(ServedFileKind kind, string text, string author, int? restoredFrom, string note, bool staged = false)
    {
        var number = _versions.Where(v => v.Kind == kind).Select(v => v.Number).DefaultIfEmpty(0).Max() + 1;
        WriteAtomically(VersionPath(kind, number), text);
        var version = new ConfigVersion(kind, number, author, _clock.GetUtcNow(), restoredFrom, note, staged);
        _versions.Add(version);
        WriteAtomically(_indexPath, JsonSerializer.Serialize(_versions, IndexJson));
        return version;
    }

    List<ConfigVersion> ReadIndex()
    {
        if (!File.Exists(_indexPath)) return [];
        try
        {
            return JsonSerializer.Deserialize<List<ConfigVersion>>(File.ReadAllText(_indexPath)) ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Kept aside, never overwritten: the versions' own files are still there to read by hand.
            var aside = _indexPath + ".corrupt-" + _clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            Log.LogError("The configuration history {Path} cannot be read ({Reason}); it was moved to {Aside} and a new one started",
                _indexPath, e.Message, aside);
            try { File.Move(_indexPath, aside); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return [];
        }
    }

    public string VersionPath(ServedFileKind kind, int number) =>
        Path.Combine(_folder, (kind == ServedFileKind.Config ? "config" : "ab") + "." + number.ToString(CultureInfo.InvariantCulture) + ".json");

    public static string FileName(ServedFileKind kind) => kind == ServedFileKind.Config ? "config.json" : "ab.json";

    internal static void WriteAtomically(string path, string text)
    {
        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        using (var writer = new StreamWriter(file))
        {
            writer.Write(text);
            writer.Flush();
            file.Flush(true);
        }
        File.Move(temporary, path, true);
    }
}
