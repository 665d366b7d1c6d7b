/*
 * Pins down how the command line becomes ServerOptions, which listen addresses are allowed, and
 * what the server does with them at start. Most tests call ServerOptions.Parse or
 * ListenAddresses.Parse directly and compare values or the ArgumentException for bad input. The
 * last two go through a server start, to show that a public address is refused before anything is
 * created and that port 0 ends up as a real address.
 */
using System.Net;

namespace Server.Tests;

public class ServerOptionsTests
{
    [Fact]
    public void CommandLine_SetsEveryOption()
    {
        // Mixes the two accepted forms, "--name value" and "--name=value", with flags that take no
        // value.
        var options = ServerOptions.Parse(["--urls", "http://127.0.0.1:6000", "--data=/tmp/pub", "--seed", "/tmp/k.json", "--delay-ms", "3000", "--fail-config", "--public", "--remote-delay-ms=250"]);

        Assert.Equal("http://127.0.0.1:6000", options.Urls);
        Assert.Equal("/tmp/pub", options.DataFolder);
        Assert.Equal("/tmp/k.json", options.SeedConfigPath);
        Assert.Equal(3000, options.ResponseDelayMs);
        Assert.True(options.FailConfig);
        Assert.True(options.Public);
        Assert.Equal(250, options.RemoteConfigDelayMs);
    }

    [Fact]
    public void StoreLimitsAndExport_AreReadFromTheCommandLine()
    {
        // Naming a PostgreSQL connection is enough to choose that store; no --store is given here.
        // A rate of 0 is a valid value, unlike a connection cap of 0, which is refused further
        // down.
        var options = ServerOptions.Parse(["--postgres", "Host=127.0.0.1;Port=5432", "--quota-mb", "2", "--device-rate=30", "--address-rate", "0",
            "--export-events", "2026-03-14", "--out", "-"]);

        Assert.Equal(EventStoreKind.Postgres, options.Store);
        Assert.Equal("Host=127.0.0.1;Port=5432", options.PostgresConnectionString);
        // The option is in megabytes and the property in bytes: 2 becomes 2,097,152.
        Assert.Equal(2L * 1024 * 1024, options.QuotaBytes);
        Assert.Equal((30, 0), (options.DeviceBatchesPerMinute, options.AddressBatchesPerMinute));
        Assert.Equal(new DateOnly(2026, 3, 14), options.ExportDay);
        Assert.Equal("-", options.ExportPath);
        Assert.Equal(EventStoreKind.Sqlite, ServerOptions.Parse(["--store", "sqlite"]).Store);
        // Flushing at each commit is the default and has to be turned off by name.
        Assert.True(ServerOptions.Parse([]).SqliteFlushEachCommit);
        Assert.False(ServerOptions.Parse(["--sqlite-sync", "normal"]).SqliteFlushEachCommit);
        var kept = ServerOptions.Parse(["--keep-events-days", "400", "--keep-drops-days=30", "--delete-device", "device-7.a_b", "--by", "ticket 12"]);
        Assert.Equal((400, 30, "device-7.a_b", "ticket 12"), (kept.KeepEventsDays, kept.KeepDropsDays, kept.DeleteDevice, kept.DeletedBy));
        // Without options both periods are 0 and no device is named for deletion.
        Assert.Equal((0, 0, null), (ServerOptions.Parse([]).KeepEventsDays, ServerOptions.Parse([]).KeepDropsDays, ServerOptions.Parse([]).DeleteDevice));
    }

