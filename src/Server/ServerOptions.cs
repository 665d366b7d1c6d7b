using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>How the publisher server starts: where it listens, where its data lives, how it answers.</summary>
public sealed class ServerOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";
    public const string SeedRelativePath = "content/Resources/Configs/KivoConfig.json";

    public const string Usage =
        "Usage: Server [--urls URL[;URL...]] [--public] [--data DIR] [--seed FILE] [--delay-ms N] [--fail-config] [--remote-delay-ms N]\n" +
        "              [--store sqlite|postgres] [--sqlite-sync full|normal] [--postgres CONNECTION] [--quota-mb N] [--device-rate N] [--address-rate N]\n" +
        "              [--max-connections N] [--max-requests N] [--idle-seconds N] [--host NAME] [--trusted-proxy IP]\n" +
        "              [--https-cert FILE --https-key FILE] [--export-events yyyy-MM-dd [--out FILE]]\n" +
        "              [--set-dashboard-password [--account NAME] [--role viewer|editor]]\n" +
        "  --urls         where to listen (default " + DefaultUrls + "; port 0 picks a free one)\n" +
        "  --public       allow addresses other than loopback\n" +
        "  --data         data folder (default server-data/ next to the executable)\n" +
        "  --seed         game configuration asset that seeds a missing config.json\n" +
        "  --delay-ms     hold every config.txt answer this long\n" +
        "  --fail-config  answer config.txt with 503\n" +
        "  --remote-delay-ms  hold every remote-config answer this long\n" +
        "  --store        where events are kept: sqlite (default, events.db in the data folder) or postgres\n" +
        "  --sqlite-sync  full (default): an answered batch survives a power cut; normal: a server crash only, for more commits a second\n" +
        "  --postgres     PostgreSQL connection string (or the " + PostgresEnvironmentVariable + " environment variable); implies --store postgres\n" +
        "  --quota-mb     total space the events may take (default 10240; 0 = no limit); past it batches get 507\n" +
        "  --device-rate  analytics batches one device may post per minute (default 120; 0 = no limit)\n" +
        "  --address-rate analytics batches one address may post per minute (default 12000; 0 = no limit)\n" +
        "  --max-connections  connections served at once (default 10000, lowered to stay below the open-file limit); past it new ones are closed\n" +
        "  --max-requests requests worked on at once (default 4096); past it 503 with Retry-After\n" +
        "  --idle-seconds how long a connection may wait between requests (default 20)\n" +
        "  --host         a host name the server answers to beyond the loopback names and IP addresses (repeatable)\n" +
        "  --trusted-proxy  address of a reverse proxy whose X-Forwarded-For and X-Forwarded-Proto are believed (repeatable)\n" +
        "  --https-cert   PEM certificate (chain) for https:// addresses, with --https-key its PEM private key\n" +
        "  --export-events  write that UTC day's events as JSON lines (to --out FILE or the console) and exit\n" +
        "  --set-dashboard-password  read a password from standard input, keep its hash in the data folder and exit\n" +
        "                 (--account NAME, default " + Dashboard.DashboardAccounts.DefaultAccount + "; --role editor, the default, or viewer)\n" +
        "                 (the dashboard at /dashboard asks for it with --public; " + Dashboard.DashboardPassword.EnvironmentVariable + " may hold the hash instead)";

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

    public string DataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "server-data");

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

    /// <summary>Connections served at once; the file limit may lower it (see <see cref="ConnectionLimits"/>).</summary>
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

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new ServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new ArgumentException(arg + " needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--urls": options.Urls = Value(); break;
                case "--public": options.Public = true; break;
                case "--data": options.DataFolder = Path.GetFullPath(Value()); break;
                case "--seed": options.SeedConfigPath = Path.GetFullPath(Value()); break;
                case "--delay-ms": options.ResponseDelayMs = Milliseconds(arg, Value()); break;
                case "--remote-delay-ms": options.RemoteConfigDelayMs = Milliseconds(arg, Value()); break;
                case "--fail-config": options.FailConfig = true; break;
                case "--store": options.Store = StoreKind(Value()); break;
                case "--sqlite-sync": options.SqliteFlushEachCommit = Value() switch
                {
                    "full" => true,
                    "normal" => false,
                    var other => throw new ArgumentException("--sqlite-sync is full or normal, not \"" + other + "\""),
                }; break;
                case "--postgres": options.PostgresConnectionString = Value(); options.Store = EventStoreKind.Postgres; break;
                case "--quota-mb": options.QuotaBytes = Whole(arg, Value()) * 1024L * 1024L; break;
                case "--device-rate": options.DeviceBatchesPerMinute = Whole(arg, Value()); break;
                case "--address-rate": options.AddressBatchesPerMinute = Whole(arg, Value()); break;
                case "--export-events": options.ExportDay = Day(arg, Value()); break;
                case "--out": options.ExportPath = Value() is var path && path == "-" ? path : Path.GetFullPath(path); break;
                case "--max-connections": options.MaxConnections = Positive(arg, Value()); break;
                case "--max-requests": options.MaxRequests = Positive(arg, Value()); break;
                case "--idle-seconds": options.IdleSeconds = Positive(arg, Value()); break;
                case "--host": options.HostNames.Add(HostName(Value())); break;
                case "--trusted-proxy": options.TrustedProxies.Add(Address(arg, Value())); break;
                case "--https-cert": options.HttpsCertificatePath = Path.GetFullPath(Value()); break;
                case "--https-key": options.HttpsKeyPath = Path.GetFullPath(Value()); break;
                case "--set-dashboard-password": options.SetDashboardPassword = true; break;
                case "--account": options.AccountName = Dashboard.DashboardAccounts.CheckName(Value()); break;
                case "--role": options.AccountRole = Value() switch
                {
                    "editor" => Dashboard.DashboardRole.Editor,
                    "viewer" => Dashboard.DashboardRole.Viewer,
                    var other => throw new ArgumentException("--role is editor or viewer, not \"" + other + "\""),
                }; break;
                case "--help" or "-h": options.ShowHelp = true; break;
                default: throw new ArgumentException("Unknown option \"" + args[i] + "\"");
            }
        }
        return options;
    }

    static EventStoreKind StoreKind(string text) => text switch
    {
        "sqlite" => EventStoreKind.Sqlite,
        "postgres" => EventStoreKind.Postgres,
        _ => throw new ArgumentException("--store is sqlite or postgres, not \"" + text + "\""),
    };

    static int Whole(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException(option + " wants a whole number, not \"" + text + "\"");

    static int Positive(string option, string text) =>
        Whole(option, text) is var n and > 0 ? n : throw new ArgumentException(option + " wants a whole number above 0, not \"" + text + "\"");

    static System.Net.IPAddress Address(string option, string text) =>
        System.Net.IPAddress.TryParse(text, out var address) ? address : throw new ArgumentException(option + " wants an IP address, not \"" + text + "\"");

    static string HostName(string text)
    {
        var name = text.Trim().TrimEnd('.').ToLowerInvariant();
        if (name.Length is 0 or > 253 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.'))
            throw new ArgumentException("--host wants a host name such as dashboard.example.com, not \"" + text + "\"");
        return name;
    }

    static DateOnly Day(string option, string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : throw new ArgumentException(option + " wants a day as yyyy-MM-dd, not \"" + text + "\"");

    static int Milliseconds(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ms)
            ? ms
            : throw new ArgumentException(option + " wants a whole number of milliseconds, not \"" + text + "\"");
}
