using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Server.Dashboard;

namespace Server.Shared;

/// <summary>
/// The dashboard's accounts in the shared database, so every copy behind the load balancer signs in the same people
/// and a password changed on one copy ends that account's sessions on all of them. The single password of older
/// set-ups still stands for the editor account "publisher", as with the accounts file.
/// </summary>
internal sealed class PostgresAccountStore : IAccountStore
{
    readonly NpgsqlDataSource _source;
    readonly string _dataFolder;
    readonly ILogger _log;

    public PostgresAccountStore(NpgsqlDataSource source, string dataFolder, ILogger? log = null)
    {
        _source = source;
        _dataFolder = dataFolder;
        _log = log ?? NullLogger.Instance;
    }

    public DashboardAccount? Find(string name)
    {
        using (var command = _source.CreateCommand("SELECT role, hash FROM dashboard_accounts WHERE name = $1"))
        {
            command.Parameters.Add(new NpgsqlParameter { Value = name });
            using var reader = command.ExecuteReader();
            if (reader.Read())
            {
                var role = reader.GetString(0);
                var hash = reader.GetString(1);
                if (role is "editor" or "viewer" && PasswordHash.IsWellFormed(hash))
                    return new DashboardAccount(name, role == "editor" ? DashboardRole.Editor : DashboardRole.Viewer, hash);
                _log.LogError("The account {Name} in the database is not a role (editor or viewer) and a password hash; it cannot sign in", name);
                return null;
            }
        }
        if (name == DashboardAccounts.DefaultAccount && DashboardPassword.Load(_dataFolder, _log) is { } single)
            return new DashboardAccount(name, DashboardRole.Editor, single);
        return null;
    }

    public bool HasAny()
    {
        using var command = _source.CreateCommand("SELECT EXISTS (SELECT 1 FROM dashboard_accounts)");
        return (bool)command.ExecuteScalar()! || DashboardPassword.Load(_dataFolder, _log) != null;
    }

    public void Save(DashboardAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        using var command = _source.CreateCommand(
            "INSERT INTO dashboard_accounts (name, role, hash) VALUES ($1, $2, $3) ON CONFLICT (name) DO UPDATE SET role = excluded.role, hash = excluded.hash");
        command.Parameters.Add(new NpgsqlParameter { Value = account.Name });
        command.Parameters.Add(new NpgsqlParameter { Value = account.Role == DashboardRole.Editor ? "editor" : "viewer" });
        command.Parameters.Add(new NpgsqlParameter { Value = account.PasswordHash });
        command.ExecuteNonQuery();
    }
}
