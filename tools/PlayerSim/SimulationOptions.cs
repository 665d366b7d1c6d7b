using System.Net;
using Engine;

namespace PlayerSim;

/// <summary>What to simulate and where the events go. Only a server on this machine is ever posted to.</summary>
public sealed class SimulationOptions
{
    /// <summary>The command line, one row per option: a new option is one more row.</summary>
    public static readonly OptionTable<SimulationOptions> Table = new()
    {
        { "--simulate-players", "N", "how many devices play (each with its own saved data, A/B group and habits)", (o, v) => o.Players = OptionValue.Whole(v, 1, 10_000) },
        { "--days", "D", "how many days they play over, ending yesterday (default 14)", (o, v) => o.Days = OptionValue.Whole(v, 1, 365) },
        { "--server", "URL", "a running publisher server on this machine to post to (http://127.0.0.1:PORT/)", (o, v) => o.Server = LocalServer(v) },
        { "--data", "DIR", "or: start a publisher server on this data folder for the run (then start it as usual and open /dashboard)", (o, v) => o.DataFolder = Path.GetFullPath(OptionValue.Text(v)) },
        { "--workers", "P", "processes playing at once (default: half the cores, at most 8)", (o, v) => o.Workers = OptionValue.Whole(v, 1, 64) },
        { "--seed", "S", "the draws of habits and bots (default 1)", (o, v) => o.Seed = OptionValue.Whole(v, 0) },
        new OptionRow<SimulationOptions>("--worker", "W", "", (o, v) => o.Worker = OptionValue.Whole(v, 0, 63)) { Hidden = true },
        new OptionRow<SimulationOptions>("--devices", "DIR", "", (o, v) => o.DevicesFolder = Path.GetFullPath(OptionValue.Text(v))) { Hidden = true },
        { "--version", "print the version and exit", o => o.ShowVersion = true },
        new OptionRow<SimulationOptions>("--help", null, "this list, then exit", (o, _) => o.ShowHelp = true) { Alias = "-h" },
    };

    public static string Usage =>
        "Usage: PlayerSim --simulate-players N [--days D] (--server http://127.0.0.1:PORT/ | --data DIR) [--workers P] [--seed S]\n\n" +
        Table.HelpRows() +
        "\nExit codes: 0 every device played, 1 a worker failed, 2 a command line it did not understand.\n";

    public static string VersionText => "PlayerSim (Pothole Rush) " + (typeof(SimulationOptions).Assembly.GetName().Version?.ToString(3) ?? "1.0.0");

    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }

    /// <summary>
    /// Zero means the option was not given: Whole refuses values below 1, and Parse rejects a zero
    /// that remains at the end.
    /// </summary>
    public int Players { get; set; }
    public int Days { get; set; } = 14;
    public Uri? Server { get; set; }
    public string? DataFolder { get; set; }
    /// <summary>
    /// One core gives 0, raised to 1; 12 cores give 6; 32 give 16, cut to 8. An explicit --workers
    /// may go up to 64.
    /// </summary>
    public int Workers { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
    public int Seed { get; set; } = 1;

    /// <summary>Set in a worker process: it plays the devices whose number modulo <see cref="Workers"/> is this.</summary>
    public int? Worker { get; set; }

    /// <summary>Where the worker processes keep their devices' saved data.</summary>
    public string? DevicesFolder { get; set; }

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with one line on anything it does not understand.</summary>
    public static SimulationOptions Parse(IReadOnlyList<string> args)
    {
        var options = new SimulationOptions();
        if (Table.Parse(args, options) is { } problem) throw new ArgumentException(problem);
        if (options.ShowHelp || options.ShowVersion) return options;
        if (options.Players == 0) throw new ArgumentException("--simulate-players N is needed (see --help)");
        if ((options.Server == null) == (options.DataFolder == null)) throw new ArgumentException("give either --server or --data (see --help)");
        return options;
    }

    /// <summary>The simulation sends real traffic: only to loopback, never to another machine.</summary>
    static Uri LocalServer(string text)
    {
        if (!Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
            throw new OptionValueException("an http address such as http://127.0.0.1:5080/");
        var loopback = uri.IsLoopback && (uri.Host == "localhost" || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)));
        if (!loopback) throw new OptionValueException("a server on this machine (127.0.0.1, [::1] or localhost)");
        return uri;
    }
}