    [Fact]
    public void InternetOptions_AreReadFromTheCommandLine()
    {
        // --host may be repeated and the names add up in order. They are stored in lower case
        // without the final dot, so "Dash.Example.com." becomes "dash.example.com".
        var options = ServerOptions.Parse(["--max-connections", "800", "--max-requests=300", "--idle-seconds", "7", "--host", "Dash.Example.com.",
            "--host", "play.example.com", "--trusted-proxy", "10.0.0.2", "--https-cert", "/tmp/c.pem", "--https-key", "/tmp/k.pem",
            "--set-dashboard-password", "--account", "mira", "--role", "viewer"]);

        Assert.Equal((800, 300, 7), (options.MaxConnections, options.MaxRequests, options.IdleSeconds));
        Assert.Equal(["dash.example.com", "play.example.com"], options.HostNames);
        Assert.Equal([IPAddress.Parse("10.0.0.2")], options.TrustedProxies);
        Assert.Equal(("/tmp/c.pem", "/tmp/k.pem"), (options.HttpsCertificatePath, options.HttpsKeyPath));
        Assert.Equal(("mira", global::Server.Dashboard.DashboardRole.Viewer), (options.AccountName, options.AccountRole));
        // The account name and role have defaults too, so setting a password without naming an
        // account means the editor "publisher".
        Assert.Equal(("publisher", global::Server.Dashboard.DashboardRole.Editor), (ServerOptions.Parse([]).AccountName, ServerOptions.Parse([]).AccountRole));
    }

    [Fact]
    public void Defaults_AreLoopback5080_AndADataFolderOutsideTheBuild_UnlessOneIsThereAlready()
    {
        var options = ServerOptions.Parse([]);

        Assert.Equal(new IPEndPoint(IPAddress.Loopback, 5080), Assert.Single(ListenAddresses.Parse(options.Urls, allowPublic: false)));
        // The expected folder depends on the machine: a server-data folder beside the test build
        // changes the default, so the test follows whichever case it finds.
        var beside = Path.Combine(AppContext.BaseDirectory, "server-data");
        // a rebuild or clean of bin/ must not take the events along; a folder earlier builds kept there stays in use
        if (Directory.Exists(beside)) Assert.Equal(beside, options.DataFolder);
        else Assert.Equal("PotholeRushServer", Path.GetFileName(options.DataFolder));
        Assert.True(File.Exists(options.SeedConfigPath), "the game's configuration is not beside the executable");
        Assert.False(options.FailConfig);
        Assert.Equal(0, options.ResponseDelayMs);
    }

