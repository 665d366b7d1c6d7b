using Microsoft.Extensions.Logging;

namespace Server.Dashboard;

/// <summary>
/// Where the dashboard's password hash comes from: the environment variable <see cref="EnvironmentVariable"/>
/// first, then the file written by --set-dashboard-password in the data folder (readable by its owner only).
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

    /// <summary>Writes a new hash of <paramref name="password"/> atomically, readable by the owner only.</summary>
    public static void Save(string dataFolder, string password)
    {
        if (string.IsNullOrEmpty(password) || password.Length < 8)
            throw new ArgumentException("The dashboard password needs at least 8 characters.", nameof(password));
        Directory.CreateDirectory(dataFolder);
        var path = FilePath(dataFolder);
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temporary, options))
        using (var writer = new StreamWriter(file))
        {
            writer.Write(PasswordHash.Create(password));
            writer.Flush();
            file.Flush(true);
        }
        File.Move(temporary, path, true);
    }
}
