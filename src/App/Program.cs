using Engine;
using Engine.Desktop;
using PotholeRush.Demo;

namespace PotholeRush;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        foreach (var problem in options.Problems) Log.Warning(problem);
        if (options.DataDir != null) DataFolders.Override(Path.GetFullPath(options.DataDir));

        var settings = ProjectSettings.Current;
        Application.ProductName = settings.ProductName;
        Application.Version = settings.Version;
        Application.Identifier = settings.Identifier;

        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    static void Start(CommandLine options)
    {
        if (!options.Demo) Log.Info("No start scene is built yet: showing the demo scene");
        DemoScene.Load(options.DemoObjects);
    }

    static int RunHeadless(CommandLine options)
    {
        using var host = new HeadlessHost();
        Start(options);
        int frames = options.Frames > 0 ? options.Frames : int.MaxValue;
        bool quit = false;
        host.Runtime.QuitRequested += () => quit = true;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit = true; };
        for (int i = 0; i < frames && !quit; i++) host.Step();
        host.Quit();
        return 0;
    }

    static int RunWindow(CommandLine options)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            VSync = !options.NoVSync,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ReportFps = options.ReportFps,
            Sound = !options.NoSound,
            // A screenshot or a measurement must not stall because the window has no focus.
            PauseWhenUnfocused = options.ScreenshotPath == null && !options.ReportFps && options.Frames == 0,
        });
        return host.Run(() => Start(options));
    }
}
