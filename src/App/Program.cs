using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using PotholeRush.Demo;

namespace PotholeRush;

public static class Program
{
    // Set from signal handlers on other threads.
    static volatile bool _headlessQuit;

    // The desktop's SDK stand-ins, handed to the game through the interfaces it declares.
    static readonly Platform.DesktopPlatform Desktop = new();

    public static int Main(string[] args) => Run(args, tools: null);

    /// <summary>The game, with the modes of a tool executable when <paramref name="tools"/> is given.</summary>
    public static int Run(string[] args, IToolModes? tools)
    {
        if (args.Contains("--version"))
        {
            Console.WriteLine($"{ProjectSettings.Current.ProductName} {ProjectSettings.Current.Version}");
            return 0;
        }
        // for the tools that boot an engine of their own before any host of ours exists
        Kivo.Services.PlatformServices.Use(Desktop);
        if (tools != null && tools.TryRun(args, out var toolExit)) return toolExit;
        var options = CommandLine.Parse(args, Environment.GetEnvironmentVariable(CommandLine.ServerEnvironmentVariable), tools?.Rows);
        if (options.Help)
        {
            Console.Out.Write(CommandLineHelp.Text(tools));
            return 0;
        }
        if (options.Error != null)
        {
            Console.Error.WriteLine(options.Error);
            return OptionValue.UsageExitCode;
        }
        if (options.Show != null && ShowNames.Problem(options.Show, options.Demo) is { } unknownScreen)
        {
            Console.Error.WriteLine(unknownScreen);
            return OptionValue.UsageExitCode;
        }
        foreach (var problem in options.Problems) Log.Warning(problem);
        // Without a display the window library dies inside window creation, before any handler of ours runs.
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }
        // the game's engine services, handed to the host: --data-dir moves its saved data
        var engine = new EngineServices(options.DataDir == null ? null : Path.GetFullPath(options.DataDir));
        return options.Headless ? RunHeadless(options, tools, engine) : RunWindow(options, engine);
    }

    /// <summary>
    /// The composition root: the game's services (the desktop's SDK clients, the player's data, ads, analytics, the
    /// boot's bookkeeping) built and registered with the host's runtime before anything of the game runs.
    /// </summary>
    static void Compose(EngineRuntime runtime, CommandLine options)
    {
        var services = Kivo.Services.GameServices.Compose(runtime, Desktop);
        services.ServerOverride = options.Server;
    }

    /// <summary>The game's start-up that needs no window: the session tools, the start-up hooks (saved data) and the music.</summary>
    static void Prepare(CommandLine options)
    {
        if (options.Demo) return;
        Tools.GameSessionTools.Attach();
        Kivo.Boot.StartScene.Prepare();
    }

    static void Start(CommandLine options, DesktopHost? host = null, bool prepared = false)
    {
        if (!prepared) Prepare(options);
        if (options.Demo)
        {
            DemoScene.Load(options.DemoObjects);
            if (options.Show != null) ScreenPreview.Open(options.Show);
        }
        else
        {
            Kivo.Boot.StartScene.Load();
            if (options.Show != null) ScreenTour.Begin(options.Show);
        }
        if (host != null && options.BenchFrames > 0) BenchScene.Begin(options.BenchLevel, options.Demo, () => host.Measure(options.BenchFrames));
        Log.Info($"Running (process {Environment.ProcessId})");
    }

    static int RunHeadless(CommandLine options, IToolModes? tools, EngineServices engine)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Engine = engine });
        Compose(host.Runtime, options);
        if (tools?.RunHeadless(host, options) is { } toolResult)
        {
            host.Quit();
            return toolResult;
        }
        Start(options);
        int frames = options.Frames > 0 ? options.Frames : int.MaxValue;
        // a game left running headless keeps to the frame rate; tools that want every frame at once say --flat-out
        using var pace = options.FlatOut ? null : new HeadlessPacer(host.FrameTime);
        host.Runtime.QuitRequested += () => _headlessQuit = true;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; _headlessQuit = true; };
        using var sigterm = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; _headlessQuit = true; });
        // a closed terminal quits as SIGTERM does: the quit handlers save
        using var sighup = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; _headlessQuit = true; });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long allocatedBefore = 0;
        int measuredFrom = Math.Min(120, frames / 2);
        int run = 0;
        for (; run < frames && !_headlessQuit; run++)
        {
            if (run == measuredFrom) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            pace?.Wait();
        }
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Headless: {run} frames in {clock.Elapsed.TotalSeconds:0.00} s {(pace == null ? "flat out" : $"at {1f / host.FrameTime:0} a second")}"));
        if (options.ReportFps && run > measuredFrom)
            Log.Info($"Allocated {(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)(run - measuredFrom):0.#} bytes per frame after the first {measuredFrom} frames");
        host.Quit();
        return 0;
    }

    static int RunWindow(CommandLine options, EngineServices engine)
    {
        // links open in the browser, shares go to the clipboard, vibrations shake the camera
        engine.DeviceServices = new Platform.DesktopDeviceServices();
        bool bench = options.BenchFrames > 0;
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Engine = engine,
            Width = options.Width,
            Height = options.Height,
            VSync = !options.NoVSync && !bench,
            MaxFrames = options.Frames,
            // Fixed steps make a screenshot or a measured scene the same on every run.
            FixedFrameTime = options.ScreenshotPath != null || bench ? 1f / 60f : null,
            ScreenshotPath = options.ScreenshotPath,
            // --show waits for its screen (the frames are the upper bound); the demo's previews open at once
            ScreenshotReady = options.Show != null && !options.Demo ? () => ScreenTour.Settled : null,
            ReportFps = options.ReportFps,
            Sound = !options.NoSound,
            Antialias = options.Antialias,
            // A screenshot or a measurement must not stall because the window has no focus.
            PauseWhenUnfocused = options.ScreenshotPath == null && !options.ReportFps && options.Frames == 0 && !bench,
            // A measured scene always has the same window.
            RememberWindow = options.ScreenshotPath == null && options.Frames == 0 && !options.SizeGiven && !bench,
            // saved data is read while the display opens the window
            WhileWindowOpens = () => Prepare(options),
        });
        Compose(host.Runtime, options);
        var exit = host.Run(() => Start(options, host, prepared: true));
        return exit == 0 && host.ScreenshotUnsettled ? 1 : exit;
    }
}
