using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>How the publisher server starts: where it listens, where its data lives, how it answers.</summary>
public sealed class ServerOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";
    public const string SeedRelativePath = "content/Resources/Configs/KivoConfig.json";

    /// <summary>The command line: one row per option. A new option is one more row; --help and the checks follow.</summary>
    public static readonly Engine.OptionTable<ServerOptions> Table = new()
    {
        { "--urls", "URL[;URL...]", "where to listen (default " + DefaultUrls + "; port 0 picks a free one)", (o, v) => o.Urls = Engine.OptionValue.Text(v) },
        { "--public", "allow addresses other than loopback (the dashboard then asks for its password)", o => o.Public = true },
        { "--data", "DIR", "the data folder (default $XDG_DATA_HOME/PotholeRushServer; server-data/ beside the executable while that one exists)", (o, v) => o.DataFolder = Path.GetFullPath(Engine.OptionValue.Text(v)) },
        { "--seed", "FILE", "the game configuration asset that seeds a missing config.json", (o, v) => o.SeedConfigPath = Path.GetFullPath(Engine.OptionValue.Text(v)) },
        { "--delay-ms", "N", "hold every config.txt answer this long", (o, v) => o.ResponseDelayMs = Engine.OptionValue.Whole(v) },
        { "--fail-config", "answer config.txt with 503", o => o.FailConfig = true },
        { "--remote-delay-ms", "N", "hold every remote-config answer this long", (o, v) => o.RemoteConfigDelayMs = Engine.OptionValue.Whole(v) },
        { "--store", "sqlite|postgres", "where events are kept: sqlite (default, events.db in the data folder) or postgres", (o, v) => o.Store = Engine.OptionValue.OneOf(v, "sqlite", "postgres") == "sqlite" ? EventStoreKind.Sqlite : EventStoreKind.Postgres },
        { "--sqlite-sync", "full|normal", "full (default): an answered batch survives a power cut; normal: a server crash only, for more commits a second", (o, v) => o.SqliteFlushEachCommit = Engine.OptionValue.OneOf(v, "full", "normal") == "full" },
        { "--postgres", "CONNECTION", "PostgreSQL connection string (or the " + PostgresEnvironmentVariable + " environment variable); implies --store postgres", (o, v) => { o.PostgresConnectionString = Engine.OptionValue.Text(v); o.Store = EventStoreKind.Postgres; } },
        { "--quota-mb", "N", "total space the events may take (default 10240; 0 = no limit); past it batches get 507", (o, v) => o.QuotaBytes = Engine.OptionValue.Whole(v) * 1024L * 1024L },
        { "--device-rate", "N", "analytics batches one device (its X-Device-Id header) may post per minute (default 120; 0 = no limit); past it 429", (o, v) => o.DeviceBatchesPerMinute = Engine.OptionValue.Whole(v) },
        { "--address-rate", "N", "analytics batches one address may post per minute (default 12000; 0 = no limit); past it 429", (o, v) => o.AddressBatchesPerMinute = Engine.OptionValue.Whole(v) },
        { "--max-connections", "N", "connections served at once (default 10000, lowered to stay below the open-file limit); past it new ones wait in the backlog", (o, v) => o.MaxConnections = Engine.OptionValue.Whole(v, 1) },
        { "--max-requests", "N", "requests worked on at once (default 4096); past it 503 with Retry-After", (o, v) => o.MaxRequests = Engine.OptionValue.Whole(v, 1) },
        { "--idle-seconds", "N", "how long a connection may wait for its next request (default 20)", (o, v) => o.IdleSeconds = Engine.OptionValue.Whole(v, 1) },
        { "--host", "NAME", "a host name answered beyond localhost and IP addresses, the public name with --public (repeatable)", (o, v) => o.HostNames.Add(HostName(v)) },
        { "--trusted-proxy", "IP", "a reverse proxy whose X-Forwarded-For and X-Forwarded-Proto are believed (repeatable)", (o, v) => o.TrustedProxies.Add(Address(v)) },
        { "--https-cert", "FILE", "PEM certificate (chain) for https:// addresses, with --https-key", (o, v) => o.HttpsCertificatePath = Path.GetFullPath(Engine.OptionValue.Text(v)) },
        { "--https-key", "FILE", "PEM private key of --https-cert", (o, v) => o.HttpsKeyPath = Path.GetFullPath(Engine.OptionValue.Text(v)) },
        { "--keep-events-days", "N", "days of events kept (older days are removed, whole partitions on PostgreSQL; default 0 = all)", (o, v) => o.KeepEventsDays = Engine.OptionValue.Whole(v) },
        { "--keep-drops-days", "N", "days the reports of events devices dropped are kept (default 0 = all)", (o, v) => o.KeepDropsDays = Engine.OptionValue.Whole(v) },
        { "--delete-device", "ID", "delete every event of that device and its place in the dashboard's figures, record who asked (--by) and exit", (o, v) => o.DeleteDevice = DeviceId(v) },
        { "--by", "NAME", "with --delete-device: who asked for it, for the record", (o, v) => o.DeletedBy = Engine.OptionValue.Text(v) },
        { "--export-events", "yyyy-MM-dd", "write that UTC day's events as JSON lines (to events/DAY.jsonl in the data folder, or --out) and exit", (o, v) => o.ExportDay = Engine.OptionValue.Day(v) },
        { "--out", "FILE", "with --export-events: the file to write, - for the console", (o, v) => o.ExportPath = Engine.OptionValue.Text(v) == "-" ? v : Path.GetFullPath(v) },
        { "--set-dashboard-password", "read a password from standard input, keep its salted hash in the data folder and exit (" + Dashboard.DashboardPassword.EnvironmentVariable + " may hold the hash instead)", o => o.SetDashboardPassword = true },
        { "--account", "NAME", "with --set-dashboard-password: whose password (default " + Dashboard.DashboardAccounts.DefaultAccount + ")", (o, v) => o.AccountName = CheckedAccountName(v) },
        { "--role", "editor|viewer", "with --set-dashboard-password: what the account may do (default editor; a viewer only looks)", (o, v) => o.AccountRole = Engine.OptionValue.OneOf(v, "editor", "viewer") == "editor" ? Dashboard.DashboardRole.Editor : Dashboard.DashboardRole.Viewer },
        { "--version", "print the version and exit", o => o.ShowVersion = true },
        new Engine.OptionRow<ServerOptions>("--help", null, "this list, then exit", (o, _) => o.ShowHelp = true) { Alias = "-h" },
    };

    static string DeviceId(string text) =>
        InputRules.IsUserId(text) ? text : throw new Engine.OptionValueException("a device id (letters, digits, '-', '_' or '.')");

    /// <summary>What --help prints.</summary>
    public static string Usage =>
        "Usage: Server [options]\n\n" + Table.HelpRows() +
        "\nExit codes: 0 stopped cleanly (or the export, deletion, password or help is done), 1 could not start, export or delete\n" +
        "(a taken port, a data folder or database out of reach), 2 a command line it did not understand.\n";

    /// <summary>The product's version, as --version prints it.</summary>
    public static string VersionText => "Pothole Rush publisher server " + (typeof(ServerOptions).Assembly.GetName().Version?.ToString(3) ?? "1.0.0");

    public const string PostgresEnvironmentVariable = "POTHOLE_POSTGRES";
    public const int DefaultQuotaMegabytes = 10_240;
    public const int DefaultDeviceBatchesPerMinute = 120;
    public const int DefaultAddressBatchesPerMinute = 12_000;
    public const int DefaultMaxConnections = 10_000;
    public const int DefaultMaxRequests = 4_096;
    public const int DefaultIdleSeconds = 20;

    /// <summary>Semicolon-separated http addresses; hosts must be IP literals or localhost.</summary>
    public string Urls { get; set; } = DefaultUrls;

    /// <summary>Non-loopback addresses are refused unless this is set.</summary>
    public bool Public { get; set; }

    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>The game's configuration asset; its fields.dynamicData becomes config.json when that is missing.</summary>
    public string SeedConfigPath { get; set; } = Path.Combine(AppContext.BaseDirectory, SeedRelativePath);

    /// <summary>Videos copied into the data folder's videos/ when missing there.</summary>
    public string SeedVideosFolder { get; set; } = VideoSeeds.DefaultFolder;

    /// <summary>Delay before every config.txt answer (settings.json in the data folder may override it).</summary>
    public int ResponseDelayMs { get; set; }

    /// <summary>Answer config.txt with 503 (settings.json in the data folder may override it).</summary>
    public bool FailConfig { get; set; }

    /// <summary>Delay before every remote-config answer, for remote values that arrive late (settings.json may override it).</summary>
    public int RemoteConfigDelayMs { get; set; }

    public long MaxEventsBytes { get; set; } = 1024 * 1024;
    public int MaxEventsPerBatch { get; set; } = 1000;

    /// <summary>"sqlite" (the default, embedded) or "postgres".</summary>
    public EventStoreKind Store { get; set; } = EventStoreKind.Sqlite;

    /// <summary>SQLite flushes each commit to the disk before the answer (see <see cref="SqliteEventStore"/>).</summary>
    public bool SqliteFlushEachCommit { get; set; } = true;

    /// <summary>The SQLite file; empty = events.db in the data folder.</summary>
    public string SqlitePath { get; set; } = "";

    /// <summary>For <see cref="EventStoreKind.Postgres"/>; never logged (it may hold a password).</summary>
    public string PostgresConnectionString { get; set; } = Environment.GetEnvironmentVariable(PostgresEnvironmentVariable) ?? "";

    /// <summary>Total bytes the events may take; 0 = no limit.</summary>
    public long QuotaBytes { get; set; } = DefaultQuotaMegabytes * 1024L * 1024L;

    /// <summary>Analytics batches per minute from one device (X-Device-Id header); 0 = no limit.</summary>
    public int DeviceBatchesPerMinute { get; set; } = DefaultDeviceBatchesPerMinute;

    /// <summary>Analytics batches per minute from one address; 0 = no limit.</summary>
    public int AddressBatchesPerMinute { get; set; } = DefaultAddressBatchesPerMinute;

    /// <summary>Connections served at once; the file limit may lower it (see <see cref="Protection.ConnectionLimits"/>).</summary>
    public int MaxConnections { get; set; } = DefaultMaxConnections;

    /// <summary>Requests worked on at once; past it new ones get 503.</summary>
    public int MaxRequests { get; set; } = DefaultMaxRequests;

    /// <summary>How long a kept-alive connection may wait for its next request.</summary>
    public int IdleSeconds { get; set; } = DefaultIdleSeconds;

    /// <summary>Host names answered beyond the loopback names and IP literals (the public name with --public).</summary>
    public List<string> HostNames { get; } = [];

    /// <summary>Reverse proxies whose forwarded client address and scheme are taken.</summary>
    public List<System.Net.IPAddress> TrustedProxies { get; } = [];

    /// <summary>PEM certificate and key for https:// addresses.</summary>
    public string HttpsCertificatePath { get; set; } = "";
    public string HttpsKeyPath { get; set; } = "";

    /// <summary>With --set-dashboard-password: whose password, and what they may do.</summary>
    public string AccountName { get; set; } = Dashboard.DashboardAccounts.DefaultAccount;
    public Dashboard.DashboardRole AccountRole { get; set; } = Dashboard.DashboardRole.Editor;

    /// <summary>How much longer each failed sign-in waits than the last (see <see cref="Dashboard.SignInThrottle"/>).</summary>
    public TimeSpan SignInDelayStep { get; set; } = TimeSpan.FromMilliseconds(400);

    /// <summary>Set by --export-events: the day to write out instead of serving.</summary>
    public DateOnly? ExportDay { get; set; }

    /// <summary>Days of events kept, counted back from today (UTC); 0 keeps them all.</summary>
    public int KeepEventsDays { get; set; }

    /// <summary>Days the drop reports are kept, by their arrival; 0 keeps them all.</summary>
    public int KeepDropsDays { get; set; }

    /// <summary>Set by --delete-device: the device whose data is deleted instead of serving.</summary>
    public string? DeleteDevice { get; set; }

    /// <summary>Who asked for the deletion (--by), for the record.</summary>
    public string DeletedBy { get; set; } = "command line";

    /// <summary>Where --export-events writes; empty = the console.</summary>
    public string ExportPath { get; set; } = "";

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>Picks the day file of collected events.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>How stale the dashboard's figures may be before the roll-ups are brought up to date.</summary>
    public double DashboardRefreshSeconds { get; set; } = 20;

    /// <summary>How long after its arrival an event is counted by the dashboard (a batch may commit a little after it arrived).</summary>
    public double DashboardSettleSeconds { get; set; } = 30;

    /// <summary>Set by --set-dashboard-password: read a password from standard input, store its hash, exit.</summary>
    public bool SetDashboardPassword { get; set; }

    /// <summary>Set by --help.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>
    /// $XDG_DATA_HOME/PotholeRushServer (a rebuild or a clean of bin/ must not take the events with it); the older
    /// server-data/ beside the executable while it exists, so a server that kept its data there finds it again.
    /// </summary>
    public static string DefaultDataFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "server-data");
        if (Directory.Exists(beside)) return beside;
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, "PotholeRushServer");
    }

    /// <summary>Set by --version.</summary>
    public bool ShowVersion { get; set; }

    static System.Net.IPAddress Address(string text) =>
        System.Net.IPAddress.TryParse(text, out var address) ? address : throw new Engine.OptionValueException("an IP address");

    static string HostName(string text)
    {
        var name = text.Trim().TrimEnd('.').ToLowerInvariant();
        return name.Length is > 0 and <= 253 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.')
            ? name
            : throw new Engine.OptionValueException("a host name such as dashboard.example.com");
    }

    static string CheckedAccountName(string text) =>
        Dashboard.DashboardAccounts.IsName(text.Trim())
            ? text.Trim()
            : throw new Engine.OptionValueException("1 to " + Dashboard.DashboardAccounts.MaxNameLength + " letters, digits, '-', '_' or '.'");

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a one-line reason on anything it does not understand.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions();
        if (Table.Parse(args, options) is { } problem) throw new ArgumentException(problem);
        return options;
    }
}
