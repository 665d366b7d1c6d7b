using Microsoft.Extensions.Logging;

namespace Server.Dashboard;

/// <summary>
/// The single password of the "publisher" account as older set-ups keep it: the environment variable
/// <see cref="EnvironmentVariable"/> first, then dashboard-password.hash in the data folder. New passwords go to
/// the accounts file (<see cref="AccountFile"/>), which wins for the same account.
/// </summary>
public static class DashboardPassword
{
    public const string EnvironmentVariable = "POTHOLE_DASHBOARD_PASSWORD_HASH";
    public const string FileName = "dashboard-password.hash";

    public static string FilePath(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The hash in force, or null (logged) when none is set or it is malformed.</summary>
    public static string? Load(string dataFolder, ILogger log)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            if (PasswordHash.IsWellFormed(fromEnvironment)) return fromEnvironment.Trim();
            log.LogError("{Variable} is not a password hash (make one with --set-dashboard-password); the dashboard lets nobody in", EnvironmentVariable);
            return null;
        }
        var path = FilePath(dataFolder);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Cannot read the dashboard password hash {Path}: {Reason}", path, e.Message);
            return null;
        }
        if (PasswordHash.IsWellFormed(text)) return text.Trim();
        log.LogError("{Path} holds no valid password hash; the dashboard lets nobody in until --set-dashboard-password is run", path);
        return null;
    }

    /// <summary>Sets the password of an account (the single-password "publisher" editor unless named), readable by the owner only.</summary>
    /// <param name="accounts">Where the account goes; null: the data folder's accounts file (readable by its owner only).</param>
    public static void Save(string dataFolder, string password, string account = DashboardAccounts.DefaultAccount, DashboardRole role = DashboardRole.Editor,
        IAccountStore? accounts = null)
    {
        if (string.IsNullOrEmpty(password) || password.Length < 8)
            throw new ArgumentException("The dashboard password needs at least 8 characters.", nameof(password));
        (accounts ?? new AccountFile(dataFolder)).Save(new DashboardAccount(DashboardAccounts.CheckName(account), role, PasswordHash.Create(password)));
    }
}
