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
        "  --urls         where to listen (default " + DefaultUrls + "; port 0 picks a free one)\n" +
        "  --public       allow addresses other than loopback\n" +
        "  --data         data folder (default server-data/ next to the executable)\n" +
        "  --seed         game configuration asset that seeds a missing config.json\n" +
        "  --delay-ms     hold every config.txt answer this long\n" +
        "  --fail-config  answer config.txt with 503\n" +
        "  --remote-delay-ms  hold every remote-config answer this long";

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

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>Picks the day file of collected events.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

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
                case "--help" or "-h": options.ShowHelp = true; break;
                default: throw new ArgumentException("Unknown option \"" + args[i] + "\"");
            }
        }
        return options;
    }

    static int Milliseconds(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ms)
            ? ms
            : throw new ArgumentException(option + " wants a whole number of milliseconds, not \"" + text + "\"");
}