    /// <summary>
    /// Covers a missing value, an unknown option, wrong types, numbers out of range and texts
    /// outside the allowed form. Each row becomes the argument array itself, so "--urls" alone is
    /// an option at the end without its value.
    /// </summary>
    [Theory]
    [InlineData("--delay-ms", "soon")]
    [InlineData("--delay-ms", "-5")]
    [InlineData("--remote-delay-ms", "1.5")]
    [InlineData("--urls")]
    [InlineData("--port", "80")]
    [InlineData("--store", "mysql")]
    [InlineData("--sqlite-sync", "off")]
    [InlineData("--export-events", "14/03/2026")]
    [InlineData("--quota-mb", "-1")]
    [InlineData("--max-connections", "0")]
    [InlineData("--idle-seconds", "soon")]
    [InlineData("--host", "evil.example/path")]
    [InlineData("--trusted-proxy", "proxy.example")]
    [InlineData("--role", "admin")]
    [InlineData("--account", "mira smith")]
    [InlineData("--keep-events-days", "-3")]
    [InlineData("--keep-drops-days", "a week")]
    [InlineData("--delete-device", "x' OR '1'='1")]
    [InlineData("--delete-device", "")]
    public void BadCommandLine_IsRefusedWithAReason(params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => ServerOptions.Parse(args));
        // Checks only that an option is named; the exact wording is checked in the next test.
        Assert.Contains("--", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The whole message is compared, so changing a text in the parser means changing it here. In
    /// "--data --public" the second option must not be swallowed as the folder's name.
    /// </summary>
    [Theory]
    [InlineData("--export-event 2026-03-14", "Unknown option --export-event (did you mean --export-events?)")]
    [InlineData("--data", "--data needs a value (DIR)")]
    [InlineData("--data --public", "--data needs a value (DIR)")]
    [InlineData("--device-rate many", "--device-rate wants a whole number of at least 0, not \"many\"")]
    [InlineData("--store mysql", "--store wants sqlite or postgres, not \"mysql\"")]
    public void BadCommandLine_IsOneLineNamingWhatWasWrong(string line, string message)
    {
        // The line is cut at each space, so a row here can't hold a value that contains one.
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => ServerOptions.Parse(line.Split(' '))).Message);
    }

    [Fact]
    public void Help_ListsEveryOption_TheDeviceHeader_AndTheExitCodes()
    {
        // Goes through the option table itself, so a new option is covered without touching this
        // test. The spaces around the text keep one option from being found inside a longer one.
        foreach (var row in ServerOptions.Table) Assert.Contains("  " + row.Usage + " ", ServerOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("X-Device-Id", ServerOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("Exit codes: 0", ServerOptions.Usage, StringComparison.Ordinal);
        Assert.True(ServerOptions.Parse(["--version"]).ShowVersion);
    }

    [Theory]
    [InlineData("http://127.0.0.1:0", "127.0.0.1", 0)]
    [InlineData("http://localhost:5080/", "127.0.0.1", 5080)]
    [InlineData("http://127.0.0.5:81", "127.0.0.5", 81)]
    [InlineData("http://[::1]:5080", "::1", 5080)]
    [InlineData("http://[::ffff:127.0.0.1]:5080", "127.0.0.1", 5080)]
    public void LoopbackAddresses_AreAccepted(string url, string ip, int port)
    {
        Assert.Equal(new IPEndPoint(IPAddress.Parse(ip), port), Assert.Single(ListenAddresses.Parse(url, allowPublic: false)));
    }

    /// <summary>
    /// The flag says whether --public would make the address acceptable. One public address spoils
    /// a whole list, as the fifth row shows. The rows marked false are refused either way: another
    /// scheme, a host name, no port, a port above 65535, a path, or nothing at all.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:5080", true)]
    [InlineData("http://*:5080", true)]
    [InlineData("http://[::]:5080", true)]
    [InlineData("http://192.168.1.20:5080", true)]
    [InlineData("http://127.0.0.1:5080;http://0.0.0.0:5081", true)]
    [InlineData("ftp://127.0.0.1:5080", false)]
    [InlineData("http://example.test:5080", false)]
    [InlineData("http://127.0.0.1", false)]
    [InlineData("http://127.0.0.1:99999", false)]
    [InlineData("http://127.0.0.1:5080/base", false)]
    [InlineData("", false)]
    public void OtherAddresses_AreRefused_PublicOnesOnlyWithoutThePublicFlag(string urls, bool allowedWhenPublic)
    {
        Assert.Throws<ArgumentException>(() => ListenAddresses.Parse(urls, allowPublic: false));
        if (allowedWhenPublic) Assert.NotEmpty(ListenAddresses.Parse(urls, allowPublic: true));
        else Assert.Throws<ArgumentException>(() => ListenAddresses.Parse(urls, allowPublic: true));
    }

    [Fact]
    public async Task StartAsync_RefusesAPublicAddress_BeforeTouchingTheDataFolder()
    {
        // A fresh name that does not exist yet, so finding the folder afterwards could only mean
        // that the start had created it before checking the address.
        var folder = Path.Combine(Path.GetTempPath(), "publisher-refused-" + Guid.NewGuid().ToString("N"));

        var error = await Assert.ThrowsAsync<ArgumentException>(() =>
            PublisherServer.StartAsync(new ServerOptions { Urls = "http://0.0.0.0:0", DataFolder = folder }));

        // The refusal must name the option that allows public addresses.
        Assert.Contains("--public", error.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public async Task StartAsync_OnPortZero_ReportsTheBoundLoopbackAddress()
    {
        await using var run = await ServerRun.StartAsync();

        Assert.Equal("127.0.0.1", run.Server.Address.Host);
        // Port 0 asks the system for a free port, so the reported address must hold the one that
        // was really bound, or nobody could connect to it.
        Assert.NotEqual(0, run.Server.Address.Port);
        Assert.EndsWith("/", run.Server.Address.AbsoluteUri, StringComparison.Ordinal);
        using var http = new HttpClient();
        // A plain client with no base address or extra headers is used, which shows that the
        // reported address works just as it is given.
        Assert.Equal("Pothole Rush publisher server", await http.GetStringAsync(run.Server.Address));
    }
}
