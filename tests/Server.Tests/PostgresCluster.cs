/*
 * Provides PostgreSQL to the tests and hands out one database per test. The first use of
 * ConnectionString or Problem runs Start, whose result is kept for the whole process. A test calls
 * SkipWhenMissing first, since NewDatabaseAsync needs a connection string, and gives the string it
 * received to DropDatabaseAsync when done.
 */
using System.Diagnostics;
using Npgsql;

namespace Server.Tests;

/// <summary>
/// The PostgreSQL the tests use: the one .ci/run started (POTHOLE_TEST_POSTGRES), else a throwaway cluster
/// started here through tools/Postgres/throwaway.sh and stopped when the test run ends. Each test gets a
/// database of its own.
/// </summary>
public static class PostgresCluster
{
    public const string EnvironmentVariable = "POTHOLE_TEST_POSTGRES";

    /// <summary>
    /// Tests on other threads wait here while the first one starts the cluster. A failure is kept
    /// as well, as a null connection with its reason, so a missing PostgreSQL is tried once and not
    /// per test.
    /// </summary>
    static readonly Lazy<(string? Connection, string Problem)> Cluster = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Null when PostgreSQL could not be started; <see cref="Problem"/> says why.</summary>
    public static string? ConnectionString => Cluster.Value.Connection;

    public static string Problem => Cluster.Value.Problem;

    /// <summary>Skips the calling test, with the reason, when there is no PostgreSQL.</summary>
    public static void SkipWhenMissing()
    {
        if (ConnectionString == null) Console.Error.WriteLine("SKIP PostgreSQL test: " + Problem);
        // Skip.If throws to end the test, so the caller must be a skippable fact or theory.
        Skip.If(ConnectionString == null, "SKIP: PostgreSQL could not be started: " + Problem);
    }

    public static async Task<string> NewDatabaseAsync()
    {
        // The prefix and 32 lower-case hex digits form a valid name without quotes, which matters
        // because it is joined into the SQL text.
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(ConnectionString))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE DATABASE " + name, connection);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(ConnectionString) { Database = name, Pooling = true, MaxPoolSize = 50 }.ToString();
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        // Idle pooled connections would keep the database in use, and PostgreSQL refuses to drop
        // it then. FORCE ends whatever sessions remain.
        NpgsqlConnection.ClearAllPools();
        // Connects through the cluster's own string, because a session can't drop the database it
        // is connected to.
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand("DROP DATABASE IF EXISTS " + name + " WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }

    static (string?, string) Start()
    {
        var given = Environment.GetEnvironmentVariable(EnvironmentVariable);
        // A cluster supplied from outside is used as it is and gets no stop handler. A blank
        // variable counts as unset.
        if (!string.IsNullOrWhiteSpace(given)) return (given, "");
        var script = FindScript();
        if (script == null) return (null, "tools/Postgres/throwaway.sh not found");
        // The process id keeps test runs at the same time in separate folders.
        var folder = Path.Combine(Path.GetTempPath(), "pothole-pg-tests-" + Environment.ProcessId);
        var (code, output, errors) = Run(script, "start", folder);
        if (code != 0) return (null, (errors + output).Trim());
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Run(script, "stop", folder);
        // On success the script's standard output is the connection string; trimming takes off the
        // line end.
        return (output.Trim(), "");
    }

    static (int, string, string) Run(string script, string command, string folder)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("bash", [script, command, folder])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            // Both streams are read while the process runs. If one were left unread, its full
            // buffer could block the script and the wait would time out.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            // Kills the child processes too. The -1 reaches Start as a failed start, so the tests
            // are skipped with this text.
            if (!process.WaitForExit(TimeSpan.FromMinutes(2))) { process.Kill(true); return (-1, "", "the cluster did not start in time"); }
            return (process.ExitCode, output.Result, errors.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Thrown when bash itself can't be launched; it becomes an ordinary failure with a
            // reason.
            return (-1, "", e.Message);
        }
    }

    static string? FindScript()
    {
        // Climbs from the build output folder towards the root until a parent holds the script;
        // null if none does.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "Postgres", "throwaway.sh");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
