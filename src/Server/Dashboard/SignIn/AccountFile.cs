/*
 * Keeps the dashboard accounts in a JSON file and answers lookups from a copy in memory. Find,
 * HasAny and Save each call Reload under one lock; it compares the file's time and length with the
 * last stamp and parses the file only when they differ. Save rewrites the whole file and voids the
 * stamp, so the next call reads back what was written. Find and HasAny fall back to the single
 * stored password when the file gives no answer.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Server.Dashboard;

/// <summary>
/// The accounts in dashboard-accounts.json of the data folder (readable by its owner only), read again whenever the
/// file changes, so a password set from the command line while the server runs ends that account's sessions at once.
/// A server set up with a single password (<see cref="DashboardPassword"/>) has it as the editor account "publisher".
/// </summary>
public sealed class AccountFile : IAccountStore
{
    public const string FileName = "dashboard-accounts.json";

    readonly string _dataFolder;
    readonly string _path;
    readonly ILogger _log;
    /// <summary>
    /// Guards _stamp and _accounts together; Reload changes both and must only be called with this
    /// held.
    /// </summary>
    readonly Lock _gate = new();
    (DateTime Time, long Length) _stamp = (DateTime.MinValue, -2);
    Dictionary<string, DashboardAccount> _accounts = new(StringComparer.Ordinal);

    public AccountFile(string dataFolder, ILogger? log = null)
    {
        _dataFolder = dataFolder;
        _path = FilePath(dataFolder);
        _log = log ?? NullLogger.Instance;
    }

    public static string FilePath(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// An account in the file wins over the single password, which is consulted only for the
    /// default name and only when the file has no such entry. Names match case-sensitively.
    /// </summary>
    public DashboardAccount? Find(string name)
    {
        lock (_gate)
        {
            Reload();
            if (_accounts.TryGetValue(name, out var account)) return account;
        }
        // The single password of older set-ups, for the account it always stood for.
        if (name == DashboardAccounts.DefaultAccount && DashboardPassword.Load(_dataFolder, _log) is { } hash)
            return new DashboardAccount(name, DashboardRole.Editor, hash);
        return null;
    }

    public bool HasAny()
    {
        lock (_gate)
        {
            Reload();
            if (_accounts.Count > 0) return true;
        }
        return DashboardPassword.Load(_dataFolder, _log) != null;
    }

    public void Save(DashboardAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        lock (_gate)
        {
            Reload();
            // Works on a copy, so a write that throws leaves the accounts in memory as they were.
            var all = new Dictionary<string, DashboardAccount>(_accounts, StringComparer.Ordinal) { [account.Name] = account };
            // Sorted by name, so the order of rows does not depend on the order of saves.
            var rows = all.Values.OrderBy(a => a.Name, StringComparer.Ordinal)
                .Select(a => new AccountRow(a.Name, a.Role == DashboardRole.Editor ? "editor" : "viewer", a.PasswordHash)).ToList();
            Directory.CreateDirectory(_dataFolder);
            OwnerOnlyFile.Write(_path, JsonSerializer.Serialize(rows, ServerJson.Default.ListAccountRow));
            // No real file has length -2, so this stamp matches nothing and the next Reload must
            // read the file.
            _stamp = (DateTime.MinValue, -2);
        }
    }

    void Reload()
    {
        var file = new FileInfo(_path);
        // A missing file gets length -1, distinct from an empty file (0) and from the forced
        // re-read (-2).
        var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : (DateTime.MinValue, -1L);
        if (stamp == _stamp) return;
        // Taken before the content is read, so a change landing during the read shows up as a
        // different stamp next time.
        _stamp = stamp;
        var accounts = new Dictionary<string, DashboardAccount>(StringComparer.Ordinal);
        if (file.Exists)
        {
            try
            {
                foreach (var row in JsonSerializer.Deserialize(File.ReadAllText(_path), ServerJson.Default.ListAccountRow) ?? [])
                {
                    // A bad row is skipped alone and the rest still load. If a name occurs twice,
                    // the later row wins.
                    if (row.Name == null || !DashboardAccounts.IsName(row.Name) || row.Hash == null || !PasswordHash.IsWellFormed(row.Hash)
                        || row.Role is not ("editor" or "viewer"))
                    {
                        _log.LogError("{Path} holds an account that is not name, role (editor or viewer) and password hash; it cannot sign in", _path);
                        continue;
                    }
                    accounts[row.Name] = new DashboardAccount(row.Name, row.Role == "editor" ? DashboardRole.Editor : DashboardRole.Viewer, row.Hash.Trim());
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                _log.LogError("Cannot read the dashboard accounts {Path}: {Reason}; nobody can sign in until it is mended", _path, e.Message);
                // Voids the stamp so every later call tries again, even if the file's time and
                // length stay the same, as when only its permissions are corrected.
                _stamp = (DateTime.MinValue, -2);
            }
        }
        _accounts = accounts;
    }
}

/// <summary>One account as dashboard-accounts.json holds it.</summary>
public sealed record AccountRow(
    [property: System.Text.Json.Serialization.JsonPropertyName("name")] string? Name,
    [property: System.Text.Json.Serialization.JsonPropertyName("role")] string? Role,
    [property: System.Text.Json.Serialization.JsonPropertyName("hash")] string? Hash);
