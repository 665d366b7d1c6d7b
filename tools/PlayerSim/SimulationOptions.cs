/*
 * Turns the command line into checked settings, for the parent process and for the workers it
 * starts. Parse walks the arguments once, has Whole and LocalServer check numbers and the address,
 * and then tests the rules that span several options. Input that breaks a rule raises an
 * ArgumentException, whose message the program prints above Usage. Ranges are enforced only while
 * parsing; the property setters accept anything.
 */
using System.Globalization;
using System.Net;

namespace PlayerSim;

/// <summary>What to simulate and where the events go. Only a server on this machine is ever posted to.</summary>
public sealed class SimulationOptions
{
    /// <summary>
    /// The defaults quoted here repeat the property initialisers below and have to be changed with
    /// them. --worker and --devices are left out because the parent passes them to its workers.
    /// </summary>
    public const string Usage =
        "Usage: PlayerSim --simulate-players N [--days D] (--server http://127.0.0.1:PORT/ | --data DIR) [--workers P] [--seed S]\n" +
        "  --simulate-players  how many devices play (each with its own saved data, A/B group and habits)\n" +
        "  --days              how many days they play over, ending yesterday (default 14)\n" +
        "  --server            a running publisher server on this machine to post to\n" +
        "  --data              or: start a publisher server on this data folder for the run (then start it as usual and open /dashboard)\n" +
        "  --workers           processes playing at once (default: half the cores, at most 8)\n" +
        "  --seed              the draws of habits and bots (default 1)";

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

    /// <summary>
    /// Options may come in any order, and a repeated one overwrites the earlier value.
    /// </summary>
    public static SimulationOptions Parse(IReadOnlyList<string> args)
    {
        var options = new SimulationOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop's own step then lands on the next option. When
            // nothing follows, i stays put and the message names the option. Whatever follows is
            // taken as the value, even another option's name.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--simulate-players": options.Players = Whole(Value(), 1, 10_000, "--simulate-players"); break;
                case "--days": options.Days = Whole(Value(), 1, 365, "--days"); break;
                case "--server": options.Server = LocalServer(Value()); break;
                case "--data": options.DataFolder = Path.GetFullPath(Value()); break;
                case "--workers": options.Workers = Whole(Value(), 1, 64, "--workers"); break;
                case "--seed": options.Seed = Whole(Value(), 0, int.MaxValue, "--seed"); break;
                case "--worker": options.Worker = Whole(Value(), 0, 63, "--worker"); break;
                case "--devices": options.DevicesFolder = Path.GetFullPath(Value()); break;
                default: throw new ArgumentException("Unknown option \"" + args[i] + "\"");
            }
        }
        if (options.Players == 0) throw new ArgumentException("--simulate-players N is needed");
        // True when both are missing and when both are given, so exactly one is set after this.
        if ((options.Server == null) == (options.DataFolder == null)) throw new ArgumentException("give either --server or --data");
        return options;
    }

    /// <summary>The simulation sends real traffic: only to loopback, never to another machine.</summary>
    static Uri LocalServer(string text)
    {
        // The closing slash makes relative paths resolve beneath the address instead of replacing
        // its last segment. https is refused too.
        if (!Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
            throw new ArgumentException("--server wants an http address such as http://127.0.0.1:5080/");
        // Beyond IsLoopback, the host has to be the word localhost or a literal loopback IP, so no
        // other host name gets through.
        var loopback = uri.IsLoopback && (uri.Host == "localhost" || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)));
        if (!loopback) throw new ArgumentException("--server must be a server on this machine (127.0.0.1, [::1] or localhost), not " + uri.Host);
        return uri;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "-5", "+5", " 5" and "1,000" fail. A number too big
    /// for an int fails to parse as well and gives the same message as one out of range.
    /// </summary>
    static int Whole(string text, int min, int max, string option) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new ArgumentException(option + " wants a whole number from " + min + " to " + max);
}
