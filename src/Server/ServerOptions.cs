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
        "              [--keep-events-days N] [--keep-drops-days N]\n" +
        "              [--export-events yyyy-MM-dd [--out FILE]] [--delete-device ID [--by NAME]] [--set-dashboard-password]\n" +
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
        "  --keep-events-days  days of events kept (older days are removed, whole partitions on PostgreSQL; default 0 = all)\n" +
        "  --keep-drops-days   days the reports of events devices dropped are kept (default 0 = all)\n" +
        "  --export-events  write that UTC day's events as JSON lines (to --out FILE or the console) and exit\n" +
        "  --delete-device  delete every event of that device and its place in the dashboard's figures, record who asked (--by) and exit\n" +
        "  --set-dashboard-password  read a password from standard input, keep its hash in the data folder and exit\n" +
        "                 (the dashboard at /dashboard asks for it with --public; " + Dashboard.DashboardPassword.EnvironmentVariable + " may hold the hash instead)";

    public const string PostgresEnvironmentVariable = "POTHOLE_POSTGRES";
    public const int DefaultQuotaMegabytes = 10_240;
    public const int DefaultDeviceBatchesPerMinute = 120;
    public const int DefaultAddressBatchesPerMinute = 12_000;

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
                case "--keep-events-days": options.KeepEventsDays = Whole(arg, Value()); break;
                case "--keep-drops-days": options.KeepDropsDays = Whole(arg, Value()); break;
                case "--delete-device": options.DeleteDevice = Device(arg, Value()); break;
                case "--by": options.DeletedBy = Value(); break;
                case "--export-events": options.ExportDay = Day(arg, Value()); break;
                case "--out": options.ExportPath = Value() is var path && path == "-" ? path : Path.GetFullPath(path); break;
                case "--set-dashboard-password": options.SetDashboardPassword = true; break;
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

    static string Device(string option, string text) =>
        InputRules.IsUserId(text) ? text : throw new ArgumentException(option + " wants a device id (letters, digits, '-', '_' or '.'), not \"" + text + "\"");

    static DateOnly Day(string option, string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : throw new ArgumentException(option + " wants a day as yyyy-MM-dd, not \"" + text + "\"");

    static int Milliseconds(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ms)
            ? ms
            : throw new ArgumentException(option + " wants a whole number of milliseconds, not \"" + text + "\"");
}
