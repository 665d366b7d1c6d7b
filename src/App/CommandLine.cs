using System.Globalization;

namespace PotholeRush;

/// <summary>The options the game understands; unknown ones are reported and ignored.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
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
    /// <summary>Levels the steering bot wins in a row, headless, before the game exits; 0 = no soak.</summary>
    public int Soak { get; private set; }
    /// <summary>The soak's player watches the rewarded ads offered to it.</summary>
    public bool SoakAds { get; private set; }

    /// <summary>Problems found while reading the arguments (one line each).</summary>
    public List<string> Problems { get; } = [];

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h": c.Help = true; break;
                case "--headless": c.Headless = true; break;
                case "--soak": c.Soak = c.Int(args, ref i, a, 1); break;
                case "--soak-ads": c.SoakAds = true; break;
                case "--demo": c.Demo = true; break;
                case "--no-vsync": c.NoVSync = true; break;
                case "--report-fps": c.ReportFps = true; break;
                case "--no-sound": c.NoSound = true; break;
                case "--no-antialias": c.Antialias = false; break;
                case "--antialias": c.Antialias = true; break;
                case "--frames": c.Frames = c.Int(args, ref i, a, 1); break;
                case "--demo-objects": c.DemoObjects = c.Int(args, ref i, a, 0); break;
                case "--bench-frames": c.BenchFrames = c.Int(args, ref i, a, 1); break;
                case "--bench-level": c.BenchLevel = c.Int(args, ref i, a, 1); break;
                case "--width": c.Width = c.Int(args, ref i, a, 100); c.SizeGiven = true; break;
                case "--height": c.Height = c.Int(args, ref i, a, 100); c.SizeGiven = true; break;
                case "--screenshot": c.ScreenshotPath = c.Text(args, ref i, a); break;
                case "--data-dir": c.DataDir = c.Text(args, ref i, a); break;
                case "--show": c.Show = c.Text(args, ref i, a); break;
                default: c.Problems.Add($"Unknown option {a}"); break;
            }
        }
        if (c.Soak > 0) c.Headless = true; // the bot plays through the headless host
        if (c.ScreenshotPath != null && c.Frames == 0) c.Frames = 30;
        if (c.BenchFrames > 0 && c.Headless) c.Problems.Add("--bench-frames measures the window: ignored with --headless");
        if (c.ScreenshotPath != null && c.Headless) c.Problems.Add("--screenshot needs the window: ignored with --headless");
        return c;
    }

    int Int(IReadOnlyList<string> args, ref int i, string name, int min)
    {
        var text = Text(args, ref i, name);
        if (text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min) return v;
        Problems.Add($"{name} needs a whole number of at least {min}");
        return min;
    }

    string? Text(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
        Problems.Add($"{name} needs a value");
        return null;
    }
}
