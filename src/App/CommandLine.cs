namespace PotholeRush;

/// <summary>The options the game understands, one row each in <see cref="Table"/>; anything else is refused.</summary>
public sealed class CommandLine
{
    /// <summary>The environment variable that points the game at a publisher server, as --server does.</summary>
    public const string ServerEnvironmentVariable = "POTHOLE_SERVER";

    /// <summary>The upper bound of frames a --show screenshot waits for its screen to open and settle.</summary>
    public const int ShowFramesLimit = 3600;

    public bool Headless { get; private set; }
    /// <summary>Headless frames one after the other without waiting for the frame rate (tools that measure or play many runs).</summary>
    public bool FlatOut { get; private set; }
    public bool Demo { get; private set; }
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>A screen to open: "Popup_Confirm", "Popup_Loading:update" over the scene; "State_Win", "Popup_Prelose:ready"... reached by playing.</summary>
    public string? Show { get; private set; }
    public int DemoObjects { get; private set; }
    public bool NoVSync { get; private set; }
    public bool ReportFps { get; private set; }
    public bool NoSound { get; private set; }
    /// <summary>Smooth edges by multisampling: true (--antialias), false (--no-antialias), or null: unless GL draws on the CPU.</summary>
    public bool? Antialias { get; private set; }
    /// <summary>Measure this many frames of a fixed scene, print their times and end (0: play normally).</summary>
    public int BenchFrames { get; private set; }
    /// <summary>The level whose run <see cref="BenchFrames"/> measures (0: the main menu).</summary>
    public int BenchLevel { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>--width or --height given: that size wins over the one remembered from the last launch.</summary>
    public bool SizeGiven { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>Levels the steering bot wins in a row, headless, before the game exits; 0 = no soak.</summary>
    public int Soak { get; set; }
    /// <summary>The soak's player watches the rewarded ads offered to it.</summary>
    public bool SoakAds { get; set; }
    /// <summary>The publisher server's base address (ends with "/"), from --server or <see cref="ServerEnvironmentVariable"/>; null: the configuration's own.</summary>
    public string? Server { get; private set; }

    /// <summary>The first argument that was not understood, as one line; null when all were.</summary>
    public string? Error { get; private set; }

    /// <summary>Options that were understood but do not apply together (one line each); the game still starts.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>Every option of the game, with what --help says of it. A new option is one more row here.</summary>
    public static readonly Engine.OptionTable<CommandLine> Table = new()
    {
        new Engine.OptionRow<CommandLine>("--help", null, "this list, then exit", (c, _) => c.Help = true) { Alias = "-h" },
        { "--version", "print the game's version and exit", c => c.Version = true },
        { "--server", "URL", $"the publisher server for the configuration, A/B values, analytics and videos (or ${ServerEnvironmentVariable}; default the configuration's address)", (c, v) => c.Server = ServerAddress.Parse(v) },
        { "--headless", "no window, no sound: frames at the frame rate (60 a second)", c => c.Headless = true },
        { "--flat-out", "with --headless: frames one after another as fast as they run", c => c.FlatOut = true },
        { "--data-dir", "DIR", "saved data in DIR instead of $XDG_DATA_HOME/PotholeRush", (c, v) => c.DataDir = Engine.OptionValue.Text(v) },
        { "--frames", "N", "exit after N frames", (c, v) => c.Frames = Engine.OptionValue.Whole(v, 1) },
        { "--screenshot", "PATH", $"save the window as a PNG and exit: after --frames (30 by default), or with --show once that screen has opened and settled (at most --frames, {ShowFramesLimit} by default)", (c, v) => c.ScreenshotPath = Engine.OptionValue.Text(v) },
        { "--show", "NAME", "play up to one screen for a look (State_Main, State_Win, Popup_Lose, any Menus/ popup...; a wrong name lists them)", (c, v) => c.Show = Engine.OptionValue.Text(v) },
        { "--demo", "the look-around scene instead of the game", c => c.Demo = true },
        { "--demo-objects", "N", "how many objects the demo scene holds", (c, v) => c.DemoObjects = Engine.OptionValue.Whole(v, 0) },
        { "--width", "N", "window width in pixels (540)", (c, v) => { c.Width = Engine.OptionValue.Whole(v, 100, 16384); c.SizeGiven = true; } },
        { "--height", "N", "window height in pixels (960)", (c, v) => { c.Height = Engine.OptionValue.Whole(v, 100, 16384); c.SizeGiven = true; } },
        { "--no-vsync", "do not wait for the display between frames", c => c.NoVSync = true },
        { "--no-sound", "no sound device", c => c.NoSound = true },
        { "--no-antialias", "no multisampling", c => c.Antialias = false },
        { "--antialias", "multisampling even where GL draws on the CPU (off there by default)", c => c.Antialias = true },
        { "--report-fps", "log the frame rate, frame times (p50/p95/p99 of the frame, its CPU part and the present) and allocations per frame", c => c.ReportFps = true },
        { "--bench-frames", "N", "measure N frames of a fixed scene (the main menu, --bench-level L, or --demo), print their times and exit", (c, v) => c.BenchFrames = Engine.OptionValue.Whole(v, 1) },
        { "--bench-level", "L", "with --bench-frames: a run of level L, the hero untouchable", (c, v) => c.BenchLevel = Engine.OptionValue.Whole(v, 1) },
    };

    /// <param name="toolRows">the options a tool executable adds to the game's (the soak's); null: the game's alone</param>
    /// <summary>The game's options followed by <paramref name="toolRows"/>.</summary>
    public static Engine.OptionTable<CommandLine> TableWith(IEnumerable<Engine.OptionRow<CommandLine>>? toolRows)
    {
        if (toolRows == null) return Table;
        var table = new Engine.OptionTable<CommandLine>();
        table.AddRange(Table);
        table.AddRange(toolRows);
        return table;
    }

    public static CommandLine Parse(IReadOnlyList<string> args, string? serverFromEnvironment = null, IEnumerable<Engine.OptionRow<CommandLine>>? toolRows = null)
    {
        var c = new CommandLine();
        c.Error = TableWith(toolRows).Parse(args, c);
        if (c.Error != null) return c;
        if (c.Server == null && !string.IsNullOrWhiteSpace(serverFromEnvironment))
        {
            try { c.Server = ServerAddress.Parse(serverFromEnvironment); }
            catch (Engine.OptionValueException e) { c.Error = $"{ServerEnvironmentVariable} wants {e.Wanted}, not \"{serverFromEnvironment}\""; return c; }
        }
        if (c.Soak > 0) c.Headless = true; // the bot plays through the headless host
        if (c.ScreenshotPath != null && c.Frames == 0) c.Frames = c.Show != null ? ShowFramesLimit : 30;
        if (c.BenchFrames > 0 && c.Headless) c.Problems.Add("--bench-frames measures the window: ignored with --headless");
        if (c.ScreenshotPath != null && c.Headless) c.Problems.Add("--screenshot needs the window: ignored with --headless");
        if (c.FlatOut && !c.Headless) c.Problems.Add("--flat-out is for --headless: the window keeps its frame rate");
        return c;
    }
}
